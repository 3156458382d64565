namespace Platform;

public sealed partial class World
{
    partial void InitSystems()
    {
        AddSystem(new global::Platform.Physics.PhysicsSystem(this));
    }
}
