namespace Platform;

public sealed partial class World
{
    partial void InitSystems()
    {
        AddSystem(new Tweens.TweenSystem(this));
    }
}
