using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// The game as a person uses it: a real window under X, real pointer events sent to it, screenshots
/// taken with F12 at set moments, each run on an X server of its own. Needs Xvfb and xdotool (the CI script installs both).
/// </summary>
public sealed class EndToEndTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckdrift-e2e").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static bool CanDrive => XvfbDisplay.Available && XvfbDisplay.HasXdotool;

    // Held across a few frames: a press and release between two frames would go unseen, by a game as by a person.
    private static void Hold(GameProcess game, string key)
    {
        game.Display!.Xdo("keydown", key);
        Thread.Sleep(300);
        game.Display.Xdo("keyup", key);
    }

    /// <summary>The program's own window, found by its process id, focused so keys reach it.</summary>
    private static string WaitForWindow(GameProcess game)
    {
        for (int i = 0; i < 300 && !game.Process.HasExited; i++)
        {
            long id = game.Display!.WindowOf(game.Process.Id);
            if (id != 0)
            {
                game.Display.Xdo("windowfocus", "--sync", id.ToString());
                return id.ToString();
            }
            Thread.Sleep(100);
        }
        Assert.Fail(game.Process.HasExited ? $"the game exited ({game.Process.ExitCode}) before its window appeared" : "the game window did not appear");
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
    private string Snap(GameProcess game)
    {
        int before = Screenshots().Length;
        Thread.Sleep(1100);
        Hold(game, "F12");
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
        Skip.IfNot(CanDrive, "needs Xvfb and xdotool");
        using var game = GameProcess.Start(_dir, null, "--settings-dir", _dir, "--seed", "7");
        var x = game.Display!;
        string window = WaitForWindow(game);
        WaitForLog("scene 'Game' loaded", TimeSpan.FromSeconds(30)); // past the loading screen
        Thread.Sleep(800);
        string startShot = Snap(game);

        // The play button sits at the bottom centre of the 540×960 frame; pressed as a person would.
        string analytics = Path.Combine(_dir, "deckdrift", "analytics.jsonl");
        x.Xdo("mousemove", "--window", window, "270", "770");
        x.Xdo("mousedown", "1");
        Thread.Sleep(300);
        x.Xdo("mouseup", "1");
        Assert.True(WaitForFile(analytics, "\"start\"", TimeSpan.FromSeconds(10)), "pressing PLAY did not start the level");
        Thread.Sleep(600);
        string actionShot = Snap(game);

        // Drag to the right and back, as a finger would.
        x.Xdo("mousemove", "--window", window, "270", "650");
        x.Xdo("mousedown", "1");
        for (int px = 270; px <= 420; px += 15) { x.Xdo("mousemove", "--window", window, px.ToString(), "650"); Thread.Sleep(16); }
        for (int px = 420; px >= 150; px -= 15) { x.Xdo("mousemove", "--window", window, px.ToString(), "650"); Thread.Sleep(16); }
        x.Xdo("mouseup", "1");
        string laterShot = Snap(game);

        Hold(game, "Escape");
        Assert.True(game.Process.WaitForExit(20_000), "Esc did not close the game");
        Assert.Equal(0, game.Process.ExitCode);

        foreach (var shot in new[] { startShot, actionShot, laterShot })
            Assert.True(ScreenshotChecks.DistinctColours(shot) >= 8, $"{Path.GetFileName(shot)} is (nearly) flat");
        Assert.True(Difference(startShot, actionShot) > 0.02, "the action phase looks like the start screen");
        Assert.True(Difference(actionShot, laterShot) > 0.01, "nothing moved while the hand ran");

        string log = File.ReadAllText(Path.Combine(_dir, "deckdrift", "deckdrift.log"));
        Assert.Contains("level_1", File.ReadAllText(analytics));
        Assert.DoesNotContain("[error]", log);
    }

    [SkippableFact]
    public void AutoplayInTheWindowWinsTheFirstLevelAndStoresIt()
    {
        Skip.IfNot(XvfbDisplay.Available, "needs Xvfb");
        using var game = GameProcess.Start(_dir, null, "--autoplay", "--levels", "1", "--seed", "3", "--settings-dir", _dir);
        var stdout = game.Process.StandardOutput.ReadToEndAsync();
        Assert.True(game.Process.WaitForExit(120_000), "the autoplayed level did not end");
        Assert.Equal(0, game.Process.ExitCode);
        Assert.Contains(" won ", stdout.Result);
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
