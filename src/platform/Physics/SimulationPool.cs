using JWorld = Jitter2.World;

namespace Platform.Physics;

/// <summary>
/// Rigid-body simulations kept for the next world once a world is done with its own. Making one costs about 350 KB
/// (a 125 KB table of them in the large-object heap) and some native memory, and a batch of short headless worlds (the
/// balance report's trials) made one each. A simulation is cleared when handed back, and a cleared one steps exactly
/// as a new one. Any thread may take and give back.
/// </summary>
public sealed class SimulationPool
{
    private readonly Stack<JWorld> _free = new();

    /// <summary>Simulations waiting to be taken.</summary>
    public int Count
    {
        get
        {
            lock (_free) return _free.Count;
        }
    }

    internal JWorld? Take()
    {
        lock (_free) return _free.TryPop(out var w) ? w : null;
    }

    internal void Give(JWorld world)
    {
        world.Clear();
        lock (_free) _free.Push(world);
    }
}
