/*
 * Checks the shortest path through the game: after two steps the start screen shows, and one click
 * opens the action phase and sends a single start event for level_1.
 */
using Game.Scripts.Core;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform.Services;

namespace Game.Tests.Flow;

public class GameStartTests
{
    [Fact]
    public void TheStartButtonOpensTheActionPhaseAndSendsTheStartEvent()
    {
        var g = new GameWorld();
        g.Step(2);
        Assert.Equal(UIState.Start, UIManager.Instance!.GetCurrentState());
        g.Click(GameUi.StartButtonName);
        Assert.Equal(UIState.ActionPhase, UIManager.Instance!.GetCurrentState());
        Assert.True(GameManager.Instance!.IsInAp);
        Assert.Equal(new[] { (ProgressionStatus.Start, "level_1") }, g.Analytics.Events);
    }
}
