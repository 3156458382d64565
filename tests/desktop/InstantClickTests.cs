namespace Desktop.Tests;

/// <summary>
/// A click or key whose press and release both fall between two frames, as a touchpad tap or
/// <c>xdotool click</c> sends it, in the real window. Its own class, so it runs beside the other end-to-end tests.
/// </summary>
public sealed class InstantClickTests
{
    [SkippableFact]
    public void AnInstantClickOnPlayStartsTheLevelAndAnInstantF12SavesAPicture()
    {
        Skip.IfNot(DrivenGame.CanDrive, "needs Xvfb and xdotool");
        using var game = DrivenGame.StartToTheStartScreen("--seed", "7");

        game.MoveTo(270, 770);
        game.X.Xdo("click", "1");

        Assert.True(DrivenGame.WaitForFile(game.Analytics, "\"start\"", TimeSpan.FromSeconds(10)), "an instant click on PLAY did not start the level");
        Assert.Contains("short clicks: reading raw button events from X", File.ReadAllText(game.Log));
        Assert.True(ScreenshotChecks.DistinctColours(game.Snap(instant: true)) >= 8, "the picture is (nearly) flat");
    }
}
