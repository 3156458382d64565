using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.UI;
using Game.Tests.Cards;
using Game.Tests.Support;

namespace Game.Tests.Content;

/// <summary>
/// The shape of the shipped season: enough main levels over enough cycles, each cycle dressed its own way,
/// main levels long enough to be worth a start screen, and the draw cards taught before they are met.
/// </summary>
public class SeasonShapeTests
{
    public static TheoryData<string> MainLevels()
    {
        var data = new TheoryData<string>();
        foreach (var level in GameWorld.ShippedContent().Levels) data.Add(level.ResourcePath);
        return data;
    }

    [Fact]
    public void ThirtyMainLevels_RunThroughSixCycles_EachWithItsOwnLook()
    {
        var c = GameWorld.ShippedContent();
        Assert.True(c.Levels.Count >= 30, $"{c.Levels.Count} main levels");
        // Tutorials count toward the cycles like any level; the setups repeat in order.
        int perCycle = c.Progression.LevelsInCycle;
        int lastMain = c.Tutorials.Count + c.Levels.Count - 1;
        int distinctSetups = Math.Min(lastMain / perCycle + 1, c.Cycles.Count);
        Assert.True(distinctSetups >= 6, $"the main levels meet {distinctSetups} cycle setups");
        var looks = c.Cycles.Select(s => (s._skybox, s._fogColor)).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
        Assert.Equal(c.Cycles.Count, c.Cycles.Select(s => s.Name).Distinct().Count());
    }

    [Fact]
    public void TheFirstLevelWithADrawCard_IsATutorialShowingBothKinds()
    {
        var c = GameWorld.ShippedContent();
        static bool Draws(LoadedLevel l, int value) => l.Rows.Any(r => r.Cards.Any(x => x.Card.Value == value));
        var first = c.Tutorials.Concat(c.Levels).First(l => Draws(l, 20) || Draws(l, 40));
        Assert.Equal(LevelType.Tutorial, first.File.Type);
        Assert.True(Draws(first, 20) && Draws(first, 40), $"{first.ResourcePath} shows only one of +2 and +4");
    }

    /// <summary>Perfect play, steered in the running game: 8 to 25 plays, and 20 to 45 s from the start button to the end.</summary>
    [Theory]
    [MemberData(nameof(MainLevels))]
    public void AMainLevelPlayedWell_Takes8To25PlaysAnd20To45Seconds(string path)
    {
        var content = GameWorld.ShippedContent();
        var level = content.Levels.Single(l => l.ResourcePath == path);
        var plan = new LevelSolver(content).Solve(level);
        Assert.NotNull(plan);

        var g = new GameWorld(GameWorld.WithLevels([], [level]));
        g.Step(2);
        g.Click(GameUi.StartButtonName);
        double start = g.World.Time.TotalTime;
        int plays = 0;
        var played = g.World.FindObjectOfType<Hand>()!.SubscribeOnHitCorrectCard(() => plays++);
        _ = new DragPilot(g, row => row < plan.Count ? plan[row].X : null);
        g.StepUntil(() => !GameManager.Instance!.IsInAp, 60f, "the end of the level");
        double seconds = g.World.Time.TotalTime - start;
        played.Dispose();

        Assert.Equal(UIState.Finish, UIManager.Instance!.GetCurrentState());
        Assert.InRange(plays, 8, 25);
        Assert.InRange(seconds, 20.0, 45.0);
    }
}
