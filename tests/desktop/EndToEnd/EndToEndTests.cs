using System.Diagnostics;
using System.Text.Json;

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

    [SkippableFact]
    public void StartTheGameClickPlayAndDragThroughTheLevel()
    {
        Skip.IfNot(DrivenGame.CanDrive, "needs Xvfb and xdotool");
        // The first main level: a tutorial can end in five seconds, before a loaded machine gets to the Esc below.
        using var game = DrivenGame.StartToTheStartScreen("--seed", "7", "--level", "4");
        string startShot = game.Snap();

        // The play button sits at the bottom centre of the 540×960 frame; pressed as a person would.
        game.MoveTo(270, 770);
        game.HoldButton();
        Assert.True(DrivenGame.WaitForFile(game.Analytics, "\"start\"", TimeSpan.FromSeconds(10)), "pressing PLAY did not start the level");
        Thread.Sleep(600);
        string actionShot = game.Snap();

        // Drag to the right and back, as a finger would.
        game.MoveTo(270, 650);
        game.X.Xdo("mousedown", "1");
        for (int x = 270; x <= 420; x += 15) { game.MoveTo(x, 650); Thread.Sleep(16); }
        for (int x = 420; x >= 150; x -= 15) { game.MoveTo(x, 650); Thread.Sleep(16); }
        game.X.Xdo("mouseup", "1");
        string laterShot = game.Snap();

        // Esc pauses; the pause panel's last button leaves the level; Esc on the start screen asks, Enter quits.
        game.QuitFromALevel();

        foreach (var shot in new[] { startShot, actionShot, laterShot })
            Assert.True(ScreenshotChecks.DistinctColours(shot) >= 8, $"{Path.GetFileName(shot)} is (nearly) flat");
        Assert.True(ImageDiff.Difference(startShot, actionShot, step: 8) > 0.02, "the action phase looks like the start screen");
        Assert.True(ImageDiff.Difference(actionShot, laterShot, step: 8) > 0.01, "nothing moved while the hand ran");

        Assert.Contains("level_5", File.ReadAllText(game.Analytics));
        Assert.DoesNotContain("[error]", File.ReadAllText(game.Log));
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
}
