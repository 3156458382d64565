namespace Platform;

public sealed partial class World
{
    private global::Platform.Physics.PhysicsSystem? _physics;

    /// <summary>Colliders, trigger contacts and rigid bodies of this world.</summary>
    public global::Platform.Physics.PhysicsSystem Physics =>
        _physics ??= GetSystem<global::Platform.Physics.PhysicsSystem>()
            ?? throw new InvalidOperationException("This world has no physics system.");
}
