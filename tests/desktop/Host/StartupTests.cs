/*
 * Checks start-up in-process: options, exit codes, the text on each stream, folders, the log file
 * and the display check, and then how window pixels map into the game's frame. The command-line
 * tests go through Run, which hands Program.Run string writers, a made-up environment and an X11
 * probe that says yes, in place of the machine's own. Other tests call one helper class directly
 * with lookups passed in as functions. Tests that write files use temporary paths and delete them
 * in a finally block, so a failed assert leaves nothing behind.
 */
using System.Numerics;
using Platform;

namespace Desktop.Tests;

public class StartupTests
{
    /// <summary>
    /// Answers from a fixed list. A name that was not given comes back as null, like an unset
    /// variable, so Env() is an environment with nothing in it. The same name given twice makes
    /// ToDictionary throw.
    /// </summary>
    private static Func<string, string?> Env(params (string Key, string Value)[] vars)
    {
        var map = vars.ToDictionary(v => v.Key, v => v.Value);
        return key => map.GetValueOrDefault(key);
    }

    /// <summary>
    /// Keeps the two streams apart, so a test can check that a message went to one and that the
    /// other stayed empty. canOpenX11 says yes to any display name, so a test that sets DISPLAY to
    /// :0 needs no X server; the answers for a missing or silent one are checked in DisplayCheck.
    /// </summary>
    private static (int Code, string Out, string Err) Run(string[] args, Func<string, string?> env, bool isLinux = true)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr, env, isLinux, canOpenX11: _ => true);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Empty entries are dropped, so the newline at the end of the text adds no line and index 0 is
    /// the first line with words in it.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void HelpGoesToStdoutAndSucceeds()
    {
        var (code, stdout, stderr) = Run(["--help"], Env());
        Assert.Equal(0, code);
        Assert.StartsWith("usage: deckdrift", stdout);
        Assert.Equal("", stderr);
    }

    /// <summary>
    /// The content folder does not exist and Env() sets no DISPLAY, so exit code 0 shows that
    /// neither was needed to answer.
    /// </summary>
    [Fact]
    public void VersionIsTheBuildsOwnAndNeedsNoContentOrDisplay()
    {
        var (code, stdout, stderr) = Run(["--version", "--content", "/nonexistent"], Env());
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        // The tests are built with the same Version property as the program.
        var built = typeof(StartupTests).Assembly.GetName().Version!;
        Assert.Equal($"deckdrift {built.ToString(3)}", stdout.TrimEnd());
    }

    [Fact]
    public void IconIsASquarePngWrittenWithoutAWindow()
    {
        string dir = Directory.CreateTempSubdirectory("deckdrift-icon").FullName;
        try
        {
            // The share folder is not there yet, so the export has to make it.
            string icon = Path.Combine(dir, "share", "deckdrift.png");
            var (code, stdout, stderr) = Run(["--export-icon", icon], Env());
            Assert.True(code == 0, stderr);
            Assert.Equal("", stdout);
            var image = Raylib_cs.Raylib.LoadImage(icon);
            try
            {
                Assert.Equal((256, 256), (image.Width, image.Height));
                // Corners outside the rounded tile stay see-through; the middle is a card.
                Assert.Equal(0, Raylib_cs.Raylib.GetImageColor(image, 0, 0).A);
                Assert.Equal(255, Raylib_cs.Raylib.GetImageColor(image, 128, 128).A);
            }
            finally { Raylib_cs.Raylib.UnloadImage(image); }

            // The icon is a file by now, so no folder can be made under it. This failure comes
            // while writing and ends with exit code 1, where a refused option ends with 2.
            var (bad, _, why) = Run(["--export-icon", Path.Combine(icon, "under-a-file.png")], Env());
            Assert.Equal(1, bad);
            Assert.StartsWith("deckdrift: --export-icon: ", why);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The complaint has to be the first line, with the usage after it, and both go to stderr so
    /// that stdout stays empty.
    /// </summary>
    [Fact]
    public void BadOptionGivesOneLineThenUsageAndExitCode2()
    {
        var (code, stdout, stderr) = Run(["--frobnicate"], Env(("DISPLAY", ":0")));
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var lines = Lines(stderr);
        Assert.Equal("deckdrift: unknown option '--frobnicate'", lines[0]);
        Assert.StartsWith("usage: deckdrift", lines[1]);
    }

    [Fact]
    public void ScreenshotFolderThatCannotBeCreatedIsABadValue()
    {
        string blocker = Path.GetTempFileName(); // a file where a folder would have to go
        try
        {
            // The path is well formed and only the disk shows that it cannot work, yet it counts
            // as a bad option: exit code 2, with the reason on the first line.
            var (code, _, stderr) = Run(["--screenshot", Path.Combine(blocker, "shot.png")], Env(("DISPLAY", ":0")));
            Assert.Equal(2, code);
            Assert.StartsWith("deckdrift: --screenshot cannot write ", Lines(stderr)[0]);
            Assert.Contains("cannot write into the folder", Lines(stderr)[0]);
        }
        finally { File.Delete(blocker); }
    }

    /// <summary>
    /// Each row is a command line that parses but could not do what it asks. In the last one /proc
    /// takes no new files, even from root; its text stops before the system's own reason, which is
    /// why only the start of the line is compared.
    /// </summary>
    [Theory]
    [InlineData("--headless --autoplay --screenshot s.png", "--headless has no window to take a --screenshot of; drop one of them")]
    [InlineData("--headless --autoplay --frames 10", "--headless plays whole levels; give --levels instead of --frames")]
    [InlineData("--screenshot /proc/shot.png", "--screenshot cannot write '/proc/shot.png': cannot write into the folder '/proc': ")]
    public void OptionsThatWouldBeIgnoredOrFailAfterTheRunAreRefusedUpFront(string args, string message)
    {
        // Splitting at spaces works as long as no argument in the rows holds a space itself.
        var (code, stdout, stderr) = Run(args.Split(' '), Env(("DISPLAY", ":0")));
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.StartsWith("deckdrift: " + message, Lines(stderr)[0]);
    }

    /// <summary>
    /// Unset, empty and relative values of HOME are treated alike: none gives an absolute folder to
    /// build on. The function passed last supplies the account's home instead, and the usual
    /// .config and .local/share folders are built under it.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/home")]
    public void AnUnsetOrRelativeHomeIsPassedOverForTheAccountsHome(string? home)
    {
        var vars = new Dictionary<string, string?> { ["HOME"] = home };
        var paths = AppPaths.Resolve(new Options(), k => vars.GetValueOrDefault(k), () => "/home/account");
        Assert.Equal(("/home/account/.config/deckdrift", "/home/account/.local/share/deckdrift"), (paths.SettingsDir, paths.DataDir));

        // With no account home either there is nothing left to build on, so Resolve throws and
        // does not settle for a relative path.
        Assert.Throws<InvalidOperationException>(() => AppPaths.Resolve(new Options(), k => vars.GetValueOrDefault(k), () => null));
    }

    [Fact]
    public void ScreenshotsTakenInOneSecondGetNamesOfTheirOwn()
    {
        string dir = Directory.CreateTempSubdirectory("deckdrift-shots").FullName;
        try
        {
            // One fixed time for the three calls makes their names collide, which a real clock
            // would do only by luck.
            var now = new DateTime(2026, 5, 6, 7, 8, 9);
            var names = new List<string>();
            for (int i = 0; i < 3; i++)
            {
                string path = Screenshots.UniquePath(dir, now);
                // The empty file takes the name, so the next call with the same time has to find
                // another: the plain name first, then -2, then -3.
                File.WriteAllText(path, "");
                names.Add(Path.GetFileName(path));
            }
            Assert.Equal(["screenshot-20260506-070809.png", "screenshot-20260506-070809-2.png", "screenshot-20260506-070809-3.png"], names);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The last row sits right on the limit. All 120 frames would go to warming up, so 121 is the
    /// smallest count that leaves one to time.
    /// </summary>
    [Theory]
    [InlineData("--bench --headless --autoplay", "--bench times the window's frames; it cannot run with --headless")]
    [InlineData("--bench --levels 2", "--bench runs for --frames, not --levels")]
    [InlineData("--bench --frames 120", "--bench needs --frames above 120: the first 120 frames warm up and are not counted")]
    public void BenchRefusesOptionsItCannotHonour(string args, string message)
    {
        var (code, stdout, stderr) = Run(args.Split(' '), Env(("DISPLAY", ":0")));
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Equal("deckdrift: " + message, Lines(stderr)[0]);
    }

    /// <summary>
    /// Problem returns null when a window can be opened and otherwise the words to print. An empty
    /// variable counts as unset, and Wayland alone is not enough. In the first three rows the probe
    /// would say yes, so the variables alone decide; in the fourth DISPLAY is set but the server
    /// does not answer, and the message names it.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, "no display available (DISPLAY is not set); run under a desktop session or xvfb-run")]
    [InlineData("", "", true, "no display available (DISPLAY is not set); run under a desktop session or xvfb-run")]
    [InlineData(null, "wayland-0", true, "no X display available (only WAYLAND_DISPLAY is set); enable XWayland or run under xvfb-run")]
    [InlineData(":5", null, false, "cannot open the display ':5'; check DISPLAY or run under xvfb-run")]
    [InlineData(":0", null, true, null)]
    [InlineData(":0", "wayland-0", true, null)]
    public void DisplayCheck(string? display, string? wayland, bool xServerAnswers, string? expected)
    {
        var vars = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, Desktop.DisplayCheck.Problem(k => vars.GetValueOrDefault(k), isLinux: true, _ => xServerAnswers));
        // Off Linux there is no problem to report, even with no variables set and a probe that
        // says no.
        Assert.Null(Desktop.DisplayCheck.Problem(_ => null, isLinux: false, _ => false));
    }

    /// <summary>
    /// An absolute XDG variable gets deckdrift added to it: /cfg gives /cfg/deckdrift. A relative
    /// one is passed over for the default under HOME. A settings folder given as an option wins
    /// over XDG_CONFIG_HOME, is used as it stands with nothing added, and leaves the data folder
    /// where it was.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "/home/u/.config/deckdrift", "/home/u/.local/share/deckdrift")]
    [InlineData("/cfg", "/data", null, "/cfg/deckdrift", "/data/deckdrift")]
    [InlineData("relative", "also/relative", null, "/home/u/.config/deckdrift", "/home/u/.local/share/deckdrift")]
    [InlineData("/cfg", null, "/elsewhere/settings", "/elsewhere/settings", "/home/u/.local/share/deckdrift")]
    public void FoldersFollowTheXdgRules(string? configHome, string? dataHome, string? settingsDir, string settings, string data)
    {
        var vars = new Dictionary<string, string?> { ["HOME"] = "/home/u", ["XDG_CONFIG_HOME"] = configHome, ["XDG_DATA_HOME"] = dataHome };
        var paths = AppPaths.Resolve(new Options { SettingsDir = settingsDir }, k => vars.GetValueOrDefault(k));
        Assert.Equal(settings, paths.SettingsDir);
        Assert.Equal(data, paths.DataDir);
        Assert.Equal(Path.Combine(data, "deckdrift.log"), paths.LogFile);
    }

    /// <summary>
    /// The made-up roots all differ, so a folder taken from the wrong source shows up as a wrong
    /// path. XDG_CACHE_HOME is not set, which sends the XDG cache to .cache under HOME. The Windows
    /// rules put the cache inside the data folder, while the macOS rules give it a root of its own.
    /// </summary>
    [Theory]
    [InlineData(FolderRules.Xdg, "/xdg/config/deckdrift", "/xdg/data/deckdrift", "/home/u/.cache/deckdrift")]
    [InlineData(FolderRules.Windows, "/roaming/deckdrift", "/local/deckdrift", "/local/deckdrift/cache")]
    [InlineData(FolderRules.MacOS, "/roaming/deckdrift", "/local/deckdrift", "/caches/deckdrift")]
    public void EachSystemKeepsTheFoldersWhereItsOwnRulesSay(FolderRules rules, string settings, string data, string cache)
    {
        // The XDG variables are set for every system: only the XDG rules may read them.
        var vars = new Dictionary<string, string?> { ["HOME"] = "/home/u", ["XDG_CONFIG_HOME"] = "/xdg/config", ["XDG_DATA_HOME"] = "/xdg/data" };
        var system = new Dictionary<Environment.SpecialFolder, string>
        {
            [Environment.SpecialFolder.ApplicationData] = "/roaming",
            [Environment.SpecialFolder.LocalApplicationData] = "/local",
            [Environment.SpecialFolder.InternetCache] = "/caches",
        };
        var paths = AppPaths.Resolve(new Options(), k => vars.GetValueOrDefault(k), rules, f => system.GetValueOrDefault(f, ""), () => null);
        Assert.Equal((settings, data, cache), (paths.SettingsDir, paths.DataDir, paths.CacheDir));

        // A settings folder given as an option wins under each of the three rule sets.
        var given = AppPaths.Resolve(new Options { SettingsDir = "/given" }, k => vars.GetValueOrDefault(k), rules, f => system.GetValueOrDefault(f, ""));
        Assert.Equal("/given", given.SettingsDir);

        // The XDG folders come from variables and HOME, so taking a system folder away has nothing
        // to break there.
        if (rules == FolderRules.Xdg) return;
        // From here the lookup answers this folder with an empty string, as
        // Environment.GetFolderPath does for one it cannot find. Resolve has to throw and name the
        // folder, since joining onto an empty root would give a relative path.
        system.Remove(Environment.SpecialFolder.LocalApplicationData);
        var e = Assert.Throws<InvalidOperationException>(() => AppPaths.Resolve(new Options(), k => vars.GetValueOrDefault(k), rules, f => system.GetValueOrDefault(f, "")));
        Assert.Contains("LocalApplicationData", e.Message);
    }

    /// <summary>
    /// Opening the log moves the old file to .1 and starts an empty one. What stood in .1 is lost,
    /// so one earlier run is kept and no more.
    /// </summary>
    [Fact]
    public void LogFileKeepsThePreviousRunsLogAndEchoesOnlyWarningsAndErrorsToStderr()
    {
        string dir = Directory.CreateTempSubdirectory("deckdrift-log").FullName;
        try
        {
            string path = Path.Combine(dir, "deckdrift.log");
            File.WriteAllText(path, "the run before\n");
            File.WriteAllText(path + ".1", "two runs ago\n");
            var stderr = new StringWriter();
            // The block closes the log before its file is read back.
            using (var log = new LogFile(path, stderr))
            {
                // The last argument comes out as the f3 or f5 in front of the level in the file.
                // The lines on stderr carry the program's name and the level instead, and a debug
                // entry does not get there at all.
                log.Write(new LogEntry(LogLevel.Debug, "quiet detail", 3));
                log.Write(new LogEntry(LogLevel.Warning, "watch out", 4));
                log.Write(new LogEntry(LogLevel.Error, "broke", 5));
            }

            string text = File.ReadAllText(path);
            Assert.DoesNotContain("the run before", text);
            Assert.Contains("f3 [debug] quiet detail", text);
            Assert.Contains("f5 [error] broke", text);
            Assert.Equal("the run before\n", File.ReadAllText(path + ".1"));
            // Lines splits at the line feed only, so the carriage returns that WriteLine adds on
            // Windows are taken out first.
            Assert.Equal(["deckdrift: warning: watch out", "deckdrift: error: broke"], Lines(stderr.ToString().Replace("\r", "")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Two copies of the game may share a data folder. While the first log is open, the second has
    /// to pick deckdrift-2.log, say so on stderr, and neither roll nor write the first one's file.
    /// </summary>
    [Fact]
    public void ASecondLogOnTheSameFolderNeverTouchesTheFirstOnesFile()
    {
        string dir = Directory.CreateTempSubdirectory("deckdrift-log").FullName;
        try
        {
            string path = Path.Combine(dir, "deckdrift.log");
            var stderr = new StringWriter();
            using var first = new LogFile(path, stderr);
            first.Write(new LogEntry(LogLevel.Info, "first copy", 1));
            // The second log is closed before the first writes again, so closing it must not
            // disturb the first one either.
            using (var second = new LogFile(path, stderr))
            {
                second.Write(new LogEntry(LogLevel.Info, "second copy", 1));
                Assert.Equal(Path.Combine(dir, "deckdrift-2.log"), second.Path);
            }
            first.Write(new LogEntry(LogLevel.Info, "first again", 2));

            // Cuts each line just after its first "] ", which leaves the bare message. The whole
            // file is compared, so a line from the second log would fail this.
            Assert.Equal(["first copy", "first again"], File.ReadAllLines(path).Select(l => l[(l.IndexOf("] ") + 2)..]));
            Assert.Contains("second copy", File.ReadAllText(Path.Combine(dir, "deckdrift-2.log")));
            // A .1 file here would mean that the second log had rolled a file still in use.
            Assert.False(File.Exists(path + ".1"));
            Assert.Contains($"this one logs to {Path.Combine(dir, "deckdrift-2.log")}", stderr.ToString());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void AClosedStderrIsNeverAReasonToStop()
    {
        // A disposed StringWriter throws when written to, which makes it act like a closed stderr.
        var closed = new StringWriter();
        closed.Dispose();
        var writer = new UnbreakableWriter(closed);
        // There is no assert on these calls: an exception getting through the wrapper would fail
        // the test by itself.
        writer.WriteLine("nobody hears this");
        writer.Write('x');
        writer.Flush();

        string dir = Directory.CreateTempSubdirectory("deckdrift-log").FullName;
        try
        {
            // The log gets the closed writer itself, without the wrapper. An error entry is one
            // that is echoed to stderr, so Write has to get past that failure and still keep the
            // entry in the file.
            using var log = new LogFile(Path.Combine(dir, "deckdrift.log"), closed);
            log.Write(new LogEntry(LogLevel.Error, "still in the file", 1));
            // The log is still open here, so the entry must have been written out by Write and not
            // be waiting for Dispose.
            Assert.Contains("still in the file", File.ReadAllText(Path.Combine(dir, "deckdrift.log")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Describe gets the format without its arguments, so a placeholder cannot be filled in. An
    /// error number other than zero is told in the system's words, whatever its sign: 2 and -19
    /// both work. With zero, a format that has placeholders becomes a bare "failed", and one with
    /// only %% is shown with a single percent sign.
    /// </summary>
    [Theory]
    [InlineData("snd_pcm_open_noupdate", 2, "Unknown PCM %s", "alsa: snd_pcm_open_noupdate: No such file or directory")]
    [InlineData("snd_config_hooks", 0, "%s:%i:(%s) failed", "alsa: snd_config_hooks failed")]
    [InlineData("snd_func_card", -19, "cannot find card '%d'", "alsa: snd_func_card: No such device")]
    [InlineData("snd_ctl_open", 0, "100%% plain words", "alsa: snd_ctl_open: 100% plain words")]
    public void SoundLibraryMessagesNeverShowARawFormat(string function, int error, string format, string expected)
    {
        Assert.Equal(expected, AlsaQuiet.Describe(function, error, format));
    }
}

/// <summary>
/// The frame is 540 by 960 throughout. It is scaled by the smaller of the two window-to-frame
/// ratios, and what the window has left over is split evenly between the two bars.
/// </summary>
public class LetterboxTests
{
    /// <summary>
    /// For 1920 by 1080 the ratios are 3.56 and 1.125, so the scale is 1.125. The frame is then
    /// 607.5 pixels wide, and half of the 1312.5 left over gives the offset of 656.25.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f, 0f, 0f)]
    [InlineData(1080, 960, 1f, 270f, 0f)] // too wide: bars left and right
    [InlineData(540, 1920, 1f, 0f, 480f)] // too tall: bars above and below
    [InlineData(1920, 1080, 1.125f, 656.25f, 0f)]
    [InlineData(270, 480, 0.5f, 0f, 0f)]
    public void FitsTheFrameKeepingItsAspect(int windowW, int windowH, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.Fit(windowW, windowH, 540, 960);
        Assert.Equal(scale, box.Scale, 1e-4f);
        Assert.Equal(new Vector2(offsetX, offsetY), box.Offset);
        // the frame's far corner maps back onto the reference corner
        Assert.Equal(new Vector2(540, 960), box.ToReference(box.Offset + new Vector2(540, 960) * scale));
    }

    /// <summary>
    /// Mapping back takes off the offset, divides by the scale and clamps to the frame. For the
    /// window's centre, (960 - 656.25) / 1.125 is 270. A pixel at x = 10 comes to about -574 and is
    /// clamped to 0, and one at x = 1910 comes to about 1114 and is clamped to 540.
    /// </summary>
    [Fact]
    public void MapsWindowPixelsIntoTheFrameAndClampsTheBars()
    {
        var box = Letterbox.Fit(1920, 1080, 540, 960);
        Assert.Equal(new Vector2(270, 480), box.ToReference(new Vector2(960, 540)));
        Assert.Equal(new Vector2(135, 240), box.ToReference(box.Offset + new Vector2(135, 240) * box.Scale));
        Assert.Equal(new Vector2(0, 480), box.ToReference(new Vector2(10, 540)));     // in the left bar
        Assert.Equal(new Vector2(540, 0), box.ToReference(new Vector2(1910, -50)));   // right bar, above the window
    }

    /// <summary>
    /// A window of 0 by 0 makes both ratios zero, and dividing by such a scale would give infinity
    /// or NaN for the pointer's position.
    /// </summary>
    [Fact]
    public void MinimisedWindowDoesNotDivideByZero()
    {
        var box = Letterbox.Fit(0, 0, 540, 960);
        Assert.True(float.IsFinite(box.ToReference(new Vector2(5, 5)).X));
    }
}
