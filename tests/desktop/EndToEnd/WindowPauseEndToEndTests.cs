namespace Desktop.Tests;

/// <summary>
/// The window, pause and keys as a person meets them on a laptop: a 1366×768 X screen, real key and pointer
/// events, F12 pictures, and a second start that finds the window where the first one left it.
/// </summary>
public sealed class WindowPauseEndToEndTests : IDisposable
{
    private const string LaptopScreen = "1366x768x24";
    private readonly string _dir = Directory.CreateTempSubdirectory("deckdrift-window").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static (int X, int Y, int Width, int Height) Geometry(DrivenGame g)
    {
        var values = g.X.Xdo("getwindowgeometry", "--shell", g.Window).Split('\n')
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1]));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Clicks a point of the 540×960 frame, scaled to the window as it is.</summary>
    private static void ClickFrame(DrivenGame g, float x, float y, int windowWidth)
    {
        float scale = windowWidth / 540f;
        g.MoveTo((int)(x * scale), (int)(y * scale));
        g.HoldButton();
    }

    [SkippableFact]
    public void OnALaptopScreenTheWindowFitsPausesWithTimeStoppedAndOpensAgainWhereItWasLeft()
    {
        Skip.IfNot(DrivenGame.CanDrive, "needs Xvfb and xdotool");
        using (var g = DrivenGame.StartIn(_dir, LaptopScreen, "--seed", "5"))
        {
            var (_, _, width, height) = Geometry(g);
            Assert.True(height <= 768 * 9 / 10, $"the window is {height} px tall on a 768 px screen");
            Assert.Equal(9 * height, 16 * width);

            // PLAY sits 805 px down the 540×960 frame: on screen, and it answers a click.
            ClickFrame(g, 270, 805, width);
            Assert.True(DrivenGame.WaitForFile(g.Analytics, "\"start\"", TimeSpan.FromSeconds(10)), "clicking PLAY did not start the level");
            Thread.Sleep(1000);

            g.Hold("Escape");
            Assert.True(DrivenGame.WaitForFile(g.Log, "] paused", TimeSpan.FromSeconds(5)), "Esc did not pause");
            // A second apart (Snap waits), the paused frame is the same picture: the progress bar and the track stand still.
            string first = g.Snap();
            string second = g.Snap();
            Assert.True(ImageDiff.Difference(first, second, step: 4) < 0.002, "the game moved on while paused");

            g.Hold("Return");
            Assert.True(DrivenGame.WaitForFile(g.Log, "] resumed", TimeSpan.FromSeconds(5)), "Enter did not resume");
            string running = g.Snap();
            string later = g.Snap();
            Assert.True(ImageDiff.Difference(running, later, step: 4) > 0.005, "nothing moved after resuming");

            // The player moves and resizes the window; the game keeps where it is, then quits.
            g.X.Xdo("windowmove", g.Window, "61", "33");
            g.X.Xdo("windowsize", g.Window, "360", "640");
            Thread.Sleep(1500);
            Assert.Equal((61, 33, 360, 640), Geometry(g));
            g.QuitFromALevel();
        }

        using (var again = DrivenGame.StartIn(_dir, LaptopScreen, "--seed", "5"))
        {
            Assert.Equal((61, 33, 360, 640), Geometry(again));
            Assert.Contains("as left last time", File.ReadAllText(again.Log));
        }
    }

    [SkippableFact]
    public void ALevelPlaysWithTheKeyboardAlone()
    {
        Skip.IfNot(DrivenGame.CanDrive, "needs Xvfb and xdotool");
        using var g = DrivenGame.StartIn(_dir, XvfbDisplay.DefaultScreen, "--seed", "2");
        g.Hold("Return");
        Assert.True(DrivenGame.WaitForFile(g.Analytics, "\"start\"", TimeSpan.FromSeconds(10)), "Enter did not start the level");

        // Weave with the arrow keys until the level ends, won or lost.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(120);
        bool ended = false;
        for (int i = 0; DateTime.UtcNow < until && !ended; i++)
        {
            string key = i % 2 == 0 ? "Left" : "Right";
            g.X.Xdo("keydown", key);
            Thread.Sleep(700);
            g.X.Xdo("keyup", key);
            ended = DrivenGame.FileSays(g.Analytics, "\"complete\"") || DrivenGame.FileSays(g.Analytics, "\"fail\"");
        }
        Assert.True(ended, "the level did not end within two minutes");
        Thread.Sleep(4000); // the end screen's coins land before its button shows

        // The end screen's button, then PLAY: both with Enter.
        g.Hold("Return");
        Thread.Sleep(800);
        g.Hold("Return");
        var until2 = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < until2 && File.ReadAllText(g.Analytics).Split("\"start\"").Length < 3) Thread.Sleep(100);
        Assert.Equal(3, File.ReadAllText(g.Analytics).Split("\"start\"").Length);
    }
}
