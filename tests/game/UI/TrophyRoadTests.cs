/*
 * Checks the row of level slots and the reward picture that make up the trophy road. A world is
 * started at a stored level, the road is found in it, and Slots turns its look into a short string
 * that can be compared at a glance. The tests follow the road through start screen, play, win and
 * next level, and also change the cycle while the road is hidden.
 */
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform.Settings;

namespace Game.Tests.UI;

public class TrophyRoadTests
{
    private static GameWorld AtLevel(int level)
    {
        var store = new MemorySettingsStore();
        store.SetInt("Level", level);
        var g = new GameWorld(settings: store);
        g.Step(2);
        return g;
    }

    /// <summary>One letter per slot: P passed, C current, A ahead; '?' unless exactly one look is shown.</summary>
    private static string Slots(UITrophyRoad road) => string.Concat(road._listLevels.Select(s =>
        (s._complete!.ActiveSelf, s._current!.ActiveSelf, s._next!.ActiveSelf) switch
        {
            (true, false, false) => 'P',
            (false, true, false) => 'C',
            (false, false, true) => 'A',
            _ => '?',
        }));

    /// <summary>
    /// The place is the level's remainder after dividing by the four slots: 3 is the last slot, 4
    /// starts again at the first, and 5 gives 1, so one slot is passed and the second is current.
    /// </summary>
    [Theory]
    [InlineData(0, "CAAA")]
    [InlineData(3, "PPPC")]
    [InlineData(4, "CAAA")]
    [InlineData(5, "PCAA")]
    public void TheStartScreenShowsThePlaceInTheCycle(int level, string slots)
    {
        var g = AtLevel(level);
        var road = g.World.FindObjectOfType<UITrophyRoad>()!;
        Assert.Equal(GameManager.Instance!.LevelsInCycle, road._listLevels.Count);
        Assert.Equal(slots, Slots(road));
    }

    [Fact]
    public void TheWinScreenShowsTheLevelJustWonAsCurrentAndTheNextStartMovesOn()
    {
        var g = AtLevel(6);
        var road = g.World.FindObjectOfType<UITrophyRoad>()!;
        g.Click(GameUi.StartButtonName);
        Assert.False(road.GameObject.ActiveSelf);

        GameManager.Instance!.CurLevel!.CompleteLevel(0);
        Assert.True(road.GameObject.ActiveSelf);
        // Level 6 sits in the third slot, as 6 mod 4 is 2. Winning must not move the marker yet;
        // it moves to the fourth slot only after the next button.
        Assert.Equal("PPCA", Slots(road));

        g.WaitForButton(GameUi.NextButtonName);
        g.Click(GameUi.NextButtonName);
        Assert.Equal("PPPC", Slots(road));
    }

    [Fact]
    public void TheRewardPictureFollowsTheCycleSetupAtOnceAlsoWhileHidden()
    {
        var g = AtLevel(0);
        var gm = GameManager.Instance!;
        var road = g.World.FindObjectOfType<UITrophyRoad>()!;
        Assert.NotNull(gm.CycleSetup.Value!.FutureReward);
        Assert.Same(gm.CycleSetup.Value.FutureReward, road._futureReward!.Sprite);

        g.Click(GameUi.StartButtonName);
        Assert.False(road.GameObject.ActiveSelf);
        // A cycle with a different picture is needed, since with the same one the check below
        // would pass without any update.
        var other = g.Content.Cycles.First(c => c.FutureReward != road._futureReward.Sprite);
        gm.CycleSetup.Value = other;
        // No step runs after the assignment, so the picture has to change within it, even though
        // the road's object is inactive.
        Assert.Same(other.FutureReward, road._futureReward.Sprite);
    }
}
