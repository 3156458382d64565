/*
 * Checks the card sleeves from three sides: the strip panel where one is picked, the hand cards
 * that wear it, and the game manager's rule for which are unlocked. OnStartScreen puts the
 * progress into the store before the game is built, and Open and TapSleeve act on the panel and
 * wait for its motion. The tests then read the panel's own lists, where index i is sleeve i and 0
 * is the plain one that needs no win. The unlocked count is the stored level divided by four,
 * rounded down, plus one, up to nine.
 */
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform.Settings;

namespace Game.Tests.UI;

public class SleevesPanelTests
{
    /// <summary>The start screen with the player's progress at <paramref name="level"/>: one sleeve won per four levels.</summary>
    private static GameWorld OnStartScreen(int level, int? sleeve = null, int? levelToTry = null)
    {
        var store = new MemorySettingsStore();
        store.SetInt("Level", level);
        // A null sleeve leaves the key unset, as for a player who has never chosen. The level to
        // try goes to the game and not into the store, which keeps a tried level apart from real
        // progress.
        if (sleeve is int s) store.SetInt("Sleeve", s);
        var g = new GameWorld(settings: store, levelToTry: levelToTry);
        g.Step(4);
        return g;
    }

    private static UISleeves Panel(GameWorld g) => g.World.FindObjectOfType<UISleeves>()!;

    private static void Open(GameWorld g)
    {
        g.Click(SleevesPanelUi.OpenButtonName);
        g.Step(30); // "SkinBtnShow" brings the panel in
    }

    /// <summary>
    /// The steps let the tapped button finish growing, since its scale is read to three decimals
    /// right afterwards.
    /// </summary>
    private static void TapSleeve(GameWorld g, int i)
    {
        g.Click("Sleeve" + i);
        g.Step(15);
    }

    [Fact]
    public void TheSkinButtonBringsInOneWonDesignPerCycleFinishedAndTheChoiceIsStored()
    {
        var g = OnStartScreen(level: 8);
        Assert.True(Panel(g).GameObject.ActiveInHierarchy, "root");
        // Only the inner panel is switched off while closed; the root stays active.
        Assert.False(Panel(g)._panel!.ActiveSelf, "panel");
        Assert.True(Panel(g).GameObject.ActiveInHierarchy, "root active");
        Open(g);
        var panel = Panel(g);
        Assert.True(panel.IsOpen);
        Assert.Equal("Violet (worn)", panel._caption!.Value);
        // Level 8 is two finished cycles, so the plain sleeve and two won ones can be picked out
        // of nine.
        Assert.Equal([true, true, true, false, false, false, false, false, false], panel._buttons.Select(b => b.isSelectable));
        // A lock shows exactly where a sleeve cannot be picked, checked position by position.
        Assert.Equal(panel._buttons.Select(b => !b.isSelectable), panel._locks.Select(l => l.ActiveSelf));
        // Each lock names the cycle that wins it.
        Assert.Equal("CYCLE 3", panel._lockLabels[3].Value);
        Assert.Equal("CYCLE 8", panel._lockLabels[8].Value);
        Assert.True(panel._buttons[0].isSelected);

        TapSleeve(g, 2);
        Assert.Equal(2, g.Settings.GetInt("Sleeve"));
        Assert.Equal(1.15f, panel._buttons[2].Transform.LocalScale.X, 3);
        // The sleeve worn before must shrink back, so that only the new choice stands out.
        Assert.Equal(1f, panel._buttons[0].Transform.LocalScale.X, 3);

        g.Input.Wheel = 1f; // one notch brings the locked ones into view
        g.Step(1);
        // The wheel is set back to 0 after one step, or each further step would scroll another
        // notch.
        g.Input.Wheel = 0f;
        g.Step(1);
        // The content starts at maxScrollCoordX and its X falls as later sleeves come into view,
        // so one notch is minus one Spacing.
        Assert.Equal(-UISleeves.Spacing, panel._strip!.content!.Transform.LocalPosition.X - panel._strip.maxScrollCoordX, 1);
        TapSleeve(g, 3);
        // Tapping a locked sleeve keeps the earlier choice and only changes the caption to say how
        // to win it.
        Assert.Equal(2, g.Settings.GetInt("Sleeve"));
        Assert.Equal("Win it by finishing cycle 3.", panel._caption!.Value);
        g.Click(SleevesPanelUi.CloseButtonName);
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void TheFocusOfKeysWalksAlongTheStripAndScrollsItIntoView()
    {
        // Level 36 unlocks all nine, so Enter on the last one can store it.
        var g = OnStartScreen(level: 36);
        Open(g);
        var panel = Panel(g);
        float start = panel._strip!.content!.Transform.LocalPosition.X;
        void Press(Platform.Input.Key k)
        {
            g.Input.HoldKey(k);
            g.Step(1);
            g.Input.ReleaseKey(k);
            g.Step(1);
        }
        Press(Platform.Input.Key.Up); // the first key shows the focus
        // Focus is set on sleeve 0 directly, so that eight presses to the right end on sleeve 8
        // wherever the first key had put it.
        g.World.UI.Navigation.Focus(panel._buttons[0].GetComponent<Platform.UI.Button>());
        for (int i = 0; i < 8; i++) Press(Platform.Input.Key.Right);
        Assert.Equal("Sleeve8", g.World.UI.Navigation.Focused?.GameObject.Name);
        Assert.Equal(panel._strip.minScrollCoordX, panel._strip.content.Transform.LocalPosition.X, 1);
        // The strip did not begin at its far end, so reaching minScrollCoordX above was the work
        // of the moving focus.
        Assert.True(start > panel._strip.minScrollCoordX);
        Press(Platform.Input.Key.Enter);
        Assert.Equal(8, g.Settings.GetInt("Sleeve"));
    }

    [Fact]
    public void TheCaptionSpeaksOfTheDesignTheKeysFocusLandsOn_WithoutEnter()
    {
        var g = OnStartScreen(level: 8); // three designs won; the fourth is won by cycle 3
        Open(g);
        var panel = Panel(g);
        void Press(Platform.Input.Key k)
        {
            g.Input.HoldKey(k);
            g.Step(1);
            g.Input.ReleaseKey(k);
            g.Step(1);
        }
        Press(Platform.Input.Key.Up);
        g.World.UI.Navigation.Focus(panel._buttons[2].GetComponent<Platform.UI.Button>());
        g.Step(1);
        // A won sleeve that is not worn shows its bare name, without "(worn)".
        Assert.Equal("Forest", panel._caption!.Value);
        Press(Platform.Input.Key.Right);
        Assert.Equal("Sleeve3", g.World.UI.Navigation.Focused?.GameObject.Name);
        Assert.Equal("Win it by finishing cycle 3.", panel._caption.Value);
        // Moving the focus only previews: the stored choice is still 0.
        Assert.Equal(0, g.Settings.GetInt("Sleeve"));
        Press(Platform.Input.Key.Left);
        Assert.Equal("Forest", panel._caption.Value);
    }

    /// <summary>
    /// Level 12 has won three sleeves, so sleeve 3 is just within reach. Level 4 has won one, so a
    /// stored 5 is not honoured and the cards show sleeve 0.
    /// </summary>
    [Theory]
    // stored level, stored sleeve -> the sprite every hand card wears
    [InlineData(12, 3, "sleeve_3")]
    [InlineData(4, 5, "sleeve_0")] // chosen, then lost to a reset: the plain back until it is won again
    [InlineData(0, null, "sleeve_0")]
    public void EveryCardInTheHandWearsTheSleeveOnItsBackAndEdge(int level, int? sleeve, string sprite)
    {
        var g = OnStartScreen(level, sleeve);
        // Cards whose back is not enabled are left out. The check for a non-empty list matters
        // because Assert.All passes on an empty one.
        var hand = g.World.FindObjectsOfType<Card>().Where(c => c.GetComponent<CardWidget>()!._back!.Enabled).ToList();
        Assert.NotEmpty(hand);
        Assert.All(hand, c =>
        {
            var w = c.GetComponent<CardWidget>()!;
            Assert.Equal(sprite, w._back!.Sprite!.Name);
            // The last character of the sprite name is the index of the edge colour, "sleeve_3"
            // giving 3, which works while indexes have one digit.
            Assert.Equal(PlayerSettings.SleeveEdges[int.Parse(sprite[^1..])], w._edge!.Color);
        });
    }

    [Fact]
    public void ADesignWonSinceTheGameCameUp_IsAnnouncedMarkedNewAndBroughtIntoView()
    {
        // Level 24 means sleeves 1 to 6 were won before this game started, and those must not be
        // announced as new.
        var g = OnStartScreen(level: 24);
        Open(g);
        var panel = Panel(g);
        var fly = UIFlyText.Instance!;
        Assert.False(fly._animator!.GameObject.ActiveSelf);
        Assert.All(panel._newBadges, b => Assert.False(b?.ActiveSelf == true));
        g.Click(SleevesPanelUi.CloseButtonName);

        // The level changes while the game runs and the panel is closed: 28 / 4 = 7, so sleeve 7
        // is the new one found at the next opening.
        g.Settings.SetInt("Level", 28); // the seventh cycle finished
        Open(g);
        Assert.True(fly._animator.GameObject.ActiveSelf);
        Assert.True(panel._buttons[7].isSelectable);
        // FindIndex returns the first badge that shows, so 7 also proves that no earlier sleeve is
        // marked. An entry may be null and then counts as not shown.
        Assert.Equal(7, panel._newBadges.FindIndex(b => b?.ActiveSelf == true));
        Assert.Equal("New! Tap it to wear it.", panel._caption!.Value);
        // The button's place in the content plus the content's own offset gives its place in the
        // strip's view, which must be within one Spacing of the origin.
        float centre = panel._buttons[7].Transform.LocalPosition.X + panel._strip!.content!.Transform.LocalPosition.X;
        Assert.InRange(centre, -UISleeves.Spacing, UISleeves.Spacing);

        TapSleeve(g, 7);
        Assert.Equal(7, g.Settings.GetInt("Sleeve"));
        // Wearing the sleeve uses up its "new" mark.
        Assert.False(panel._newBadges[7]!.ActiveSelf);
    }

    [Fact]
    public void TheArrowsAtTheStripsEnds_ShowWhereMoreLies_AndStepItAlong()
    {
        var g = OnStartScreen(level: 0);
        Open(g);
        var panel = Panel(g);
        var strip = panel._strip!;
        Assert.Equal((false, true), (panel._cueLeft!.ActiveSelf, panel._cueRight!.ActiveSelf));

        g.Click("ScrollRight");
        g.Step(1);
        Assert.Equal(strip.maxScrollCoordX - UISleeves.Spacing, strip.content!.Transform.LocalPosition.X, 1);
        Assert.Equal((true, true), (panel._cueLeft.ActiveSelf, panel._cueRight.ActiveSelf));

        // Clicks on until the right arrow goes out, which it must do at the far end; that is also
        // what ends the loop.
        while (panel._cueRight.ActiveSelf) { g.Click("ScrollRight"); g.Step(1); }
        Assert.Equal(strip.minScrollCoordX, strip.content.Transform.LocalPosition.X, 1);
        Assert.True(panel._cueLeft.ActiveSelf);
    }

    /// <summary>
    /// Level 3 has finished no cycle and leaves the plain sleeve alone. Level 35 gives 35 / 4 = 8
    /// won plus the plain one, which is all nine, so level 36 adds nothing.
    /// </summary>
    [Theory]
    // the player's stored level (and a level tried) -> sleeves worn-able, the plain one included
    [InlineData(0, null, 1)]
    [InlineData(3, null, 1)]
    [InlineData(4, null, 2)]
    [InlineData(35, null, 9)] // the last cycle of the season wins the season's crown, no sleeve
    [InlineData(36, null, 9)]
    [InlineData(0, 36, 1)] // trying a late level wins nothing
    public void SleevesAreWonOnePerCycleFinished_AllOfThemInTheFirstSeason(int level, int? tried, int unlocked)
    {
        var g = OnStartScreen(level, levelToTry: tried);
        var gm = GameManager.Instance!;
        Assert.Equal(unlocked, Enumerable.Range(0, PlayerSettings.SleeveCount).Count(gm.IsSleeveUnlocked));

        // Each sleeve is the reward of one cycle the first season finishes.
        var content = g.Content;
        // Tutorials count towards the season's cycles along with the levels, and an unfinished
        // cycle is dropped by the integer division.
        int seasonCycles = (content.Tutorials.Count + content.Levels.Count) / content.Progression.LevelsInCycle;
        // Sleeve 0 is skipped because no cycle wins it. Cycles count from 0 here, so the last one
        // allowed is seasonCycles - 1.
        Assert.All(Enumerable.Range(1, PlayerSettings.SleeveCount - 1), s => Assert.InRange(gm.CycleWinning(s), 0, seasonCycles - 1));
    }
}
