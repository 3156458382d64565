namespace Platform;

public sealed partial class World
{
    // Order of registration is the order within each phase: physics first in a fixed step,
    // UI pointer dispatch before behaviours, tweens then animators after routines, shake last.
    partial void InitSystems()
    {
        AddSystem(new global::Platform.Physics.PhysicsSystem(this));
        AddSystem(new global::Platform.UI.UISystem(this));
        AddSystem(new Tweens.TweenSystem(this));
        AddSystem(new Animation.AnimationSystem(this));
        AddSystem(new Rendering.CameraShaker(this));
    }
}
