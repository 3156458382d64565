/*
 * Checks how the manager and its HUD respond to card gains and losses, key T, level completion,
 * game over and retry, and how the HUD drives its panels, labels and gem count. A test builds a
 * fresh VariantWorld, adds a HUD and often a manager, steps once so that they start, then triggers
 * something and looks at the objects after a counted number of frames. Delays are bracketed by one
 * check just before the moment and one just after. The HUD and manager are also reached through
 * static Instance fields, so creation order and scene changes matter.
 */
using System.Numerics;
using Platform;
using Platform.Input;
using Platform.Rendering;

namespace Game.Tests.Variant;

public class HudAndManagerTests
{
    private static readonly Color Yellow = HandCardsManager.Yellow;

    /// <summary>
    /// The start count is set after the manager is built but before the first step, because the
    /// manager passes it to the counter as it starts: with 3, the counter already reads "3" when
    /// this returns.
    /// </summary>
    private static (VariantWorld v, GameManagerFromPublisher gm, UiHandler hud) Scene(int startCount = 3, bool startPanel = false)
    {
        var v = new VariantWorld();
        var hud = v.Hud(startPanel);
        var gm = v.Manager();
        gm.StartingCardsCount = startCount;
        v.Step();
        return (v, gm, hud);
    }

    /// <summary>
    /// Each pop-up's life counts from its own creation. The first is 30 + 57 = 87 frames old (1.45
    /// s) when two are still expected, and 93 (1.55 s) when it must be gone. The second, 30 frames
    /// younger, is then at 63 and goes within the last 30.
    /// </summary>
    [Fact]
    public void AnIncrementRaisesTheCounterAndShowsOneColouredPopUpAtTheOriginForOneAndAHalfSeconds()
    {
        var (v, gm, hud) = Scene(startCount: 3);
        Assert.Equal("3", hud.cardCounter!.Value);

        gm.IncrementCards(2, Yellow);
        Assert.Equal(5, gm.CurrentCardCount);
        Assert.Equal("5", hud.cardCounter.Value);
        var popUp = Assert.Single(v.PopUps());
        Assert.Equal("+2", popUp.text!.Value);
        Assert.Equal(Yellow, popUp.text.Color);
        // The handler component sits on the canvas object, so the pop-up hangs under the canvas,
        // not under the HUD panel that holds the origin. That is why the next check compares world
        // positions.
        Assert.Equal(hud.Transform, popUp.Transform.Parent);
        Assert.True(Vector3.Distance(hud.popUpTextOrigin!.Position, popUp.Transform.Position) < 1e-3f);

        v.StepSeconds(0.5f);
        gm.IncrementCards(1, Yellow); // a second one, half a second younger
        Assert.Equal(2, v.PopUps().Count);
        // The first pop-up is half a second old here and must still stand where the new one
        // appears, so its root may not drift while it is shown.
        Assert.True(Vector3.Distance(v.PopUps()[0].Transform.Position, v.PopUps()[1].Transform.Position) < 1e-3f);

        v.StepSeconds(0.95f);
        Assert.Equal(2, v.PopUps().Count);
        v.StepSeconds(0.1f);
        Assert.Equal("+1", Assert.Single(v.PopUps()).text!.Value);
        v.StepSeconds(0.5f);
        Assert.Empty(v.PopUps());
    }

    /// <summary>
    /// The counter shows the total and the pop-up the change. Both read "-1" here because the count
    /// started at 0: 0 - 1 = -1.
    /// </summary>
    [Fact]
    public void ADecrementShowsAMinusAndIsNotClampedAtZero()
    {
        var (v, gm, hud) = Scene(startCount: 0);
        gm.DecrementCards(1, HandCardsManager.Blue);
        Assert.Equal(-1, gm.CurrentCardCount);
        Assert.Equal("-1", hud.cardCounter!.Value);
        var popUp = Assert.Single(v.PopUps());
        Assert.Equal("-1", popUp.text!.Value);
        Assert.Equal(HandCardsManager.Blue, popUp.text.Color);
    }

    [Fact]
    public void KeyTStopsNewSpeedLineParticlesWithoutStoppingTheSystems()
    {
        var (v, gm, _) = Scene();
        var lines = new[] { "A", "B" }.Select(n =>
        {
            var ps = v.World.CreateObject("SpeedLines" + n).AddComponent<ParticleSystem>();
            ps.EmissionRate = 30f;
            return ps;
        }).ToArray();
        gm.speedLines = lines;
        // Ten frames at 30 particles a second make about five particles, so the later checks have
        // some still in flight to find.
        v.Step(10);
        Assert.All(lines, l => Assert.True(l.ParticleCount > 0));

        v.Input.HoldKey(Key.T);
        v.Step();
        Assert.All(lines, l => Assert.Equal(0f, l.EmissionRate));
        Assert.All(lines, l => Assert.True(l.IsPlaying && l.ParticleCount > 0)); // the lines on screen fly out

        // Releasing and holding again gives a second press. The rate must still be 0 afterwards,
        // so the key is not a toggle, and completing the level must neither stop the systems nor
        // restore their rate.
        v.Input.ReleaseKey(Key.T);
        v.Step();
        v.Input.HoldKey(Key.T);
        v.Step();
        gm.ShowLevelComplete();
        Assert.All(lines, l => Assert.True(l.IsPlaying && l.EmissionRate == 0f));
    }

    /// <summary>
    /// Counted from the call, the confetti must appear between frames 42 and 48 (0.7 to 0.8 s) and
    /// the panel between frames 162 and 168 (2.7 to 2.8 s).
    /// </summary>
    [Fact]
    public void LevelCompleteShowsConfettiThenThePanelWithTheCoinsPrefixedAndKeepsTheScene()
    {
        var (v, gm, hud) = Scene();
        var confetti = v.World.CreateObject("Confetti");
        // Switched off first, so that finding it active later shows that the manager turned it on.
        confetti.SetActive(false);
        gm.confetti = confetti;
        hud.textCoins!.Value = "30";

        gm.ShowLevelComplete();
        v.StepSeconds(0.7f);
        Assert.False(confetti.ActiveSelf);
        v.StepSeconds(0.1f);
        Assert.True(confetti.ActiveSelf);
        v.StepSeconds(1.9f);
        Assert.False(hud.panelLevelCompleted!.ActiveSelf);
        v.StepSeconds(0.1f);
        Assert.True(hud.panelLevelCompleted.ActiveSelf);
        Assert.Equal("+30", hud.textCoinsLevelCompleted!.Value);
        Assert.False(hud.cardCounterContainer!.ActiveSelf);
        Assert.True(hud.HUD!.ActiveSelf);

        // A scene load would destroy the manager, so its being alive five seconds later shows that
        // completion alone loads nothing.
        v.StepSeconds(5f);
        Assert.True(gm.IsAlive);
    }

    /// <summary>
    /// The HUD gives way to the game-over panel between frames 48 and 54 (0.8 to 0.9 s) after the
    /// call, and the first scene loads between frames 198 and 204 (3.3 to 3.4 s).
    /// </summary>
    [Fact]
    public void GameOverHidesTheHudThenLoadsTheFirstSceneWithoutAnyPress()
    {
        var v = new VariantWorld();
        var first = v.World.Scenes.Register("First", w => w.CreateObject("FirstSceneMarker"));
        // The HUD and manager are made by the scene's own build callback, so they belong to "Run"
        // and are destroyed when another scene replaces it.
        v.World.Scenes.Register("Run", w => { v.Hud(); v.Manager(); });
        v.World.Scenes.LoadImmediately("Run");
        v.Step();
        var hud = UiHandler.Instance!;
        var counter = hud.cardCounterContainer!;

        GameManagerFromPublisher.Instance!.ShowLevelGameOver();
        v.StepSeconds(0.8f);
        Assert.True(hud.HUD!.ActiveSelf);
        v.StepSeconds(0.1f);
        Assert.False(hud.HUD.ActiveSelf);
        Assert.True(hud.panelLevelGameOver!.ActiveSelf);
        Assert.True(counter.ActiveSelf); // hidden with the HUD, not on its own

        v.StepSeconds(2.4f);
        Assert.Equal("Run", v.World.Scenes.ActiveSceneName);
        v.StepSeconds(0.1f);
        Assert.Equal(first, v.World.Scenes.ActiveSceneIndex);
        // "First" builds neither a HUD nor a manager, so null here means that the old ones gave up
        // the shared fields when their scene went away.
        Assert.Null(UiHandler.Instance);
        Assert.Null(GameManagerFromPublisher.Instance);
    }

    /// <summary>
    /// "Run" is registered second, so a retry that went to the first scene instead of the active
    /// one would land on another index and fail. The coin text written before the click must not
    /// carry over to the new HUD.
    /// </summary>
    [Fact]
    public void RetryReloadsTheActiveSceneByItsBuildIndex()
    {
        var v = new VariantWorld();
        v.World.Scenes.Register("First", _ => { });
        int run = v.World.Scenes.Register("Run", w => { v.Hud(); v.Manager(); });
        v.World.Scenes.LoadImmediately("Run");
        v.Step();
        var before = UiHandler.Instance!;
        before.textCoins!.Value = "12";

        before.buttonRetry!.OnClick.Invoke();
        v.Step();
        Assert.Equal(run, v.World.Scenes.ActiveSceneIndex);
        Assert.False(before.IsAlive);
        Assert.NotSame(before, UiHandler.Instance);
        Assert.Equal("", UiHandler.Instance!.textCoins!.Value);
    }

    /// <summary>
    /// The fill is the value itself, or 1 - value when inverted: 0.25 gives 0.75, and a full 1
    /// gives 0. The setter is static and finds the bar through the shared instance, which Scene has
    /// just set up.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true, 0.75f)]
    [InlineData(0.25f, false, 0.25f)]
    [InlineData(1f, true, 0f)]
    public void TheProgressBarFillsByTheValueOrItsComplement(float value, bool invert, float fill)
    {
        var (_, _, hud) = Scene();
        UiHandler.ProgressBarSetValue(value, invert);
        Assert.Equal(fill, hud.progressBarFG!.FillAmount, 5);
    }

    /// <summary>
    /// The index counts from zero. The HUD builder assigns no labels, so these strings come from
    /// the list that UiHandler brings itself.
    /// </summary>
    [Theory]
    [InlineData(0, "1st")]
    [InlineData(1, "2nd")]
    [InlineData(2, "3rd")]
    public void PlaceLabelsComeFromTheList(int index, string label)
    {
        var (_, _, hud) = Scene();
        hud.SetPlaceText(index);
        Assert.Equal(label, hud.racePositionText!.Value);
    }

    /// <summary>
    /// With the switch on, the panel is shown at the start whatever its authored state, and hidden
    /// after 180 frames; the checks fall at frames 175 and 187. With the switch off, the authored
    /// state is left alone throughout.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void TheStartPanelIsShownForThreeSecondsOnlyWhenEnabled(bool enabled, bool authoredActive)
    {
        var v = new VariantWorld();
        var hud = v.Hud(enableStartPanel: enabled);
        hud.panelStart!.SetActive(authoredActive);
        v.Step();
        Assert.Equal(enabled || authoredActive, hud.panelStart.ActiveSelf);
        v.StepSeconds(2.9f);
        Assert.Equal(enabled || authoredActive, hud.panelStart.ActiveSelf);
        v.StepSeconds(0.2f);
        Assert.Equal(!enabled && authoredActive, hud.panelStart.ActiveSelf);
    }

    [Fact]
    public void SwitchesHideTheirPanelsAndTheCoinSwitchOfTheSharedHudRulesTheCompletePanel()
    {
        var v = new VariantWorld();
        var hud = v.Hud();
        // Set before the first step, because the HUD applies its switches to the panels as it
        // starts.
        hud.enableCoins = hud.enableProgressBar = hud.enableTextLevel = hud.enableTextOther = false;
        var second = v.Hud();
        // On for this HUD but off for the shared one, so the two coin panels checked at the end
        // reveal which switch each of them obeys.
        second.enableCoins = true;
        v.Step();
        Assert.False(hud.panelCoins!.ActiveSelf);
        Assert.False(hud.panelProgressBar!.ActiveSelf);
        Assert.False(hud.panelTextLevel!.ActiveSelf);
        Assert.False(hud.textOther!.GameObject.ActiveSelf);
        Assert.True(second.panelCoins!.ActiveSelf);
        Assert.False(second.panelCoinsLevelCompleted!.ActiveSelf); // decided by the shared HUD's switch
    }

    [Fact]
    public void ASecondHudDoesNotTakeOverTheSharedInstance()
    {
        var v = new VariantWorld();
        var first = v.Hud();
        var second = v.Hud();
        v.Step();
        Assert.Same(first, UiHandler.Instance);
        // The completion text is made from the coin label at the moment of the call: "7" becomes
        // "+7" and stays so when the label changes to "9" afterwards.
        first.textCoins!.Value = "7";
        UiHandler.ShowLevelComplete();
        UiHandler.CoinsSetValue = "9";
        UiHandler.OtherTextSetValue = "go";
        Assert.True(first.panelLevelCompleted!.ActiveSelf);
        Assert.Equal("+7", first.textCoinsLevelCompleted!.Value);
        Assert.Equal(("9", "go"), (first.textCoins.Value, first.textOther!.Value));
        Assert.False(second.panelLevelCompleted!.ActiveSelf);
        Assert.Equal("", second.textCoins!.Value);
    }

    /// <summary>
    /// A flight of 0.5 s takes 30 frames. After 27 neither gem is counted and after 33 both are,
    /// although the two start at different distances from the icon.
    /// </summary>
    [Fact]
    public void EachFinishedFeedbackFlightCountsOneGemOnTheHud()
    {
        var v = new VariantWorld();
        var hud = v.Hud();
        var canvas = hud.Transform;
        var icon = Platform.UI.RectTransform.Create(v.World, "Icon", canvas);
        icon.AnchoredPosition = new Vector2(200f, 400f);
        var feedback = v.World.CreateObject("Feedback", canvas).AddComponent<CollectibleVisualFeedback>();
        feedback.canvas = canvas;
        feedback.UIIconTransform = icon;
        feedback.feedbackDuration = 0.5f;
        feedback.feedbackImageTemplate = new Template("Flying", r => r.AddComponent<Platform.UI.RectTransform>());
        v.Step();
        Assert.Equal("0", hud.gemCountText!.Value);
        v.StepSeconds(0.2f);
        Assert.Equal(icon.Transform.Position, feedback.screenDestination);

        feedback.ShowFeedback(new Vector3(10f, 10f, 0f));
        feedback.ShowFeedback(new Vector3(500f, 10f, 0f));
        // ToList fixes the two objects now. A lazy query would run again at the final check, after
        // they have been destroyed.
        var flying = v.World.AllObjects().Where(o => o.Name == "Flying").ToList();
        Assert.Equal(2, flying.Count);
        v.StepSeconds(0.45f);
        Assert.Equal("0", hud.gemCountText.Value);
        v.StepSeconds(0.1f);
        Assert.Equal(2, hud.gemCount);
        Assert.Equal("2", hud.gemCountText.Value);
        Assert.All(flying, f => Assert.False(f.IsAlive));
    }
}
