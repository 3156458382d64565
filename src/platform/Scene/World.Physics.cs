namespace Platform;

public sealed partial class World
{
    private global::Platform.Physics.PhysicsSystem? _physics;

    /// <summary>Colliders, trigger contacts and rigid bodies of this world.</summary>
    public global::Platform.Physics.PhysicsSystem Physics =>
        _physics ??= GetSystem<global::Platform.Physics.PhysicsSystem>()
            ?? throw new InvalidOperationException("This world has no physics system.");

    /// <summary>The object gained its first trigger handler or lost its last: its colliders' contacts are looked at again.</summary>
    internal void TriggerListenersChanged(GameObject go)
    {
        var physics = _physics ??= GetSystem<global::Platform.Physics.PhysicsSystem>();
        if (physics == null) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is global::Platform.Physics.Collider c) physics.ListenersChanged(c);
    }
}
