/*
 * Checks how a stored level number is turned into a level and a cycle. The first two theories fill
 * the containers with named stubs, so the index arithmetic can be tried with small and empty
 * lists. The later tests start a whole GameWorld from a prepared settings store and compare the
 * result with its content, including the case where no level can be found.
 */
using Game.Scripts.Core;
using Game.Tests.Support;
using Platform;
using Platform.Settings;

namespace Game.Tests.Flow;

public class CatalogueTests
{
    /// <summary>
    /// The name identifies the template in the assertions; the build action just adds a bare Level.
    /// </summary>
    private static Template<Level> Stub(string name) => new(name, go => go.AddComponent<Level>());

    /// <summary>
    /// Numbers below the tutorial count index the tutorials, and later ones wrap over the main
    /// levels. With 3 tutorials and 5 mains, level 8 gives (8 - 3) % 5 = 0, so m0. With no mains
    /// there is nothing to wrap over, and the result is null once the tutorials run out.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 0, "t0")]
    [InlineData(3, 5, 2, "t2")]
    [InlineData(3, 5, 3, "m0")]
    [InlineData(3, 5, 7, "m4")]
    [InlineData(3, 5, 8, "m0")]
    [InlineData(0, 2, 0, "m0")]
    [InlineData(0, 2, 5, "m1")]
    [InlineData(2, 1, 2, "m0")]
    [InlineData(2, 1, 9, "m0")]
    [InlineData(2, 0, 1, "t1")]
    [InlineData(2, 0, 2, null)]
    [InlineData(0, 0, 0, null)]
    public void LevelNumbersPlayTutorialsOnceThenRepeatTheMainLevels(int tutorials, int mains, int level, string? expected)
    {
        var world = new World();
        var container = world.CreateObject("Levels").AddComponent<LevelsContainer>();
        for (int i = 0; i < tutorials; i++) container._listTutors.Add(Stub("t" + i));
        for (int i = 0; i < mains; i++) container._listLevels.Add(Stub("m" + i));
        Assert.Equal(tutorials, container.TutorialsCount);
        Assert.Equal(expected, container.GetLevelTemplate(level)?.Name);
    }

    /// <summary>
    /// The expected index is level / levelsInCycle, wrapped by the number of setups. With 4 levels
    /// per cycle and 3 setups, level 11 gives 11 / 4 = 2, while level 12 gives 3 % 3 = 0.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 0, 0)]
    [InlineData(4, 3, 3, 0)]
    [InlineData(4, 3, 4, 1)]
    [InlineData(4, 3, 7, 1)]
    [InlineData(4, 3, 8, 2)]
    [InlineData(4, 3, 11, 2)]
    [InlineData(4, 3, 12, 0)]
    [InlineData(4, 1, 4, 0)]
    [InlineData(1, 3, 5, 2)]
    [InlineData(3, 2, 6, 0)]
    public void ConsecutiveLevelsShareACycleAndCyclesRepeat(int levelsInCycle, int setups, int level, int expected)
    {
        var world = new World();
        var go = world.CreateObject("GameManager");
        // The cycle length is set on a GameManager that sits on the same object as the
        // CyclesContainer.
        go.AddComponent<GameManager>()._levelsInCycle = levelsInCycle;
        var cycles = go.AddComponent<CyclesContainer>();
        for (int i = 0; i < setups; i++) cycles._cycles.Add(new CycleSetup { Name = "c" + i });
        Assert.Equal("c" + expected, cycles.GetCycleSetup(level)!.Name);
    }

    /// <summary>
    /// These rows depend on the shipped content: 4 tutorials and 4 levels per cycle. Stored level
    /// 15 is main index 15 - 4 = 11 in cycle 15 / 4 = 3, and at 36 both the main levels and the
    /// cycles start over. Changing the number of shipped levels or cycles can change the expected
    /// values.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, 0)]
    [InlineData(3, false, 3, 0)]
    [InlineData(4, true, 0, 1)]
    [InlineData(15, true, 11, 3)]
    [InlineData(24, true, 20, 6)]
    [InlineData(36, true, 0, 0)]
    public void TheGameSetsUpTheShippedLevelAndCycleOfTheStoredNumber(int stored, bool main, int index, int cycle)
    {
        var store = new MemorySettingsStore();
        store.SetInt("Level", stored);
        var g = new GameWorld(settings: store);
        g.Step(2);
        var gm = GameManager.Instance!;
        var expected = main ? g.Content.Levels[index] : g.Content.Tutorials[index];
        Assert.Equal(expected.File.Title, gm.CurLevel!.Title);
        Assert.Equal(main ? LevelType.Main : LevelType.Tutorial, gm.CurLevel.LevelType);
        Assert.Same(g.Content.Cycles[cycle], gm.CycleSetup.Value);
    }

    [Fact]
    public void WithoutMainLevelsPastTheTutorialsNoLevelIsCreatedButTheStartScreenShows()
    {
        var tutorial = GameWorld.Level("""{ "type": "Tutorial", "initialHand": ["red 3"], "finishZ": 20, "rows": [] }""");
        var store = new MemorySettingsStore();
        // Level 1 is the first number past the single tutorial, and the main list is empty, so the
        // lookup has nothing to return.
        store.SetInt("Level", 1);
        var g = new GameWorld(GameWorld.WithLevels([tutorial], []), settings: store);
        g.Step(2);
        Assert.Null(GameManager.Instance!.CurLevel);
        Assert.Empty(g.World.FindObjectsOfType<Level>());
        Assert.Equal(Game.Scripts.UI.UIState.Start, Game.Scripts.UI.UIManager.Instance!.GetCurrentState());
    }
}
