using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// The game as a person uses it: a real window under X, real pointer events sent to it, screenshots
/// taken with F12 at set moments. Needs a display and xdotool (the CI script installs both).
/// </summary>
public sealed class EndToEndTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckdrift-e2e").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    private static bool HasXdotool => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");


    private static string Xdo(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    // Held across a few frames: a press and release between two frames would go unseen, by a game as by a person.
    private static void Hold(string key)
    {
        Xdo("keydown", key);
        Thread.Sleep(300);
        Xdo("keyup", key);
    }

    private static string WaitForWindow(Process game)
    {
        for (int i = 0; i < 200 && !game.HasExited; i++)
        {
            string id = Xdo("search", "--name", "^Deckdrift$");
            if (id.Length > 0) return id.Split('\n')[0];
            Thread.Sleep(100);
        }
        Assert.Fail("the game window did not appear");
        return "";
    }

    private void WaitForLog(string fragment, TimeSpan timeout)
    {
        if (!WaitForFile(Path.Combine(_dir, "deckdrift", "deckdrift.log"), fragment, timeout))
            Assert.Fail($"the log never said \"{fragment}\"");
    }

    private static bool WaitForFile(string path, string fragment, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (FileSays(path, fragment)) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    private static bool FileSays(string path, string fragment)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(stream).ReadToEnd().Contains(fragment, StringComparison.Ordinal);
        }
        catch (IOException) { return false; }
    }

    private string[] Screenshots() => Directory.Exists(Path.Combine(_dir, "deckdrift"))
        ? Directory.GetFiles(Path.Combine(_dir, "deckdrift"), "screenshot-*.png").Order(StringComparer.Ordinal).ToArray()
        : Array.Empty<string>();

    /// <summary>F12, then waits for the new file to be written (names carry the second, so space the shots a second apart).</summary>
    private string Snap(string window)
    {
        int before = Screenshots().Length;
        Thread.Sleep(1100);
        Hold("F12");
        for (int i = 0; i < 100; i++)
        {
            var shots = Screenshots();
            if (shots.Length > before) { Thread.Sleep(200); return shots[^1]; }
            Thread.Sleep(50);
        }
        Assert.Fail("F12 saved no screenshot");
        return "";
    }

    [SkippableFact]
    public void StartTheGameClickPlayAndDragThroughTheLevel()
    {
        Skip.IfNot(HasDisplay && HasXdotool, "needs an X display and xdotool");
        using var game = GameProcess.Start(_dir, null, "--settings-dir", _dir, "--seed", "7");
        try
        {
            string window = WaitForWindow(game);
            // Real input goes to the focused window at the pointer, as a person's would.
            Xdo("windowactivate", "--sync", window);
            Xdo("windowfocus", "--sync", window);
            WaitForLog("scene 'Game' loaded", TimeSpan.FromSeconds(30)); // past the loading screen
            Thread.Sleep(800);
            string startShot = Snap(window);

            // The play button sits at the bottom centre of the 540×960 frame. A slow frame can swallow a short
            // press, so press as a person would and try once more if the game did not start.
            string analytics = Path.Combine(_dir, "deckdrift", "analytics.jsonl");
            for (int attempt = 0; attempt < 2 && !FileSays(analytics, "\"start\""); attempt++)
            {
                Xdo("mousemove", "--window", window, "270", "770");
                Xdo("mousedown", "1");
                Thread.Sleep(300);
                Xdo("mouseup", "1");
                WaitForFile(analytics, "\"start\"", TimeSpan.FromSeconds(8));
            }
            Assert.True(FileSays(analytics, "\"start\""), "pressing PLAY did not start the level");
            Thread.Sleep(600);
            string actionShot = Snap(window);

            // Drag to the right and back, as a finger would.
            Xdo("mousemove", "--window", window, "270", "650");
            Xdo("mousedown", "1");
            for (int x = 270; x <= 420; x += 15) { Xdo("mousemove", "--window", window, x.ToString(), "650"); Thread.Sleep(16); }
            for (int x = 420; x >= 150; x -= 15) { Xdo("mousemove", "--window", window, x.ToString(), "650"); Thread.Sleep(16); }
            Xdo("mouseup", "1");
            string laterShot = Snap(window);

            Hold("Escape");
            Assert.True(game.WaitForExit(20_000), "Esc did not close the game");
            Assert.Equal(0, game.ExitCode);

            foreach (var shot in new[] { startShot, actionShot, laterShot })
                Assert.True(ScreenshotChecks.DistinctColours(shot) >= 8, $"{Path.GetFileName(shot)} is (nearly) flat");
            Assert.True(Difference(startShot, actionShot) > 0.02, "the action phase looks like the start screen");
            Assert.True(Difference(actionShot, laterShot) > 0.01, "nothing moved while the hand ran");

            string log = File.ReadAllText(Path.Combine(_dir, "deckdrift", "deckdrift.log"));
            Assert.Contains("level_1", File.ReadAllText(Path.Combine(_dir, "deckdrift", "analytics.jsonl")));
            Assert.DoesNotContain("[error]", log);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    [SkippableFact]
    public void AutoplayInTheWindowWinsTheFirstLevelAndStoresIt()
    {
        Skip.IfNot(HasDisplay, "needs an X display");
        using var game = GameProcess.Start(_dir, null, "--autoplay", "--levels", "1", "--seed", "3", "--settings-dir", _dir);
        string stdout = game.StandardOutput.ReadToEndAsync().Result;
        Assert.True(game.WaitForExit(120_000), "the autoplayed level did not end");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains(" won ", stdout);
        var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "settings.json")));
        Assert.Equal(1, settings.RootElement.GetProperty("Level").GetInt32());
    }


    /// <summary>Mean absolute difference of two same-size images on a sample grid, 0..1.</summary>
    private static double Difference(string a, string b)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            Assert.Equal((ia.Width, ia.Height), (ib.Width, ib.Height));
            double sum = 0;
            int n = 0;
            for (int y = 0; y < ia.Height; y += 8)
                for (int x = 0; x < ia.Width; x += 8)
                {
                    var ca = Raylib.GetImageColor(ia, x, y);
                    var cb = Raylib.GetImageColor(ib, x, y);
                    sum += (Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B)) / (3.0 * 255);
                    n++;
                }
            return sum / n;
        }
        finally { Raylib.UnloadImage(ia); Raylib.UnloadImage(ib); }
    }
}
