/*
 * Subscription handles and the disposer that collects them are checked here for cleanup that runs
 * in order and can safely be repeated. The tests go from a single handle, through a disposer
 * holding several, to a component that retains its subscriptions in Awake and releases them in
 * OnDestroy. Most handles write to a log or raise a counter, so order and number of runs can be
 * read off afterwards.
 */
using Game.Scripts.Gameplay.Observables;
using Game.Scripts.Utils;
using Platform;

namespace Game.Tests.Core;

public class DisposerTests
{
    [Fact]
    public void ActionDisposable_RunsItsActionOnce_AndAcceptsNone()
    {
        int runs = 0;
        var handle = new ActionDisposable(() => runs++);
        handle.Dispose();
        handle.Dispose();
        Assert.Equal(1, runs);

        // A handle without an action is legal, and disposing it must not throw.
        new ActionDisposable(null).Dispose();
    }

    [Fact]
    public void Dispose_GoesInRetentionOrder_ThenTheDisposerIsReusable()
    {
        var log = new List<string>();
        var trash = new AllAtOnceDisposer();
        var shared = new ActionDisposable(() => log.Add("shared"));
        trash.Retain(new ActionDisposable(() => log.Add("first")));
        trash.Retain(shared);
        trash.Retain(new ActionDisposable(() => log.Add("third")));
        // Retained a second time, yet logged once and in its first place: a handle runs its action
        // only once.
        trash.Retain(shared);

        trash.Dispose();
        Assert.Equal(["first", "shared", "third"], log);

        log.Clear();
        trash.Dispose();
        Assert.Empty(log);

        // Disposing empties the disposer but does not close it; handles retained later are
        // disposed as usual.
        trash.Retain(new ActionDisposable(() => log.Add("next")));
        trash.Dispose();
        Assert.Equal(["next"], log);
    }

    [Fact]
    public void AfterDispose_NoRetainedHandlerIsCalledAgain()
    {
        var observable = new IntObservable();
        var sceneEvent = new SceneEvent();
        int calls = 0;
        var trash = new AllAtOnceDisposer();
        trash.Retain(observable.Subscribe((_, _, _) => calls++));
        trash.Retain(observable.SubscribeAndInvoke((_, _, _) => calls++));
        trash.Retain(sceneEvent.Subscribe(() => calls++));
        // SubscribeAndInvoke has already called its handler once, so the count restarts before the
        // part under test.
        calls = 0;

        trash.Dispose();
        observable.Value = 5;
        sceneEvent.Invoke();

        Assert.Equal(0, calls);
    }

    [Fact]
    public void FailingDisposal_StopsTheLoop_AndLeavesTheListForARetry()
    {
        var log = new List<string>();
        bool fail = true;
        var trash = new AllAtOnceDisposer();
        trash.Retain(new ActionDisposable(() => log.Add("first")));
        // The flag is read on each run, so this same handle throws on the first pass and succeeds
        // on the second.
        trash.Retain(new ActionDisposable(() => { if (fail) throw new InvalidOperationException("stuck"); log.Add("flaky"); }));
        trash.Retain(new ActionDisposable(() => log.Add("third")));

        Assert.Throws<InvalidOperationException>(trash.Dispose);
        // The exception reaches the caller and the third handle is not run yet.
        Assert.Equal(["first"], log);

        fail = false;
        trash.Dispose();
        // The retry picks up the handle that threw and the one behind it, while "first" is not
        // logged again. This needs a handle whose action threw to stay runnable.
        Assert.Equal(["first", "flaky", "third"], log);

        trash.Dispose();
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void SceneEventHandle_RemovesOneListenerRegistration()
    {
        var sceneEvent = new SceneEvent();
        int calls = 0;
        Action call = () => calls++;
        var first = sceneEvent.Subscribe(call);
        sceneEvent.Subscribe(call);

        first.Dispose();
        // The repeated call must not take the other registration of the same delegate; if it did,
        // the count below would be 0.
        first.Dispose();
        sceneEvent.Invoke();

        Assert.Equal(1, calls);
    }

    private sealed class Holder : Component
    {
        public readonly IntObservable Amount = new();
        public readonly SceneEvent Clicked = new();
    }

    private sealed class Subscriber : Component
    {
        private readonly AllAtOnceDisposer _trash = new();
        public Holder? Source;
        public int Calls;

        /// <summary>
        /// Source is dereferenced here, so it has to be assigned before Awake runs.
        /// </summary>
        protected override void Awake()
        {
            _trash.Retain(Source!.Amount.Subscribe((_, _, _) => Calls++));
            _trash.Retain(Source.Clicked.Subscribe(() => Calls++));
        }

        protected override void OnDestroy() => _trash.Dispose();
    }

    [Fact]
    public void Subscriber_DisposingAfterItsSourceWasDestroyed_HasNoEffect()
    {
        var world = new World();
        var source = world.CreateObject("source").AddComponent<Holder>();
        var subscriberObject = world.CreateObject("subscriber");
        Subscriber subscriber;
        // The build scope holds Awake back, which leaves time to set Source after the component is
        // added.
        using (world.BeginBuild())
        {
            subscriber = subscriberObject.AddComponent<Subscriber>();
            subscriber.Source = source;
        }
        world.Tick(0.02f);
        source.Amount.Value = 1;
        source.Clicked.Invoke();
        // One call came from the value and one from the event, which proves both subscriptions
        // were live before anything is destroyed.
        Assert.Equal(2, subscriber.Calls);

        // The source goes first, with a tick to carry out its destruction, so the subscriber's
        // OnDestroy then releases handles into a component that is already gone.
        world.Destroy(source.GameObject);
        world.Tick(0.02f);
        world.Destroy(subscriberObject);
        world.Tick(0.02f);

        Assert.False(subscriber.IsAlive);
        Assert.Equal(2, subscriber.Calls);
    }
}
