namespace Platform;

/// <summary>
/// An engine facility that the loop drives at fixed points of the frame (see <see cref="World.Tick"/>).
/// Systems run in ascending <see cref="Order"/>, ties in registration order.
/// </summary>
public abstract class WorldSystem
{
    protected WorldSystem(World world) => World = world;

    public World World { get; }
    public virtual int Order => 0;

    /// <summary>After the behaviours' fixed callbacks of one fixed step.</summary>
    public virtual void FixedStep() { }
    /// <summary>Before the behaviours' per-frame callbacks (input dispatch lives here).</summary>
    public virtual void PreUpdate() { }
    /// <summary>After per-frame callbacks and routines, before the late callbacks.</summary>
    public virtual void Update() { }
    /// <summary>After the late callbacks.</summary>
    public virtual void LateUpdate() { }
    /// <summary>When the world tears the scene down for a scene load.</summary>
    public virtual void SceneUnloaded() { }
}
