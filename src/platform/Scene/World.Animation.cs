namespace Platform;

public sealed partial class World
{
    private Animation.AnimationSystem? _animators;

    /// <summary>The facility that steps animators and clip players each frame.</summary>
    public Animation.AnimationSystem Animators => _animators ??= GetSystem<Animation.AnimationSystem>()!;
}
