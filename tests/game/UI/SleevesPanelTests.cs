using Game.Scripts.Gameplay.Cards;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform.Settings;

namespace Game.Tests.UI;

public class SleevesPanelTests
{
    private static GameWorld OnStartScreen(int upgradeLevel, int? sleeve = null)
    {
        var store = new MemorySettingsStore();
        store.SetInt("UpgradeElement", upgradeLevel);
        if (sleeve is int s) store.SetInt("Sleeve", s);
        var g = new GameWorld(settings: store);
        g.Step(4);
        return g;
    }

    private static UISleeves Panel(GameWorld g) => g.World.FindObjectOfType<UISleeves>()!;

    private static void Open(GameWorld g)
    {
        g.Click(SleevesPanelUi.OpenButtonName);
        g.Step(30); // "SkinBtnShow" brings the panel in
    }

    private static void TapSleeve(GameWorld g, int i)
    {
        g.Click("Sleeve" + i);
        g.Step(15);
    }

    [Fact]
    public void TheSkinButtonBringsInOneUnlockedDesignPerUpgradeLevelAndTheChoiceIsStored()
    {
        var g = OnStartScreen(upgradeLevel: 2);
        Assert.True(Panel(g).GameObject.ActiveInHierarchy, "root");
        Assert.False(Panel(g)._panel!.ActiveSelf, "panel");
        Assert.True(Panel(g).GameObject.ActiveInHierarchy, "root active");
        Open(g);
        var panel = Panel(g);
        Assert.True(panel.IsOpen);
        Assert.Equal("Violet (worn)", panel._caption!.Value);
        Assert.Equal([true, true, true, false, false, false, false, false], panel._buttons.Select(b => b.isSelectable));
        Assert.Equal(panel._buttons.Select(b => !b.isSelectable), panel._locks.Select(l => l.ActiveSelf));
        Assert.True(panel._buttons[0].isSelected);

        TapSleeve(g, 2);
        Assert.Equal(2, g.Settings.GetInt("Sleeve"));
        Assert.Equal(1.15f, panel._buttons[2].Transform.LocalScale.X, 3);
        Assert.Equal(1f, panel._buttons[0].Transform.LocalScale.X, 3);

        g.Input.Wheel = 1f; // one notch brings the locked ones into view
        g.Step(1);
        g.Input.Wheel = 0f;
        g.Step(1);
        Assert.Equal(-UISleeves.Spacing, panel._strip!.content!.Transform.LocalPosition.X - panel._strip.maxScrollCoordX, 1);
        TapSleeve(g, 3);
        Assert.Equal(2, g.Settings.GetInt("Sleeve"));
        Assert.Contains("Locked", panel._caption!.Value);
        g.Click(SleevesPanelUi.CloseButtonName);
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void TheFocusOfKeysWalksAlongTheStripAndScrollsItIntoView()
    {
        var g = OnStartScreen(upgradeLevel: 7);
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
        g.World.UI.Navigation.Focus(panel._buttons[0].GetComponent<Platform.UI.Button>());
        for (int i = 0; i < 7; i++) Press(Platform.Input.Key.Right);
        Assert.Equal("Sleeve7", g.World.UI.Navigation.Focused?.GameObject.Name);
        Assert.Equal(panel._strip.minScrollCoordX, panel._strip.content.Transform.LocalPosition.X, 1);
        Assert.True(start > panel._strip.minScrollCoordX);
        Press(Platform.Input.Key.Enter);
        Assert.Equal(7, g.Settings.GetInt("Sleeve"));
    }

    [Theory]
    // level, stored sleeve -> the sprite every hand card wears
    [InlineData(3, 3, "sleeve_3")]
    [InlineData(1, 5, "sleeve_0")] // chosen, then lost to a reset: the plain back until it is won again
    [InlineData(0, null, "sleeve_0")]
    public void EveryCardInTheHandWearsTheSleeveOnItsBackAndEdge(int level, int? sleeve, string sprite)
    {
        var g = OnStartScreen(level, sleeve);
        var hand = g.World.FindObjectsOfType<Card>().Where(c => c.GetComponent<CardWidget>()!._back!.Enabled).ToList();
        Assert.NotEmpty(hand);
        Assert.All(hand, c =>
        {
            var w = c.GetComponent<CardWidget>()!;
            Assert.Equal(sprite, w._back!.Sprite!.Name);
            Assert.Equal(PlayerSettings.SleeveEdges[int.Parse(sprite[^1..])], w._edge!.Color);
        });
    }

    [Fact]
    public void AWonDesignIsAnnouncedByTheFlyingTextTheNextTimeThePanelOpens()
    {
        var g = OnStartScreen(upgradeLevel: 0);
        Open(g);
        var fly = UIFlyText.Instance!;
        Assert.False(fly._animator!.GameObject.ActiveSelf);
        g.Click(SleevesPanelUi.CloseButtonName);
        g.Settings.SetInt("UpgradeElement", 1);
        Open(g);
        Assert.True(fly._animator.GameObject.ActiveSelf);
        Assert.True(Panel(g)._buttons[1].isSelectable);
    }
}
