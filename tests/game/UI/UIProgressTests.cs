/*
 * Pins how the level progress bar moves, what text it shows for the cards left, and when it hides
 * or resets. Most tests build a world through EmptyTrack, feed values to UIProgress.UpdateProgress
 * and read the slider after stepping frames. UIProgress and GameManager are reached through static
 * instances, so a world must exist before either is used. The last test plays the shipped levels
 * instead, because it needs a second level to move on to.
 */
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.UI;

public class UIProgressTests
{
    // A level with nothing on the track, so only the test reports progress.
    private static GameWorld EmptyTrack(bool start)
    {
        var level = GameWorld.Level("""{ "initialHand": ["red 3", "red 4"], "finishZ": 60, "rows": [] }""");
        var g = new GameWorld(GameWorld.WithLevels([], [level]));
        g.Step(2);
        if (start) g.Click(GameUi.StartButtonName);
        return g;
    }

    private static float Bar => UIProgress.Instance!._slider!.Value;

    /// <summary>
    /// The text treats zero and below alike, but the event needs an exact zero, hence the -2 row
    /// with its 0 events. The bar's object is still inactive here, so the call has to work while
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(3, "3 cards left", 0)]
    [InlineData(2, "2 cards left", 0)]
    [InlineData(1, "1 card left", 0)]
    [InlineData(0, "no cards left", 1)]
    [InlineData(-2, "no cards left", 0)]
    public void TheTextNamesTheCardsLeftAndOnlyZeroRaisesTheNoCardsEvent(int cardsLeft, string text, int events)
    {
        EmptyTrack(start: false);
        var progress = UIProgress.Instance!;
        int raised = 0;
        // A fresh event holds just the counting listener, so nothing else reacts to it.
        progress._onNoCardsLeft = new SceneEvent();
        progress._onNoCardsLeft.AddListener(() => raised++);
        Assert.False(progress.GameObject.ActiveSelf);

        progress.UpdateProgress(0.5f, cardsLeft);

        Assert.Equal(text, progress._text!.Value);
        Assert.Equal(events, raised);
    }

    /// <summary>
    /// Each eased frame covers 15% of what remains: 0.9 * 0.15 = 0.135, then 0.135 + 0.765 * 0.15 =
    /// 0.24975. After the fourth frame the gap is about 0.47, small enough to be closed in one
    /// jump.
    /// </summary>
    [Fact]
    public void ABigRiseIsEasedInFifteenPercentStepsThenTakenInOneJump()
    {
        var g = EmptyTrack(start: true);
        Assert.Equal(0f, Bar);
        UIProgress.Instance!.UpdateProgress(0.9f, 1);
        var values = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            g.Step();
            values.Add(Bar);
        }
        float[] expected = [0.135f, 0.24975f, 0.3472875f, 0.4301944f, 0.9f, 0.9f];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], values[i], 5);
        Assert.Equal(0.9f, values[4]);
    }

    /// <summary>
    /// A rise of exactly 0.5 still counts as small, and a negative progress shows as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, 0.3f)]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(0.8f, 0.2f, 0.2f)]
    [InlineData(0.6f, -0.5f, 0f)]
    public void SmallRisesAndAllFallsAreShownAtOnce(float from, float to, float shown)
    {
        var g = EmptyTrack(start: true);
        UIProgress.Instance!.UpdateProgress(from, 2);
        // Gives an eased start time to settle: 0.8 needs three eased frames and a jump.
        g.Step(20);
        Assert.Equal(from, Bar);
        UIProgress.Instance.UpdateProgress(to, 2);
        g.Step();
        Assert.Equal(shown, Bar);
    }

    [Fact]
    public void TheBarHidesOnLevelInitAndShowsResetWhenTheActionPhaseStarts()
    {
        var g = EmptyTrack(start: false);
        var progress = UIProgress.Instance!;
        Assert.False(progress.GameObject.ActiveSelf);
        // Moves the slider off zero so that the reset at the start is visible.
        progress._slider!.Value = 0.7f;
        progress.UpdateProgress(0.4f, 2);
        var atStart = new List<(bool, float)>();
        GameManager.Instance!.SubscribeToOnActionPhaseStarted(() => atStart.Add((progress.GameObject.ActiveSelf, Bar)));

        g.Click(GameUi.StartButtonName);
        Assert.Equal(new[] { (true, 0f) }, atStart);
        Assert.Equal(0.4f, Bar); // the destination is kept and reached after the reset

        // Hidden by the level-init announcement itself, before the state machine switches.
        bool? activeAtInit = null;
        GameManager.Instance.SubscribeOnLevelInit(() => activeAtInit = progress.GameObject.ActiveSelf);
        GameManager.Instance.Init();
        Assert.False(activeAtInit);
        Assert.False(progress.GameObject.ActiveSelf);
    }

    [Fact]
    public void EachNewLevelReportsItsStartingCountBeforeTheActionPhase()
    {
        var g = new GameWorld();
        g.Step(2);
        var progress = UIProgress.Instance!;
        Assert.Equal($"{g.Content.Tutorials[0].InitialHand.Count} cards left", progress._text!.Value);

        g.Click(GameUi.StartButtonName);
        // Leaves a destination of 0.9 behind, which the next level must clear to 0.
        progress.UpdateProgress(0.9f, 1);
        GameManager.Instance!.CurLevel!.CompleteLevel(0);
        g.WaitForButton(GameUi.NextButtonName);
        g.Click(GameUi.NextButtonName);
        g.Step();
        Assert.Equal($"{g.Content.Tutorials[1].InitialHand.Count} cards left", progress._text.Value);
        Assert.Equal(0f, progress.DestinationValue);
    }
}
