/*
 * Pins down when a world calls each component callback, and in which order across components.
 * Recorder components append their callbacks to one shared list, which the tests compare with an
 * exact sequence. Tests clear the list after setup, so an assertion covers just the ticks or calls
 * since then. Some tests use Recorder's one-shot Update hook to create or destroy objects in the
 * middle of a frame.
 */
namespace Platform.Tests.Scene;

public class LifecycleTests
{
    private const float Frame = 0.02f; // one fixed step per frame at the default fixed step

    private static (World World, List<string> Log) NewWorld() => (new World(), new List<string>());

    [Fact]
    public void OneComponent_RunsItsCallbacksInTheDocumentedOrder()
    {
        var (world, log) = NewWorld();
        var go = world.CreateObject("a");
        go.AddComponent(new Recorder(log, "a"));
        Assert.Equal(["a.Awake", "a.OnEnable"], log);

        log.Clear();
        world.Tick(Frame);
        world.Tick(Frame);
        Assert.Equal(
            ["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate",
             "a.FixedUpdate", "a.Update", "a.LateUpdate"], log);

        // Toggling the object repeats neither Awake nor Start; those ran once already.
        log.Clear();
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(["a.OnDisable", "a.OnEnable"], log);

        log.Clear();
        // Destroy writes nothing by itself. The callbacks come during the next tick, which gives
        // the object no further update of any kind.
        world.Destroy(go);
        Assert.Empty(log);
        world.Tick(Frame);
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], log);
    }

    [Fact]
    public void ObjectCreatedInUpdate_StartsNextFrame_BeforeItsFirstUpdate()
    {
        var (world, log) = NewWorld();
        var spawner = world.CreateObject("spawner").AddComponent(new Recorder(log, "s"));
        world.Tick(Frame);
        log.Clear();

        spawner.OnNextUpdate = () => world.CreateObject("child").AddComponent(new Recorder(log, "c"));
        world.Tick(Frame);
        // The child wakes inside the spawner's Update but gets no LateUpdate in that frame,
        // because it has not started yet.
        Assert.Equal(["s.FixedUpdate", "s.Update", "c.Awake", "c.OnEnable", "s.LateUpdate"], log);

        log.Clear();
        world.Tick(Frame);
        Assert.Equal(["c.Start", "s.FixedUpdate", "c.FixedUpdate", "s.Update", "c.Update", "s.LateUpdate", "c.LateUpdate"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyedInUpdate_IsGoneAtOnce_TornDownAtEndOfFrame_AndNeverUpdatedAgain(bool destroyComponentOnly)
    {
        var (world, log) = NewWorld();
        var killer = world.CreateObject("killer").AddComponent(new Recorder(log, "k"));
        // Created after the killer with the same execution order, so its Update would come later
        // in the same frame. That makes the missing v.Update below meaningful.
        var victim = world.CreateObject("victim").AddComponent(new Recorder(log, "v"));
        world.Tick(Frame);
        log.Clear();

        // Starts as true so that the assertion also fails if the hook never runs.
        bool aliveRightAfter = true;
        killer.OnNextUpdate = () =>
        {
            if (destroyComponentOnly) world.Destroy(victim);
            else world.Destroy(victim.GameObject);
            aliveRightAfter = victim.IsAlive;
        };
        world.Tick(Frame);

        Assert.False(aliveRightAfter);
        Assert.Equal(["k.FixedUpdate", "v.FixedUpdate", "k.Update", "k.LateUpdate", "v.OnDisable", "v.OnDestroy"], log);

        log.Clear();
        world.Tick(Frame);
        Assert.Equal(["k.FixedUpdate", "k.Update", "k.LateUpdate"], log);
    }

    [Fact]
    public void ExecutionOrder_SortsEveryCallbackKind_TiesInCreationOrder()
    {
        var (world, log) = NewWorld();
        // The tie created second sits on the object created first, so object order cannot stand in for creation order.
        var first = world.CreateObject("first");
        world.CreateObject("late").AddComponent(new Recorder(log, "late", 5));
        world.CreateObject("second").AddComponent(new Recorder(log, "tieA", 0));
        world.CreateObject("early").AddComponent(new Recorder(log, "early", -1));
        first.AddComponent(new Recorder(log, "tieB", 0));
        world.Tick(Frame);

        string[] expected = ["early", "tieA", "tieB", "late"];
        // The dot in the suffix matters: without it, "Update" would also match the FixedUpdate and
        // LateUpdate entries. Awake is left out because it runs as each component is added, before
        // there is anything to sort.
        foreach (var callback in new[] { "Start", "FixedUpdate", "Update", "LateUpdate" })
            Assert.Equal(expected.Select(n => $"{n}.{callback}"), log.Where(l => l.EndsWith("." + callback, StringComparison.Ordinal)));
    }

    [Fact]
    public void DeactivatingAParent_DisablesChildrenFirst_ActivatingEnablesParentFirst()
    {
        var (world, log) = NewWorld();
        var parent = world.CreateObject("p");
        parent.AddComponent(new Recorder(log, "p"));
        world.CreateObject("c", parent.Transform).AddComponent(new Recorder(log, "c"));
        log.Clear();

        parent.SetActive(false);
        parent.SetActive(true);

        // Going down, the child is told while its parent has yet to be disabled; coming up, the
        // parent is ready before the child.
        Assert.Equal(["c.OnDisable", "p.OnDisable", "p.OnEnable", "c.OnEnable"], log);
    }
}
