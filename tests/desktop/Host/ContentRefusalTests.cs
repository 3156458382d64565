/*
 * Calls Program.Run inside the test process on a temporary copy of the shipped content, and checks
 * the exit code and the lines written. A test first breaks chosen texts in the copy through Edit,
 * and its edits add up until the test ends. xUnit builds a new instance for each test, so the
 * constructor gives each a fresh copy and Dispose deletes it. Writers and an environment lookup
 * are passed in, which leaves the real console and environment alone.
 */
namespace Desktop.Tests;

/// <summary>The program refuses the content the check refuses, with the same lines, ahead of any other problem.</summary>
public sealed class ContentRefusalTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("deckdrift-refused-").FullName;

    public ContentRefusalTests()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var source in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // File.Copy does not create folders, so the target's folder is made first; making one
            // that exists does nothing.
            var target = Path.Combine(_root, Path.GetRelativePath(shipped, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Edit(string file, string find, string replace)
    {
        string path = Path.Combine(_root, file);
        string text = File.ReadAllText(path);
        // Without this check, a change in the shipped content would leave the copy unbroken and
        // the test would fail somewhere less clear. Every occurrence of the text is replaced.
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
    }

    [Fact]
    public void TheGameRefusesWhatTheCheckRefuses_WithTheSameLines_AheadOfAMissingDisplay()
    {
        Edit("Game/Tuning.json", "\"xMin\": -0.42", "\"xMin\": 0.5");
        Edit("Levels/Main01.json", "\"initialHand\": [\"", "\"initialHand\": [\"red 20\", \"");
        Edit("Cycles/Dawn.json", "\"sleeve\": 1", "\"futureReward\": \"reward_sword\""); // a picture only the program knows it cannot draw

        var check = new StringWriter();
        Assert.Equal(1, Program.Run(["--check-content", "--content", _root], check, new StringWriter(), _ => null, true, _ => true));
        // The check ends with a summary line, such as "1 content problem in" and the folder, which
        // is dropped here so that only the problems remain.
        var problems = check.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).SkipLast(1).ToList();
        Assert.Equal(3, problems.Count);
        Assert.Contains("Cycles/Dawn.json: futureReward: 'reward_sword' is not a picture the game can draw", problems);

        // No display either: the content's problems are what a designer needs to hear, and all they hear.
        var stderr = new StringWriter();
        // DISPLAY is set to :0 but the last callback answers false, so a display complaint is
        // possible and must not appear.
        int code = Program.Run(["--content", _root], new StringWriter(), stderr, key => key == "DISPLAY" ? ":0" : null, true, _ => false);
        Assert.Equal(1, code);
        // Compares the whole of stderr: the same problems in the same order, each with the prefix,
        // and no further line.
        Assert.Equal(problems.Select(p => "deckdrift: content error: " + p), stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void TheCheckRefusesATextTheFontsCannotDrawAndOnlyWarnsOfAnUntranslatedOne()
    {
        // Only 漢 is reported below, so the accented letters, the dash and the ½ in the same title
        // must count as drawable.
        Edit("Levels/Main01.json", "\"title\": \"Warm Current\"", "\"title\": \"Été à Zürich — ½ 漢\"");
        var check = new StringWriter();
        Assert.Equal(1, Program.Run(["--check-content", "--content", _root], check, new StringWriter(), _ => null, true, _ => true));
        Assert.Equal(
            ["Levels/Main01.json: title: has the character '漢' (U+6F22), which the game's fonts cannot draw", $"1 content problem in {_root}"],
            check.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));

        // With the character gone the title passes, which leaves the missing Russian text as the
        // only finding: a warning, so the exit code is 0.
        Edit("Levels/Main01.json", " 漢", "");
        Edit("Strings/ru.json", "\"start.play\": \"ИГРАТЬ\",", "");
        check = new StringWriter();
        Assert.Equal(0, Program.Run(["--check-content", "--content", _root], check, new StringWriter(), _ => null, true, _ => true));
        Assert.Equal(
            ["Strings/ru.json: texts.start.play: warning: is missing; English is shown in its place", $"content ok: {_root} (1 warning)"],
            check.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void ALanguageTheContentHasNoTextsForIsRefusedNamingThoseItHas()
    {
        var stderr = new StringWriter();
        int code = Program.Run(["--language", "it", "--content", _root, "--headless", "--autoplay"], new StringWriter(), stderr, _ => null, true, _ => true);
        Assert.Equal(1, code);
        // The expected text stops after "ru" without the closing bracket, so languages listed
        // after it do not break the test.
        Assert.Contains("--language it: the content has no texts in that language (it has en, de, fr, ru", stderr.ToString());
    }
}
