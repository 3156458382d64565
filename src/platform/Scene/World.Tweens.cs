/*
 * Caches the first tween system found; a failed lookup throws and caches nothing.
 */
namespace Platform;

public sealed partial class World
{
    private Tweens.TweenSystem? _tweens;

    public Tweens.TweenSystem Tweens =>
        _tweens ??= GetSystem<Tweens.TweenSystem>() ?? throw new InvalidOperationException("This world has no tween system.");
}
