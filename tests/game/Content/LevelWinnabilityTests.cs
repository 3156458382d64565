using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.UI;
using Game.Tests.Cards;
using Game.Tests.Support;
using Platform.Services;

namespace Game.Tests.Content;

public class LevelWinnabilityTests
{
    public static TheoryData<string> ShippedLevels()
    {
        var c = GameWorld.ShippedContent();
        var data = new TheoryData<string>();
        foreach (var level in c.Tutorials.Concat(c.Levels)) data.Add(level.ResourcePath);
        return data;
    }

    private static LoadedLevel Shipped(string path)
    {
        var c = GameWorld.ShippedContent();
        return c.Tutorials.Concat(c.Levels).Single(l => l.ResourcePath == path);
    }

    private static LevelSolver Solver() => new(GameWorld.ShippedContent());

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedLevel_IsWonByPerfectPlay_AndThePlanWinsInTheGame(string path)
    {
        var level = Shipped(path);
        var plan = Solver().Solve(level);
        Assert.True(plan != null, $"{path} cannot be won without a random pickup");

        // The plan, steered by pointer drags in the running game.
        bool tutorial = level.File.Type == LevelType.Tutorial;
        var g = new GameWorld(tutorial ? GameWorld.WithLevels([level], []) : GameWorld.WithLevels([], [level]));
        g.Step(2);
        g.Click(GameUi.StartButtonName);
        _ = new DragPilot(g, row => row < plan!.Count ? plan[row].X : null);
        g.StepUntil(() => !GameManager.Instance!.IsInAp, 60f, "the end of the level");

        Assert.Equal(UIState.Finish, UIManager.Instance!.GetCurrentState());
        Assert.Equal(ProgressionStatus.Complete, g.Analytics.Events[^1].Status);
    }

    private const string Layout = """
        { "title": "T", "type": "Main", "initialHand": [{0}], "finishZ": 30, "rows": [{1}] }
        """;

    [Theory]
    // One play empties the hand.
    [InlineData("\"red 3\"", """{ "z": 6, "cards": ["blue 1", "red 9", "green 2"] }""", true)]
    // The only card in reach of a play sits between two others: the hand cannot meet it alone.
    [InlineData("\"red 3\"", """{ "z": 6, "cards": [{ "card": "blue 1", "x": -0.2 }, { "card": "red 9", "x": 0 }, { "card": "green 2", "x": 0.2 }] }""", false)]
    // A gap lets the hand pass a row of +2s; the next row can then be played.
    [InlineData("\"red 3\"", """{ "z": 6, "cards": [{ "card": "red +2", "x": -0.3 }, { "card": "blue +2", "x": 0.3 }] }, { "z": 12, "cards": ["red 5"] }""", true)]
    // No gap: a +2 must be met, and its draw is not the player's to choose.
    [InlineData("\"red 3\"", """{ "z": 6, "cards": ["red +2", "blue +2"] }, { "z": 12, "cards": ["red 5"] }""", false)]
    // A copy of the touched card goes on top, and the next rows clear both cards.
    [InlineData("\"red 3\"", """{ "z": 6, "cards": ["blue 7", "green 9"] }, { "z": 12, "cards": ["green 1", "blue 2"] }, { "z": 18, "cards": ["yellow 4", "red 6"] }""", true)]
    [InlineData("\"red 3\", \"red 4\"", """{ "z": 6, "cards": ["red 7"] }""", false)]
    public void TheSolverFindsOnlyRealWins(string hand, string rows, bool winnable)
    {
        var level = GameWorld.Level(Layout.Replace("{0}", hand).Replace("{1}", rows));
        var plan = Solver().Solve(level);
        Assert.Equal(winnable, plan != null);
    }
}
