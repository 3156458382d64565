using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// The physics facility of a world. Each fixed step, after the behaviours' fixed callbacks: rigid bodies are
/// stepped and written back to their transforms, then trigger contacts are found and told, leaves before enters,
/// pairs in the order of their colliders' creation.
/// </summary>
public sealed class PhysicsSystem : WorldSystem
{
    private readonly TriggerLayer _triggers = new();
    private readonly BodyLayer _bodies = new();

    public PhysicsSystem(World world) : base(world) { }

    /// <summary>Before other fixed-step systems, so they see this step's contacts and poses.</summary>
    public override int Order => -100;

    /// <summary>Acceleration of every body that uses gravity, in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _bodies.Gravity;
        set => _bodies.Gravity = value;
    }

    /// <summary>
    /// Where this world's rigid-body simulation is taken from, made only when the first solid collider or body needs it,
    /// and given back by <see cref="Release"/>; none: it is made anew. Set before the first fixed step.
    /// </summary>
    public SimulationPool? Pool
    {
        get => _bodies.Pool;
        set => _bodies.Pool = value;
    }

    /// <summary>
    /// The world is done with physics (it will not be ticked again): its simulation goes back to <see cref="Pool"/>, or
    /// its native memory is freed now rather than by a finaliser. A later fixed step that needs the simulation throws.
    /// </summary>
    public void Release() => _bodies.Release();

    /// <summary>Edge of the overlap grid's cells in units; about the size of a typical collider works best.</summary>
    public float CellSize
    {
        get => _triggers.CellSize;
        set => _triggers.CellSize = value;
    }

    /// <summary>Current trigger contacts (pairs that have had an enter and no leave yet).</summary>
    public int ContactCount => _triggers.PairCount;

    /// <summary>Adds the active colliders that overlap the sphere to <paramref name="results"/>; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        int before = results.Count;
        _triggers.OverlapShape(WorldShape.Sphere(center, radius), results, includeTriggers);
        return results.Count - before;
    }

    public override void FixedStep()
    {
        _bodies.Step(World.Time.FixedDeltaTime);
        var stepPhase = World.Timings.Enter(TickPhase.Triggers);
        _triggers.Step();
        World.Timings.Enter(stepPhase);
    }

    internal void Register(Collider c)
    {
        if (c.System != null) return;
        c.System = this;
        _triggers.Add(c);
        _bodies.MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.System != this) return;
        c.System = null;
        _triggers.Remove(c);
        _bodies.MarkDirty(c);
    }

    internal void ColliderMoved(Collider c)
    {
        _triggers.MarkDirty(c);
        if (c.StaticBody != null) _bodies.MarkDirty(c);
    }

    internal void ListenersChanged(Collider c)
    {
        if (c.System == this) _triggers.MarkDirty(c);
    }

    internal void ColliderChanged(Collider c)
    {
        _triggers.MarkDirty(c);
        _bodies.MarkDirty(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.System != null) return;
        rb.System = this;
        _bodies.Add(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.System != this) return;
        rb.System = null;
        _bodies.Remove(rb);
    }
}
