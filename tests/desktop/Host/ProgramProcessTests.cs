/*
 * Starts the built program in a child process and judges it by exit code, output, log, screenshot
 * and settings file. The failure tests cover a missing or dead display and damaged content, and
 * expect a short message with no stack trace. The others run a fixed number of frames or levels,
 * then read back what the program printed or saved. Tests that open a window skip themselves when
 * Xvfb is missing, and each test works in a temporary folder deleted afterwards.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>Runs the built program as a person would, in a child process with its own folders.</summary>
public sealed class ProgramProcessTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckdrift-run").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);


    /// <summary>
    /// .NET starts each line of a printed stack trace with three spaces and "at", so this finds an
    /// unhandled exception whatever its type.
    /// </summary>
    private static void AssertNoStackTrace(string stderr) => Assert.DoesNotContain("   at ", stderr);

    [Fact]
    public void WithoutADisplayItSaysSoOnOneLineAndFails()
    {
        // Both variables go, because a Wayland session on the tester's machine could otherwise
        // still offer a display.
        var (code, _, stderr) = GameProcess.Run(_dir, env => { env.Remove("DISPLAY"); env.Remove("WAYLAND_DISPLAY"); }, "--frames", "1");

        Assert.NotEqual(0, code);
        AssertNoStackTrace(stderr);
        // Assert.Single fails on a second line as well as on none, so extra warnings on stderr
        // break this test.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("deckdrift: no display available (DISPLAY is not set); run under a desktop session or xvfb-run", line);
    }

    [Fact]
    public void AnUnreachableDisplayFailsCleanly()
    {
        // The window system crashes the process on a dead display unless we check first.
        var (code, _, stderr) = GameProcess.Run(_dir, env => env["DISPLAY"] = ":4711", "--frames", "1");

        Assert.Equal(1, code);
        AssertNoStackTrace(stderr);
        Assert.Contains("deckdrift: cannot open the display ':4711'", stderr);
    }

    [SkippableTheory]
    [InlineData("Levels/Main01.json", "'20' is not a card value")]
    // Read ahead of the check while the window opens: rasterised unchecked, it would crash the process.
    [InlineData("Fonts/DejaVuSans-Bold.ttf", "not a font the game can use: its 'glyf' table lies past the end of the file")]
    public void BadContentIsRefusedWithItsLines_AndTheWindowOpenedBesideTheCheckIsNeverShown(string file, string problem)
    {
        Skip.IfNot(XvfbDisplay.Available, "needs Xvfb for a display of its own");
        string content = Path.Combine(_dir, "content");
        string shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var source in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(shipped, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        string damaged = Path.Combine(content, file);
        // Puts a card "red 20" at the front of the opening hand. The replacement matches the
        // shipped file's exact spacing; if that changed, nothing would be damaged and the exit
        // code check below would fail.
        if (file.EndsWith(".json", StringComparison.Ordinal))
            File.WriteAllText(damaged, File.ReadAllText(damaged).Replace("\"initialHand\": [\"", "\"initialHand\": [\"red 20\", \"", StringComparison.Ordinal));
        else
        {
            // Half the file keeps the table list at the front but loses data it points to, which
            // is why the message speaks of a table past the end.
            var bytes = File.ReadAllBytes(damaged);
            File.WriteAllBytes(damaged, bytes[..(bytes.Length / 2)]);
        }

        var (code, _, stderr) = GameProcess.Run(_dir, null, "--frames", "5", "--content", content, "--settings-dir", _dir);

        Assert.Equal(1, code);
        AssertNoStackTrace(stderr);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"deckdrift: content error: {file}: ", line);
        Assert.Contains(problem, line);
        // The exit code alone cannot tell whether the window appeared, so the log is asked. It
        // lies in a deckdrift folder below _dir, not directly in the folder given as
        // --settings-dir.
        string log = File.ReadAllText(Path.Combine(_dir, "deckdrift", "deckdrift.log"));
        Assert.Contains("content refused; the window was never shown", log);
        Assert.DoesNotContain("scene '", log);
    }

    [SkippableFact]
    public void RunsFramesAndSavesTheLastAsAPortraitPng()
    {
        Skip.IfNot(XvfbDisplay.Available, "needs Xvfb for a display of its own");
        // The shots folder does not exist yet; the program has to make it.
        string shot = Path.Combine(_dir, "shots", "out.png");

        var (code, _, stderr) = GameProcess.Run(_dir, null, "--frames", "60", "--screenshot", shot, "--settings-dir", _dir);

        Assert.True(code == 0, $"exit code {code}; stderr:\n{stderr}");
        AssertNoStackTrace(stderr);
        var (width, height) = PngSize(shot);
        Assert.Equal((540, 960), (width, height));
        // An empty window would also save a PNG of the right size, so the picture must hold at
        // least eight colours as well.
        Assert.True(ScreenshotChecks.DistinctColours(shot) >= 8, "the screenshot is (nearly) one flat colour");

        string log = File.ReadAllText(Path.Combine(_dir, "deckdrift", "deckdrift.log"));
        Assert.Contains($"screenshot saved to {shot}", log);
        Assert.Matches(@"stopped after 60 frames; peak resident memory (\d+|-1) MB", log);
    }

    [SkippableFact]
    public void BenchPrintsEveryFigureAsNameValueUnit()
    {
        Skip.IfNot(XvfbDisplay.Available, "needs Xvfb for a display of its own");

        var (code, stdout, stderr) = GameProcess.Run(_dir, null, "--bench", "--frames", "150");

        Assert.True(code == 0, $"exit code {code}; stderr:\n{stderr}");
        // Figures are kept by name, so a name printed twice would leave just its last value.
        var figures = new Dictionary<string, (double Value, string Unit)>();
        foreach (var line in stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits "frame_p50: 1.25 ms" into frame_p50, 1.25 and ms. The unit may be missing, as
            // ratios can have none, and is then an empty string. Numbers are parsed with the
            // invariant culture, so the point is a decimal point in any locale.
            var m = System.Text.RegularExpressions.Regex.Match(line, @"^(\w+): (-?[0-9.]+)(?: (\w+))?");
            Assert.True(m.Success, $"not a 'name: value unit' line: {line}");
            figures[m.Groups[1].Value] = (double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), m.Groups[3].Value);
        }
        foreach (var name in new[] { "frame_p50", "frame_p95", "frame_p99", "bare_p50", "bare_p95", "bare_p99", "floor_p50", "floor_p95" })
        {
            Assert.True(figures.TryGetValue(name, out var f) && f.Unit == "ms" && f.Value > 0, $"{name} missing or not a time");
        }
        Assert.True(figures["ratio_floor_p50"].Value > 0, "no ratio to the floor replay");
        Assert.True(figures["quads_per_frame"] is { Value: > 0, Unit: "count" }, "no quad count");
        Assert.Equal("bytes", figures["alloc_per_frame"].Unit);
        Assert.Equal("bytes", figures["alloc_total"].Unit);
        // The bench reports 30 frames for a run of 150, so this figure does not simply echo the
        // argument.
        Assert.Equal(30, figures["frames"].Value);
        Assert.True(figures["frame_p50"].Value <= figures["frame_p95"].Value && figures["frame_p95"].Value <= figures["frame_p99"].Value);
        // Works the ratio out again from the printed medians: 2.00 ms over 1.60 ms must be shown
        // as 1.25. The tolerance allows for rounding in the three printed numbers.
        Assert.Equal(figures["frame_p50"].Value / figures["bare_p50"].Value, figures["ratio_p50"].Value, 0.01);
        // The tick's time by phase: each phase of the loop has its line, and the ones every frame runs took time.
        string[] phases = ["start", "fixed_steps", "triggers", "update", "routines", "tweens", "late_update", "destruction"];
        // Compares order as well as names, because a dictionary that has had nothing removed lists
        // its keys as they were added. A new, renamed or moved phase needs the same change in the
        // array above.
        Assert.Equal(phases.Select(p => $"phase_{p}_p50"), figures.Keys.Where(k => k.StartsWith("phase_", StringComparison.Ordinal)));
        Assert.All(phases, p => Assert.Equal("ms", figures[$"phase_{p}_p50"].Unit));
        // The other phases may take no measurable time, so they are checked for their unit alone.
        Assert.All(new[] { "fixed_steps", "update", "late_update" }, p => Assert.True(figures[$"phase_{p}_p50"].Value > 0, $"no time in {p}"));
    }

    [SkippableTheory]
    [InlineData("--headless", "--autoplay", "--levels", "2")]
    [InlineData("--frames", "30")]
    public void TryingAnEarlierLevelKeepsTheStoredLevel(params string[] run)
    {
        bool window = !run.Contains("--headless");
        Skip.If(window && !XvfbDisplay.Available, "needs Xvfb for a display of its own");
        string settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, """{ "Level": 12, "Coins": 5 }""");
        // The run starts at level 3 while 12 is stored. In the headless row the bot then plays two
        // levels, so a program that saved its position would leave a lower level than 12 behind.
        string[] args = [.. run, "--level", "3", "--settings-dir", _dir];

        var (code, _, stderr) = GameProcess.Run(_dir, null, args);

        Assert.True(code == 0, $"exit code {code}; stderr:\n{stderr}");
        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(settings));
        Assert.Equal(12, saved.RootElement.GetProperty("Level").GetInt32());
    }

    /// <summary>
    /// Reads the size straight from the header: the chunk name is at byte 12, the width at 16 and
    /// the height at 20, both big-endian. The last read ends at byte 24, hence the length check
    /// first.
    /// </summary>
    private static (int Width, int Height) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 24 && bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8), "not a PNG with an IHDR chunk");
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

}
