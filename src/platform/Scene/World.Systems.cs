/*
 * Registers the animation system during World construction, so later GetSystem lookups find it.
 */
namespace Platform;

public sealed partial class World
{
    partial void InitSystems()
    {
        AddSystem(new Animation.AnimationSystem(this));
    }
}
