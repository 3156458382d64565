/*
 * Checks two kinds of state around worlds: World.Current, which follows the world last made,
 * ticked or scene-loaded on the calling thread, and the Services registry, which is separate for
 * each world and holds one object per type.
 */
namespace Platform.Tests.Scene;

public class CurrentWorldTests
{
    private sealed class Marker : Component;

    private sealed class Other : Component;

    [Fact]
    public void TheCurrentWorldIsTheOneTickingOrLastMadeOrLoadedOnThisThreadAndNoneOnAnother()
    {
        var a = new World();
        Assert.Same(a, World.Current);
        var b = new World();
        Assert.Same(b, World.Current);
        a.Tick(0.016f);
        Assert.Same(a, World.Current);
        b.Scenes.Register("S", _ => { });
        b.Scenes.LoadImmediately("S");
        Assert.Same(b, World.Current);

        // Starts non-null, so the null asserted below can only come from the other thread's own
        // read.
        World? seenElsewhere = a;
        var t = new Thread(() => seenElsewhere = World.Current);
        t.Start();
        t.Join();
        Assert.Null(seenElsewhere);
    }

    [Fact]
    public void EachWorldHoldsOneObjectPerTypeAndClearForgetsOnlyTheOneHeld()
    {
        var a = new World();
        var b = new World();
        var first = a.CreateObject("first").AddComponent<Marker>();
        var second = a.CreateObject("second").AddComponent<Marker>();

        a.Services.Set(first);
        Assert.Same(first, a.Services.Get<Marker>());
        Assert.Null(b.Services.Get<Marker>());
        Assert.Null(a.Services.Get<Other>());

        a.Services.Clear(second); // not the one held: kept
        Assert.Same(first, a.Services.Get<Marker>());
        // Set replaces the held Marker with no Clear before it, so clearing first now must leave
        // second in place.
        a.Services.Set(second);
        a.Services.Clear(first);
        Assert.Same(second, a.Services.Get<Marker>());
        a.Services.Clear(second);
        Assert.Null(a.Services.Get<Marker>());
    }
}
