/*
 * Checks one subscription contract against ten event names. Make builds a fresh owner for a name
 * and returns a Source, which pairs a way to subscribe a recorder with a way to raise the event.
 * The theory subscribes A, B, A through that Source, disposes the first handle and reads the order
 * from a log. The last test works on HandlerList directly, where Remove by value, handles and
 * snapshots can be mixed.
 */
using Game.Scripts.Gameplay.Animations;
using Game.Scripts.Gameplay.Observables;
using Game.Scripts.Utils;
using Game.Tests.Cards;
using Game.Tests.Support;
using Platform;
using static Game.Tests.Cards.LevelRun;

namespace Game.Tests.Core;

/// <summary>Every event owner's handles remove exactly their own registration, and handlers run in subscription order.</summary>
public class SubscriptionOrderTests
{
    /// <summary>One event of one owner: how to subscribe a parameterless recorder, and how to make the owner raise it.</summary>
    private sealed record Source(Func<Action, Disposable> Subscribe, Action Raise);

    /// <summary>Wraps each recorder once, so subscribing it twice passes the very same handler object twice.</summary>
    private static Func<Action, T> Once<T>(Func<Action, T> wrap) where T : Delegate
    {
        // Keyed by the recorder delegate, so a second request with the same recorder gets the
        // stored wrapper. A fresh lambda per call would be a different delegate, and the case of
        // two equal registrations would go untested.
        var made = new Dictionary<Action, T>();
        return call => made.TryGetValue(call, out var h) ? h : made[call] = wrap(call);
    }

    /// <summary>
    /// Builds the world or object that the named event needs and hands back its subscribe method
    /// and trigger. Nothing is raised here: the caller must subscribe first and then call Raise.
    /// </summary>
    private static Source Make(string owner)
    {
        switch (owner)
        {
            case "GameManager.OnLevelInit":
            case "GameManager.OnActionPhaseStarted":
            case "GameManager.OnActionPhaseFinished":
            {
                // The three names share one setup. The world is stepped before the instance is
                // read, and the inner switch then picks the matching subscribe method and the call
                // that raises it.
                var g = new GameWorld();
                g.Step(2);
                var gm = GameManager.Instance!;
                return owner switch
                {
                    "GameManager.OnLevelInit" => new(gm.SubscribeOnLevelInit, gm.Init),
                    "GameManager.OnActionPhaseStarted" => new(gm.SubscribeToOnActionPhaseStarted, gm.OnLevelStarted),
                    _ => new(gm.SubscribeToonActionPhaseFinished, () => gm.OnLevelFinished(false)),
                };
            }
            case "Hand.OnHitCorrectCard":
            case "Hand.OnHitWrongCard":
            {
                // The red 5 in the first row is the correct contact for this red hand, and the
                // blue 7 in the second row is the wrong one.
                var r = new LevelRun("""{ "initialHand": ["red 3", "red 8"], "finishZ": 30, "rows": [{ "z": 4, "cards": [{ "card": "red 5", "x": 0 }] }, { "z": 8, "cards": [{ "card": "blue 7", "x": 0 }] }] }""");
                var correct = owner == "Hand.OnHitCorrectCard";
                // For the wrong-card case the run passes the red 5 at z 4 before it reaches the
                // blue 7 at z 8. That earlier contact does not reach the log, because the
                // recorders listen to the other event.
                var touched = r.TrackCard(correct ? 0 : 1, 0);
                return new(correct ? r.Hand.SubscribeOnHitCorrectCard : r.Hand.SubscribeOnHitWrongCard, () =>
                {
                    // Raising takes real play: the run starts and steps until the tracked card is
                    // picked up, with 5 as the limit passed to the wait.
                    r.Start();
                    r.G.StepUntil(() => touched.IsPickedUp, 5f, "the contact");
                });
            }
            case "Card.OnPickUp":
            {
                var s = new RowScene();
                var card = s.NewCard("red 1");
                // The event takes an EventHandler, so the recorder has to be wrapped. Once keeps
                // both subscriptions of A equal, as they are for owners that accept an Action
                // directly.
                var handler = Once<EventHandler>(call => (_, _) => call());
                return new(call => card.SubscribeOnCardPickup(handler(call)), card.PickUp);
            }
            case "CardsRow.OnRowComplete":
            {
                var s = new RowScene();
                var row = s.AddRow(5f, "red 1");
                s.Step();
                var handler = Once<EventHandler>(call => (_, _) => call());
                // The row holds a single card, so picking it up completes the row.
                return new(call => row.SubscribeOnRowComplete(handler(call)), () => row.Cards[0].PickUp());
            }
            case "GenericAnimationPlayer.OnDestroyed":
            {
                var world = new World();
                var player = world.CreateObject("Animated").AddComponent<GenericAnimationPlayer>();
                return new(player.SubscribeOnDestroyed, () =>
                {
                    // The trigger is the destroy call together with the tick after it, so the log
                    // is read when both are done.
                    world.Destroy(player.GameObject);
                    world.Tick(0.02f);
                });
            }
            case "SceneEvent":
            {
                var sceneEvent = new SceneEvent();
                return new(sceneEvent.Subscribe, sceneEvent.Invoke);
            }
            case "Observable":
            {
                var observable = new IntObservable();
                var handler = Once<ObservableChanged<int>>(call => (_, _, _) => call());
                return new(call => observable.Subscribe(handler(call)), () => observable.Value = 1);
            }
            default: throw new ArgumentException(owner);
        }
    }

    /// <summary>
    /// Each name must match a case label in Make exactly. A name without a case ends in the
    /// ArgumentException there.
    /// </summary>
    public static TheoryData<string> Owners => new(
        "GameManager.OnLevelInit", "GameManager.OnActionPhaseStarted", "GameManager.OnActionPhaseFinished",
        "Hand.OnHitCorrectCard", "Hand.OnHitWrongCard", "Card.OnPickUp", "CardsRow.OnRowComplete",
        "GenericAnimationPlayer.OnDestroyed", "SceneEvent", "Observable");

    [Theory]
    [MemberData(nameof(Owners))]
    public void WithABASubscribed_DisposingTheFirstA_LeavesBThenA(string owner)
    {
        var source = Make(owner);
        var log = new List<string>();
        // The same handler object twice, as a component passing one method group would.
        Action a = () => log.Add("A");
        Action b = () => log.Add("B");
        var firstA = source.Subscribe(a);
        source.Subscribe(b);
        source.Subscribe(a);

        // The second Dispose must do nothing. If it removed another equal handler, the remaining A
        // would go too and the log would hold just B.
        firstA.Dispose();
        firstA.Dispose();
        source.Raise();

        // The order shows which A went: removing the later registration instead would have logged
        // A, B.
        Assert.Equal(["B", "A"], log);
    }

    [Fact]
    public void TheRawRemove_TakesTheMostRecentEqualHandler_AndAHandleStillRemovesOnlyItsOwn()
    {
        var list = new HandlerList<Action>();
        var log = new List<string>();
        Action a = () => log.Add("A");
        Action b = () => log.Add("B");
        var firstA = list.Subscribe(a);
        list.Add(b);
        list.Add(a);
        // The list goes from A, B, A to A, B, because the later A is taken. The next Add makes it
        // A, B, A again, with the handle still tied to the first entry.
        list.Remove(a);
        list.Add(a);

        // A handler removed during a notification still runs in it; one added runs from the next.
        var snapshot = list.Handlers;
        // Disposing leaves B, A and the Add makes it B, A, B. The snapshot taken before still
        // holds A, B, A, so the first loop logs the old list and the second loop the new one.
        firstA.Dispose();
        list.Add(b);
        foreach (var call in snapshot) call();
        Assert.Equal(["A", "B", "A"], log);

        log.Clear();
        foreach (var call in list.Handlers) call();
        Assert.Equal(["B", "A", "B"], log);
    }
}
