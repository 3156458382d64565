namespace Desktop.Tests;

/// <summary>
/// The program in a window on its own X server, driven with real pointer and key events from xdotool, with
/// its folders in a temporary directory that goes with it.
/// </summary>
internal sealed class DrivenGame : IDisposable
{
    private readonly bool _ownsDir;

    private DrivenGame(string dir, GameProcess game, bool ownsDir = true)
    {
        Dir = dir;
        Game = game;
        _ownsDir = ownsDir;
    }

    /// <summary>
    /// Starts the program on an X screen of <paramref name="screen"/> ("1366x768x24") with its folders in
    /// <paramref name="dir"/>, which outlives it (so a second start finds what the first one saved), and waits
    /// for the start screen.
    /// </summary>
    public static DrivenGame StartIn(string dir, string screen, params string[] args)
    {
        var driven = new DrivenGame(dir, GameProcess.StartOnScreen(dir, null, screen, ["--settings-dir", dir, .. args]), ownsDir: false);
        try
        {
            driven.FindWindow();
            driven.WaitForTheStartScreen();
            return driven;
        }
        catch
        {
            driven.Dispose();
            throw;
        }
    }

    public static bool CanDrive => XvfbDisplay.Available && XvfbDisplay.HasXdotool;

    public string Dir { get; }
    public GameProcess Game { get; }
    public XvfbDisplay X => Game.Display!;
    /// <summary>The program's window id, as xdotool takes it.</summary>
    public string Window { get; private set; } = "";
    public string DataDir => Path.Combine(Dir, "deckdrift");
    public string Log => Path.Combine(DataDir, "deckdrift.log");
    public string Analytics => Path.Combine(DataDir, "analytics.jsonl");

    /// <summary>Starts the program with its settings in the temporary directory, finds and focuses its window.</summary>
    public static DrivenGame Start(params string[] args)
    {
        string dir = Directory.CreateTempSubdirectory("deckdrift-e2e").FullName;
        DrivenGame? driven = null;
        try
        {
            driven = new DrivenGame(dir, GameProcess.Start(dir, null, ["--settings-dir", dir, .. args]));
            driven.FindWindow();
            return driven;
        }
        catch
        {
            if (driven != null) driven.Dispose();
            else Directory.Delete(dir, recursive: true);
            throw;
        }
    }

    /// <summary>Starts the program and waits until its start screen is up, past the loading screen.</summary>
    public static DrivenGame StartToTheStartScreen(params string[] args)
    {
        var driven = Start(args);
        try
        {
            driven.WaitForTheStartScreen();
            return driven;
        }
        catch
        {
            driven.Dispose();
            throw;
        }
    }

    private void WaitForTheStartScreen()
    {
        // Shown, not only loaded: under load the scene's first frame can take a second, and until then the
        // window still shows the loading screen.
        if (!WaitForFile(Log, "scene 'Game' shown", TimeSpan.FromSeconds(45)))
            Assert.Fail("the log never said the game scene was shown");
        Thread.Sleep(800);
    }

    private void FindWindow()
    {
        var process = Game.Process;
        for (int i = 0; i < 300 && !process.HasExited; i++)
        {
            // By process id: a window title says nothing about whose window it is.
            long id = X.WindowOf(process.Id);
            if (id != 0)
            {
                Window = id.ToString();
                X.Xdo("windowfocus", "--sync", Window); // keys go to the focused window
                return;
            }
            Thread.Sleep(100);
        }
        if (!process.HasExited) Assert.Fail("the game window did not appear");
        string log = File.Exists(Log) ? string.Join('\n', File.ReadLines(Log).TakeLast(10)) : "(no log)";
        Assert.Fail($"the game exited ({process.ExitCode}) before its window appeared; stderr:\n{process.StandardError.ReadToEnd()}\nlog:\n{log}");
    }

    /// <summary>Moves the pointer to a point of the window, in window pixels.</summary>
    public void MoveTo(int x, int y) => X.Xdo("mousemove", "--window", Window, x.ToString(), y.ToString());

    // Held across a few frames: a press and release between two frames is not what these tests are about.
    public void Hold(string key)
    {
        X.Xdo("keydown", key);
        Thread.Sleep(300);
        X.Xdo("keyup", key);
    }

    public void HoldButton()
    {
        X.Xdo("mousedown", "1");
        Thread.Sleep(300);
        X.Xdo("mouseup", "1");
    }

    /// <summary>
    /// Leaves a running level through the pause panel's last button, then quits from the start screen's
    /// question, and checks the program ended well. Each step waits for the game to say it got there: under
    /// load a panel can still be opening when the next key comes, and the keys would walk another path.
    /// </summary>
    public void QuitFromALevel()
    {
        int paused = LogCount("] paused"), resumed = LogCount("] resumed");
        Hold("Escape");
        WaitUntil(() => LogCount("] paused") > paused, "Esc did not pause the level");
        Thread.Sleep(1000);
        // The arrows stop at the last button, so spare presses are harmless and a press lost under load is not.
        foreach (var key in new[] { "Down", "Down", "Down", "Down", "Down", "Return" }) Hold(key);
        WaitUntil(() => LogCount("] resumed") > resumed, "the pause panel's last button did not leave the level");
        Thread.Sleep(1500);
        Hold("Escape");
        Thread.Sleep(1000);
        Hold("Return");
        Assert.True(Game.Process.WaitForExit(20_000), "the keys did not close the game");
        Assert.Equal(0, Game.Process.ExitCode);
    }

    private int LogCount(string fragment)
    {
        try
        {
            using var stream = new FileStream(Log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            string text = new StreamReader(stream).ReadToEnd();
            int n = 0;
            for (int at = text.IndexOf(fragment, StringComparison.Ordinal); at >= 0; at = text.IndexOf(fragment, at + 1, StringComparison.Ordinal)) n++;
            return n;
        }
        catch (IOException) { return 0; }
    }

    private static void WaitUntil(Func<bool> done, string failure)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (!done())
        {
            if (DateTime.UtcNow > until) Assert.Fail(failure);
            Thread.Sleep(100);
        }
    }

    public static bool WaitForFile(string path, string fragment, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (FileSays(path, fragment)) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    public static bool FileSays(string path, string fragment)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(stream).ReadToEnd().Contains(fragment, StringComparison.Ordinal);
        }
        catch (IOException) { return false; }
    }

    private string[] Screenshots() => Directory.Exists(DataDir)
        ? Directory.GetFiles(DataDir, "screenshot-*.png").Order(StringComparer.Ordinal).ToArray()
        : Array.Empty<string>();

    /// <summary>
    /// F12 (held, or tapped within a frame when <paramref name="instant"/>), then waits for the new file to be
    /// written (names carry the second, so space the shots a second apart).
    /// </summary>
    public string Snap(bool instant = false)
    {
        int before = Screenshots().Length;
        Thread.Sleep(1100);
        if (instant) X.Xdo("key", "F12");
        else Hold("F12");
        for (int i = 0; i < 100; i++)
        {
            var shots = Screenshots();
            if (shots.Length > before) { Thread.Sleep(200); return shots[^1]; }
            Thread.Sleep(50);
        }
        Assert.Fail("F12 saved no screenshot");
        return "";
    }

    public void Dispose()
    {
        Game.Dispose();
        if (!_ownsDir) return;
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
