/*
 * Checks several small screen pieces: the haptics button, the level title, the flying text, the
 * lose screen and the coin counter. Most tests run in a full GameWorld that is stepped and
 * clicked, while the flying text gets a bare World with a hand-made animator. Where the order or
 * number of events matters, they are recorded, either as haptic pulses or by a probe component,
 * and the whole record is compared.
 */
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform;
using Platform.Animation;
using Platform.Services;
using Platform.Settings;

namespace Game.Tests.UI;

public class SimpleScreensTests
{
    [Fact]
    public void TheHapticsButtonStartsFromTheStoredSwitchAndPulsesOnlyWhenSwitchingOn()
    {
        var store = new MemorySettingsStore();
        store.SetInt("HapticEnabled", 0);
        var g = new GameWorld(settings: store);
        g.Step(2);
        var go = g.World.CreateObject("HapticButton");
        var image = g.World.CreateObject("On", go.Transform);
        var button = go.AddComponent<UIButtonHaptic>();
        // The image has to be assigned before the next step, in which the new button takes over
        // the stored value and shows it.
        button._hapticOnImage = image;
        g.Step();
        Assert.False(image.ActiveSelf);
        // Taking over a stored "off" must hide the image without a pulse.
        Assert.Empty(g.Haptics.Pulses);

        button.OnClickBtn();
        Assert.Equal(1, store.GetInt("HapticEnabled"));
        Assert.True(image.ActiveSelf);
        Assert.Equal(new[] { (HapticKind.MediumImpact, false) }, g.Haptics.Pulses);

        button.OnClickBtn();
        Assert.Equal(0, store.GetInt("HapticEnabled"));
        Assert.False(image.ActiveSelf);
        // Still the one pulse from the first click: switching off adds none.
        Assert.Single(g.Haptics.Pulses);
    }

    [Fact]
    public void TheHapticsButtonPulsesOnceWhenItFirstBecomesActiveWithHapticsOn()
    {
        var g = new GameWorld();
        g.Step(2);
        var go = g.World.CreateObject("HapticButton");
        var image = g.World.CreateObject("On", go.Transform);
        // The image starts hidden, so finding it active later proves that the button switched it
        // on.
        image.SetActive(false);
        go.AddComponent<UIButtonHaptic>()._hapticOnImage = image;
        // Several steps with a single pulse expected show that the pulse belongs to becoming
        // active and is not repeated each frame.
        g.Step(3);
        Assert.True(image.ActiveSelf);
        Assert.Equal(new[] { (HapticKind.MediumImpact, false) }, g.Haptics.Pulses);
    }

    /// <summary>Reads the title text at the moment its object becomes active.</summary>
    private sealed class TextOnEnable : Component
    {
        public Platform.UI.Text? Text;
        public List<string> Seen = new();
        /// <summary>
        /// Text is set only after the component has been added, so an enable that comes earlier
        /// finds null and is not recorded.
        /// </summary>
        protected override void OnEnable() { if (Text != null) Seen.Add(Text.Value); }
    }

    [Fact]
    public void TheLevelTitleIsWrittenBeforeItBecomesVisible()
    {
        var g = new GameWorld();
        g.Step(2);
        var title = g.World.FindObjectOfType<UILevelTitle>()!;
        Assert.Equal("Level 1", title.titleText!.Value);
        var probe = title.GameObject.AddComponent<TextOnEnable>();
        probe.Text = title.titleText;

        g.Click(GameUi.StartButtonName);
        // The argument picks the outcome: 0 is a win and leads to the next button, while 1 brings
        // up the lose screen.
        GameManager.Instance!.CurLevel!.CompleteLevel(0);
        Assert.False(title.GameObject.ActiveSelf);
        g.WaitForButton(GameUi.NextButtonName);
        g.Click(GameUi.NextButtonName);

        // If the title were shown first and written afterwards, the probe would have recorded
        // "Level 1". A single entry also means that the title was enabled only once.
        Assert.Equal(new[] { "Level 2" }, probe.Seen);
    }

    [Fact]
    public void TheFlyTextHidesOnShowAndRestartsFromTheBeginningOnEveryPlay()
    {
        var world = new World();
        var element = world.CreateObject("FlyText").AddComponent<UIFlyText>();
        var animGo = world.CreateObject("Animated", element.Transform);
        var animator = animGo.AddComponent<Animator>();
        var controller = new AnimatorController("Fly");
        controller.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        controller.AddState("FlyText", new AnimationClip("FlyText", 1f));
        animator.Controller = controller;
        element._animator = animator;

        element.Show();
        Assert.True(element.GameObject.ActiveSelf);
        // Show activates the element itself but keeps its animated child hidden until Play.
        Assert.False(animGo.ActiveSelf);

        element.Play();
        Assert.True(animGo.ActiveSelf);
        Assert.True(animator.IsInState("FlyText"));
        for (int i = 0; i < 20; i++) world.Tick(GameWorld.Dt);
        // The clip must be well under way here, otherwise the return to 0 after the second Play
        // would prove nothing.
        Assert.True(animator.NormalizedTime > 0.2f);

        element.Play();
        Assert.True(animator.IsInState("FlyText"));
        Assert.Equal(0f, animator.NormalizedTime);
    }

    [Fact]
    public void TheLoseScreenPlaysItsPanelAnimationAndTheCoinCounterRefreshesOnRequest()
    {
        var g = new GameWorld();
        g.Step(2);
        g.Click(GameUi.StartButtonName);
        GameManager.Instance!.CurLevel!.CompleteLevel(1);
        var lose = g.World.FindObjectOfType<UILoseScreen>()!;
        Assert.True(lose._animator!.IsInState("ShowPanel"));
        // No step has run since the level ended, so the animation must stand exactly at its
        // beginning.
        Assert.Equal(0f, lose._animator.NormalizedTime);

        var coins = UICoins.Instance!;
        GameManager.Instance.Coins = 310;
        // Setting the coins does not touch the label. It keeps the old text until UpdateText is
        // called.
        Assert.Equal("0", coins._textCoinsCnt!.Value);
        coins.UpdateText();
        Assert.Equal("310", coins._textCoinsCnt.Value);
    }
}
