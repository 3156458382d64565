/*
 * Checks how the level editor starts and closes, judged mostly from outside by exit code, stderr,
 * log and screenshot. The option test only parses a command line. The other two copy the content
 * into a temporary folder and give the editor that copy, so the levels can be damaged or edited
 * there. Within a test the steps build on each other: each run meets the level files as the step
 * before left them.
 */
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
        // The split turns "--level 3" into two arguments, and the message must name the first
        // alone: "drop --level".
        var parsed = CommandLine.Parse(["--edit", "Levels/Main05", .. other.Split(' ')]);
        Assert.Null(parsed.Options);
        Assert.Equal($"--edit opens the level editor in a window; drop {other.Split(' ')[0]}", parsed.Error);
    }

    /// <summary>
    /// Copies the content tree to a "content" folder under dir and returns that folder. Call it
    /// once per dir: File.Copy without overwrite throws when the target exists.
    /// </summary>
    private static string CopyOfContent(string dir)
    {
        string from = Path.Combine(AppContext.BaseDirectory, "content"), to = Path.Combine(dir, "content");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source keeps the subfolders, so Levels/Main05.json lands in
            // Levels of the copy.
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
            // The JSON stays well formed and only a value goes bad, so this tests a level with
            // problems, not an unreadable file. Replace does nothing without a match: Main05 must
            // contain "yellow 6".
            File.WriteAllText(level, File.ReadAllText(level).Replace("\"yellow 6\"", "\"purple 6\"", StringComparison.Ordinal));
            string shot = Path.Combine(dir, "editor.png");
            var run = GameProcess.Run(dir, null, "--content", content, "--edit", "Levels/Main05", "--mute", "--frames", "30", "--screenshot", shot);
            Assert.True(run.Code == 0, run.Err);
            // More than four colours shows that the editor drew something, not a flat frame.
            Assert.True(ScreenshotChecks.DistinctColours(shot) > 4);

            // Another level's problem still refuses the content, as the game would.
            string other = Path.Combine(content, "Levels", "Main06.json");
            // The new text takes over the old value: "finishZ": 120 would become "finishZ": -1,
            // "trackLengthX": 120. The file still parses, and the finish is now negative.
            File.WriteAllText(other, File.ReadAllText(other).Replace("\"finishZ\"", "\"finishZ\": -1, \"trackLengthX\"", StringComparison.Ordinal));
            run = GameProcess.Run(dir, null, "--content", content, "--edit", "Levels/Main05", "--mute", "--frames", "30");
            Assert.Equal(1, run.Code);
            Assert.Contains("Levels/Main06.json", run.Err);

            // Main06 is put back first, or its problem could be reported in place of the one in
            // Main05.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "Levels", "Main06.json"), other, overwrite: true);
            // The text breaks off inside the rows array, so it cannot be read as JSON at all; the
            // message must then give a line number.
            File.WriteAllText(level, "{ \"title\": \"x\",\n  \"rows\": [ { \"z\": 10, } ");
            run = GameProcess.Run(dir, null, "--content", content, "--edit", "Levels/Main05", "--mute", "--frames", "30");
            Assert.Equal(1, run.Code);
            Assert.Matches(@"--edit: Levels/Main05\.json: line \d+", run.Err);

            // With both levels whole again, the missing name is the only thing left to refuse.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "Levels", "Main05.json"), level, overwrite: true);
            run = GameProcess.Run(dir, null, "--content", content, "--edit", "Levels/Nowhere", "--mute", "--frames", "30");
            Assert.Equal(1, run.Code);
            Assert.Contains("Levels/Nowhere.json: file not found", run.Err);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [SkippableFact]
    public void ClosingTheWindowWithUnsavedChangesAsksAndOnlyTheAnswerClosesIt()
    {
        Skip.IfNot(DrivenGame.CanDrive, "needs Xvfb and xdotool");
        string dir = Directory.CreateTempSubdirectory("deckdrift-edit-close-").FullName;
        try
        {
            string content = CopyOfContent(dir);
            string level = Path.Combine(content, "Levels", "Main05.json");
            // Kept to show at the end that discarding left the file as it was.
            string before = File.ReadAllText(level);
            using var g = DrivenGame.Start("--content", content, "--edit", "Levels/Main05", "--mute");
            Assert.True(DrivenGame.WaitForFile(g.Log, "editing ", TimeSpan.FromSeconds(45)), "the editor never said it was editing");
            Thread.Sleep(1000);
            g.MoveTo(250, 300); // over the track: N lays a row there
            Thread.Sleep(300);
            g.Hold("n");
            Thread.Sleep(500);

            long window = long.Parse(g.Window);
            g.X.AskToClose(window);
            Assert.True(DrivenGame.WaitForFile(g.Log, "close asked with unsaved changes", TimeSpan.FromSeconds(15)), "a close with unsaved changes did not ask");
            // A second close while the question is up loses nothing: the window stays.
            g.X.AskToClose(window);
            // A window that wrongly closes needs time to exit; checked at once, HasExited could
            // still be false.
            Thread.Sleep(1500);
            Assert.False(g.Game.Process.HasExited, "a second close while asking closed the window");
            g.Hold("Escape");
            Assert.True(DrivenGame.WaitForFile(g.Log, "close question answered: cancel", TimeSpan.FromSeconds(15)), "Esc did not cancel the close");

            // The log already holds "close asked" from the first close, so waiting for that text
            // would return at once. A fixed pause gives the question time to come up before D
            // answers it.
            g.X.AskToClose(window);
            Thread.Sleep(1500);
            g.Hold("d");
            Assert.True(g.Game.Process.WaitForExit(20_000), "discard did not close the window");
            Assert.Equal(0, g.Game.Process.ExitCode);
            Assert.True(DrivenGame.FileSays(g.Log, "unsaved changes to Levels/Main05 discarded"));
            Assert.Equal(before, File.ReadAllText(level));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
