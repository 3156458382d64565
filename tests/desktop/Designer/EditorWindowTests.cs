namespace Desktop.Tests.Designer;

// Content is never loaded nor a world played in this process: the editor runs as a process of its own.
public class EditorWindowTests
{
    [Theory]
    [InlineData("--headless")]
    [InlineData("--autoplay")]
    [InlineData("--balance")]
    [InlineData("--variant")]
    [InlineData("--level 3")]
    public void EditOptionsThatDoNotFitAreRefused(string other)
    {
        var parsed = CommandLine.Parse(["--edit", "Levels/Main05", .. other.Split(' ')]);
        Assert.Null(parsed.Options);
        Assert.Equal($"--edit opens the level editor in a window; drop {other.Split(' ')[0]}", parsed.Error);
    }

    private static string CopyOfContent(string dir)
    {
        string from = Path.Combine(AppContext.BaseDirectory, "content"), to = Path.Combine(dir, "content");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    [Fact]
    public void ALevelWithProblemsOpensWithThemShownAndAFileThatIsNotALevelIsRefusedInWords()
    {
        string dir = Directory.CreateTempSubdirectory("deckdrift-edit-").FullName;
        try
        {
            string content = CopyOfContent(dir);
            string level = Path.Combine(content, "Levels", "Main05.json");
            File.WriteAllText(level, File.ReadAllText(level).Replace("\"yellow 6\"", "\"purple 6\"", StringComparison.Ordinal));
            string shot = Path.Combine(dir, "editor.png");
            var run = GameProcess.Run(dir, null, "--content", content, "--edit", "Levels/Main05", "--mute", "--frames", "30", "--screenshot", shot);
            Assert.True(run.Code == 0, run.Err);
            Assert.True(ScreenshotChecks.DistinctColours(shot) > 4);

            // Another level's problem still refuses the content, as the game would.
            string other = Path.Combine(content, "Levels", "Main06.json");
            File.WriteAllText(other, File.ReadAllText(other).Replace("\"finishZ\"", "\"finishZ\": -1, \"trackLengthX\"", StringComparison.Ordinal));
            run = GameProcess.Run(dir, null, "--content", content, "--edit", "Levels/Main05", "--mute", "--frames", "30");
            Assert.Equal(1, run.Code);
            Assert.Contains("Levels/Main06.json", run.Err);

            File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "Levels", "Main06.json"), other, overwrite: true);
            File.WriteAllText(level, "{ \"title\": \"x\",\n  \"rows\": [ { \"z\": 10, } ");
            run = GameProcess.Run(dir, null, "--content", content, "--edit", "Levels/Main05", "--mute", "--frames", "30");
            Assert.Equal(1, run.Code);
            Assert.Matches(@"--edit: Levels/Main05\.json: line \d+", run.Err);

            File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "Levels", "Main05.json"), level, overwrite: true);
            run = GameProcess.Run(dir, null, "--content", content, "--edit", "Levels/Nowhere", "--mute", "--frames", "30");
            Assert.Equal(1, run.Code);
            Assert.Contains("Levels/Nowhere.json: file not found", run.Err);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
