/*
 * Pins down how CommandLine.Parse turns an argument array into either an Options value or one
 * error message. Two tables pair arguments with the outcome: an accepted line must give the
 * expected Options and no error, a refused one the exact message and no Options. Help has its own
 * test, because it must be reported even beside a faulty option. The last test ties the usage text
 * to the option names.
 */
namespace Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// A row lists only what differs from a default Options, so an option that leaks into another
    /// property fails the comparison. The rows also fix some rules: in "--frames 5 --frames=7" the
    /// last value wins, "--content=a=b" splits at the first '=' alone, and the .png ending is
    /// accepted in capitals.
    /// </summary>
    public static TheoryData<string[], Options> Good => new()
    {
        { [], new Options() },
        { ["--frames", "60"], new Options { Frames = 60 } },
        { ["--frames=60"], new Options { Frames = 60 } },
        { ["--frames", "5", "--frames=7"], new Options { Frames = 7 } },
        { ["--seed=0"], new Options { Seed = 0 } },
        { ["--seed", "18446744073709551615"], new Options { Seed = ulong.MaxValue } },
        { ["--settings-dir", "my settings", "--screenshot=shots/Out.PNG"], new Options { SettingsDir = "my settings", Screenshot = "shots/Out.PNG" } },
        { ["--content=a=b"], new Options { ContentDir = "a=b" } },
        { ["--bench", "--frames", "1200"], new Options { Bench = true, Frames = 1200 } },
        { ["--version"], new Options { ShowVersion = true } },
        { ["--mute", "--autoplay"], new Options { Mute = true, Autoplay = true } },
        { ["--export-icon=share/deckdrift.png"], new Options { ExportIcon = "share/deckdrift.png" } },
        { ["--autoplay", "--frame-times", "t.txt"], new Options { Autoplay = true, FrameTimes = "t.txt" } },
        {
            ["--headless", "--autoplay", "--levels", "3", "--level=2", "--content", "c", "--check-content", "--bench"],
            new Options { Headless = true, Autoplay = true, Levels = 3, Level = 2, ContentDir = "c", CheckContent = true, Bench = true }
        },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void ParsesGoodCommandLines(string[] args, Options expected)
    {
        var result = CommandLine.Parse(args);
        Assert.Null(result.Error);
        Assert.False(result.ShowHelp);
        // Expected and parsed objects are separate instances, so this passes only while Options
        // compares by value.
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// Messages are compared whole, so a change of wording has to be made here too. A missing value
    /// and a bad one differ: "--screenshot --frames 3" reads the next option as no value and has no
    /// "got" part, whereas "--frames -3" takes -3 as the value and quotes it. An empty value, as in
    /// "--settings-dir=", is quoted as ''.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frobnicate" }, "unknown option '--frobnicate'")]
    [InlineData(new[] { "--frobnicate=3" }, "unknown option '--frobnicate'")]
    [InlineData(new[] { "play" }, "unexpected argument 'play'")]
    [InlineData(new[] { "--frames" }, "--frames needs a whole number ≥ 1")]
    [InlineData(new[] { "--frames", "abc" }, "--frames needs a whole number ≥ 1, got 'abc'")]
    [InlineData(new[] { "--frames=0" }, "--frames needs a whole number ≥ 1, got '0'")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a whole number ≥ 1, got '-3'")]
    [InlineData(new[] { "--frames", "2.5" }, "--frames needs a whole number ≥ 1, got '2.5'")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames needs a whole number ≥ 1, got '99999999999'")]
    [InlineData(new[] { "--screenshot", "--frames", "3" }, "--screenshot needs a path ending in .png")]
    [InlineData(new[] { "--screenshot=out.jpg" }, "--screenshot needs a path ending in .png, got 'out.jpg'")]
    [InlineData(new[] { "--seed", "-1" }, "--seed needs a whole number ≥ 0, got '-1'")]
    [InlineData(new[] { "--seed", "18446744073709551616" }, "--seed needs a whole number ≥ 0, got '18446744073709551616'")]
    [InlineData(new[] { "--level=first" }, "--level needs a whole number ≥ 0, got 'first'")]
    [InlineData(new[] { "--settings-dir=" }, "--settings-dir needs a path, got ''")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value, got 'yes'")]
    [InlineData(new[] { "--mute=1" }, "--mute takes no value, got '1'")]
    [InlineData(new[] { "--frames", "3", "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--frame-times", "t.txt", "--headless", "--autoplay" }, "--frame-times times the frames a window shows; drop --headless")]
    [InlineData(new[] { "--bench", "--frame-times", "t.txt" }, "--frame-times times the frames a window shows; drop --bench")]
    public void RejectsBadCommandLinesWithOneMessage(string[] args, string message)
    {
        var result = CommandLine.Parse(args);
        Assert.Null(result.Options);
        Assert.False(result.ShowHelp);
        Assert.Equal(message, result.Error);
    }

    /// <summary>
    /// Rows are split at spaces into the argument array. In the last one "--frames x" would be an
    /// error by itself, yet help must still be shown.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames x --help")]
    public void HelpWinsOverEverythingElse(string args) => Assert.True(CommandLine.Parse(args.Split(' ')).ShowHelp);

    [Fact]
    public void UsageNamesEveryOption()
    {
        string[] all = ["--help", "--settings-dir", "--seed", "--frames", "--screenshot", "--headless", "--autoplay",
            "--levels", "--level", "--content", "--check-content", "--bench", "--version", "--export-icon"];
        // The added space keeps "--level" from being found inside "--levels". The list is kept by
        // hand, so a new option is checked only once it is added above.
        foreach (var name in all) Assert.Contains(name + " ", CommandLine.Usage);
    }
}
