namespace Desktop.Tests;

/// <summary>
/// A click or key whose press and release both fall between two frames, as a touchpad tap or
/// <c>xdotool click</c> sends it, in the real window. Its own class, so it runs beside the other end-to-end tests.
/// </summary>
public sealed class InstantClickTests
{
    [SkippableFact]
    public void InstantClicksAndKeysWork()
    {
        Skip.IfNot(DrivenGame.CanDrive, "needs Xvfb and xdotool");
        using var game = DrivenGame.StartToTheStartScreen("--seed", "7");

        game.MoveTo(270, 770);
        game.X.Xdo("click", "1");

        Assert.True(DrivenGame.WaitForFile(game.Analytics, "\"start\"", TimeSpan.FromSeconds(10)), "an instant click on PLAY did not start the level");
        Assert.Contains("short clicks: reading raw button events from X", File.ReadAllText(game.Log));
        Assert.True(ScreenshotChecks.DistinctColours(game.Snap(instant: true)) >= 8, "the picture is (nearly) flat");

        // The way out by keys, each tapped within a frame: pause, the pause panel's last button, then quit.
        foreach (var key in new[] { "Escape", "Down", "Down", "Down", "Down", "Down", "Return", "Escape", "Return" })
        {
            game.X.Xdo("key", key);
            Thread.Sleep(300);
        }
        Assert.True(game.Game.Process.WaitForExit(20_000), "keys tapped within a frame did not close the game");
    }

    [SkippableFact]
    public void WithTheButtonsSwappedForTheLeftHand_TheInstantClickOfThePrimaryButtonPlays_AndTheOtherDoesNot()
    {
        Skip.IfNot(DrivenGame.CanDrive, "needs Xvfb and xdotool");
        using var game = DrivenGame.StartToTheStartScreen("--seed", "7");
        // Swapped while the game runs: the change is picked up as it happens.
        game.X.SwapPrimaryAndSecondaryButtons();
        Thread.Sleep(300);

        game.MoveTo(270, 770);
        game.X.Xdo("click", "1"); // the physical left button, now the secondary one
        Assert.False(DrivenGame.WaitForFile(game.Analytics, "\"start\"", TimeSpan.FromSeconds(2)), "a secondary click played");
        game.X.Xdo("click", "3"); // the physical right button, now the primary one
        Assert.True(DrivenGame.WaitForFile(game.Analytics, "\"start\"", TimeSpan.FromSeconds(10)), "an instant primary click on PLAY did not start the level");
    }
}
