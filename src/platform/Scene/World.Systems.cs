namespace Platform;

public sealed partial class World
{
    partial void InitSystems()
    {
        AddSystem(new global::Platform.UI.UISystem(this));
        AddSystem(new Tweens.TweenSystem(this));
        AddSystem(new Rendering.CameraShaker(this));
    }
}
