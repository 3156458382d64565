/*
 * Checks the order in which the tutorial manager plays and stops its named steps, and how touches,
 * keys and card hits end the swipe step in the real game. The manager's own rules run on a small
 * Fixture, whose steps write each play and stop to a list that tests empty with Take. The later
 * tests use a full GameWorld with scripted input. One rule runs through the first group: playing a
 * step stops the current one first, even if it was already stopped by name.
 */
using System.Numerics;
using Game.Scripts.Gameplay.Tutorial;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Character;

public class TutorialTests
{
    private sealed class Fixture
    {
        public readonly World World = new();
        public readonly MemoryLogSink Log = new();
        public readonly List<string> Calls = new();
        public readonly TutorialManager Manager;

        // Steps "a" (listed twice: a1 then a2), "b" and "swipe".
        public Fixture(string? defaultStep)
        {
            World.Log.AddSink(Log.Write);
            // Inside the build scope the manager does not start yet. Its default step and list are
            // filled in after AddComponent, and the default plays only once the scope closes.
            using (World.BeginBuild())
            {
                Manager = World.CreateObject("Tutorial").AddComponent<TutorialManager>();
                Manager._defaultStep = defaultStep;
                foreach (var (name, label) in new[] { ("a", "a1"), ("b", "b"), ("swipe", "swipe"), ("a", "a2") })
                {
                    var step = World.CreateObject(label, Manager.Transform).AddComponent<PlayableTutorialStep>();
                    step._onPlay = new SceneEvent();
                    // Each pass has its own label, so a1 and a2 stay apart in the list although
                    // both are registered under the name "a".
                    step._onPlay.AddListener(() => Calls.Add("play " + label));
                    step._onStop = new SceneEvent();
                    step._onStop.AddListener(() => Calls.Add("stop " + label));
                    Manager._tutorialSteps.Add(new TutorialNameToStep(name, step));
                }
            }
        }

        public string? Current => Manager.CurrentStep?.GameObject.Name;

        /// <summary>
        /// Copies the calls before clearing them, so each assertion sees just what happened since
        /// the last Take, in order.
        /// </summary>
        public List<string> Take()
        {
            var taken = Calls.ToList();
            Calls.Clear();
            return taken;
        }
    }

    [Fact]
    public void PlayingStopsTheCurrentStepFirstAndTheFirstOfTwoEqualNamesIsUsed()
    {
        var f = new Fixture("a");
        // The default was played while the fixture was built, and the first entry named "a" won;
        // a2 is never called here.
        Assert.Equal(new[] { "play a1" }, f.Take());
        f.Manager.PlayTutorialStep("b");
        Assert.Equal(new[] { "stop a1", "play b" }, f.Take());
        Assert.Equal("b", f.Current);
    }

    [Fact]
    public void StoppingByNameKeepsTheStepCurrentSoTheNextPlayStopsItAgain()
    {
        var f = new Fixture("swipe");
        f.Take();
        f.Manager.StopTutorialStep("swipe");
        Assert.Equal(new[] { "stop swipe" }, f.Take());
        Assert.Equal("swipe", f.Current);

        f.Manager.PlayTutorialStep("b");
        Assert.Equal(new[] { "stop swipe", "play b" }, f.Take());

        // The first call stops b and clears the current step, so the second finds nothing to stop
        // and the list holds one entry.
        f.Manager.StopCurrentStep();
        f.Manager.StopCurrentStep();
        Assert.Equal(new[] { "stop b" }, f.Take());
        Assert.Null(f.Current);
    }

    [Fact]
    public void DisablingStopsTheCurrentStepAndReEnablingStopsItAgainThenPlaysTheDefault()
    {
        var f = new Fixture("a");
        f.Manager.PlayTutorialStep("swipe");
        f.Take();
        f.Manager.GameObject.SetActive(false);
        Assert.Equal(new[] { "stop swipe" }, f.Take());
        // Disabling stops the step but leaves it current. That is why enabling again stops it a
        // second time before the default plays.
        Assert.Equal("swipe", f.Current);
        f.Manager.GameObject.SetActive(true);
        Assert.Equal(new[] { "stop swipe", "play a1" }, f.Take());
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void WithoutADefaultStepEnablingPlaysNothing(string? defaultStep)
    {
        var f = new Fixture(defaultStep);
        Assert.Empty(f.Calls);
        Assert.Null(f.Current);
        // A missing default is a valid setup, so it must not be logged.
        Assert.Empty(f.Log.Entries);
    }

    [Fact]
    public void AnUnknownNameIsLoggedAsAnErrorAndPlaysOrStopsNothing()
    {
        var f = new Fixture("a");
        f.Take();
        // Names are case-sensitive, so "Swipe" does not find "swipe". The current step is stopped
        // before the lookup fails, which leaves no step current.
        f.Manager.PlayTutorialStep("Swipe");
        Assert.Equal(new[] { "stop a1" }, f.Take());
        Assert.Null(f.Current);
        f.Manager.StopTutorialStep("missing");
        Assert.Empty(f.Take());
        // One error comes from the failed play and one from the failed stop.
        Assert.Equal(2, f.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryNewTouchStopsTheSwipeStep(bool tutorialLevel)
    {
        // The shipped content opens on a tutorial level with the swipe step current; the inline
        // level has no current step.
        var g = tutorialLevel ? new GameWorld() : new GameWorld(GameWorld.WithLevels([], [GameWorld.Level(
            """{ "initialHand": ["red 3"], "finishZ": 60, "rows": [] }""")]));
        g.Step(2);
        var manager = g.World.FindObjectOfType<TutorialManager>()!;
        var swipe = manager._tutorialSteps.First(s => s.Name == "swipe").TutorialStep;
        int stops = 0;
        swipe._onStop!.AddListener(() => stops++);
        Assert.Equal(tutorialLevel ? swipe : null, manager.CurrentStep);

        for (int touch = 0; touch < 3; touch++)
        {
            g.Input.Press(new Vector2(100f + 100f * touch, 500f));
            g.Step(10);
            g.Input.Release();
            g.Step();
        }
        // One stop for each touch, however many frames it is held. On the plain level nothing is
        // current, so the stop has to go by name and not through the current step.
        Assert.Equal(3, stops);
    }

    /// <summary>
    /// Inactive objects are included because the hint must still be found once hidden, and
    /// destroyed ones are left out so that Single sees one match.
    /// </summary>
    private static GameObject SwipeHint(GameWorld g) =>
        g.World.FindObjectsOfType<Platform.UI.RectTransform>(includeInactive: true).Single(r => r.GameObject.Name == "SwipeHint" && r.IsAlive).GameObject;

    [Fact]
    public void TheSwipeHintGoesWhenTheHandFirstMeetsACard_SoNoRisingWordLandsOnIt()
    {
        var g = new GameWorld();
        g.Step(2);
        g.Click("StartButton");
        Assert.True(SwipeHint(g).ActiveSelf, "shown until the player steers");
        var hand = g.World.FindObjectOfType<Game.Scripts.Gameplay.Cards.Hand>()!;
        int hits = 0;
        // Either kind of hit counts, so the test does not depend on which card the first shipped
        // row holds.
        hand.SubscribeOnHitCorrectCard(() => hits++);
        hand.SubscribeOnHitWrongCard(() => hits++);
        // Never steered: the hand runs straight into its first row.
        g.StepUntil(() => hits > 0, what: "the first card met");
        Assert.False(SwipeHint(g).ActiveSelf);
    }

    [Fact]
    public void KeysSteerAndEndTheSwipeHint_EvenWhenTheirFingersSpotLiesOnARaycastTarget()
    {
        var g = new GameWorld();
        // Lets the horizontal axis move a pointer of its own, so the keys steer as a finger would.
        g.World.Input.AxisSteersPointer = true;
        g.Step(2);
        // A raycast-target picture over the whole screen, where the keys' finger comes down.
        using (g.World.BeginBuild())
        {
            var canvas = Platform.UI.RectTransform.Create(g.World, "Cover");
            canvas.GameObject.AddComponent<Platform.UI.Canvas>().SortingOrder = 50;
            // The picture is nearly transparent but still a raycast target, so an ordinary press
            // there would count as landing on the interface and not steer.
            Game.Scripts.UI.UiFactory.Image(Game.Scripts.UI.UiFactory.Stretch(g.World, "Over", canvas.Transform), null, new Color(1f, 1f, 1f, 0.01f), raycastTarget: true);
        }
        var holder = g.World.FindObjectOfType<Game.Scripts.Gameplay.Character.Player>()!._handHolder!;
        float x = holder.Position.X;
        g.Input.HoldKey(Platform.Input.Key.Right);
        g.Input.HorizontalAxis = 1f;
        g.Step(20);
        Assert.False(SwipeHint(g).ActiveSelf);
        Assert.True(holder.Position.X > x + 0.05f, $"the hand went from {x} to {holder.Position.X}");
    }
}
