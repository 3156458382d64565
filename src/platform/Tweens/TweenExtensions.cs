using System.Numerics;
using Platform.UI;

namespace Platform.Tweens;

/// <summary>Tweens started on scene objects; each registers with the object's world and targets the object.</summary>
public static class TweenExtensions
{
    public static TransformTween TweenPosition(this Transform transform, Vector3 to, float duration, bool snapping = false) =>
        Start(transform, new TransformTween(transform, TransformChannel.Position, to, duration, snapping));

    public static TransformTween TweenLocalPosition(this Transform transform, Vector3 to, float duration, bool snapping = false) =>
        Start(transform, new TransformTween(transform, TransformChannel.LocalPosition, to, duration, snapping));

    public static TransformTween TweenLocalScale(this Transform transform, Vector3 to, float duration) =>
        Start(transform, new TransformTween(transform, TransformChannel.LocalScale, to, duration, snapping: false));

    /// <summary>Tweens the local scale to (<paramref name="uniform"/>, <paramref name="uniform"/>, <paramref name="uniform"/>).</summary>
    public static TransformTween TweenScale(this Transform transform, float uniform, float duration) =>
        TweenLocalScale(transform, new Vector3(Tween.CheckValue(uniform, "scale")), duration);

    public static RotationTween TweenRotation(this Transform transform, Quaternion to, float duration) =>
        Start(transform, new RotationTween(transform, to, local: false, duration));

    /// <summary>Tweens the world orientation to the one given by Euler degrees (the engine's convention).</summary>
    public static RotationTween TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        TweenRotation(transform, Euler.ToQuaternion(Tween.CheckValue(eulerDegrees, "angles")), duration);

    public static RotationTween TweenLocalRotation(this Transform transform, Quaternion to, float duration) =>
        Start(transform, new RotationTween(transform, to, local: true, duration));

    /// <summary>Adds <paramref name="degrees"/> about the object's own axes, keeping whole turns.</summary>
    public static RotateByTween TweenLocalRotateBy(this Transform transform, Vector3 degrees, float duration) =>
        Start(transform, new RotateByTween(transform, degrees, duration));

    /// <summary>Jumps the world position to <paramref name="to"/> in <paramref name="jumps"/> hops <paramref name="power"/> units high.</summary>
    public static JumpTween TweenJump(this Transform transform, Vector3 to, float power, int jumps, float duration, bool snapping = false) =>
        Start(transform, new JumpTween(transform, to, power, jumps, duration, snapping));

    public static AlphaTween TweenAlpha(this CanvasGroup group, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return group.World.Tweens.Register(new AlphaTween(group, to, duration));
    }

    private static T Start<T>(Transform transform, T tween) where T : Tween => transform.GameObject.World.Tweens.Register(tween);
}

/// <summary>Fluent settings; each returns the tween it was given so calls chain.</summary>
public static class TweenOptions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease, int flashes) where T : Tween
    {
        tween.Ease = ease;
        tween.Flashes = flashes;
        return tween;
    }

    /// <summary><paramref name="count"/> plays (-1: for ever); leftover time of a loop carries into the next.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(count, type);
        return tween;
    }

    /// <summary>Seconds before the tween starts and captures its start values.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Runs when the tween reaches its end, or is killed with completion; never when its target is destroyed.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetCompleteCore(action);
        return tween;
    }

    /// <summary>Ties the tween to an object: once it is destroyed the tween ends without touching it.</summary>
    public static T SetTarget<T>(this T tween, GameObject? target) where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    public static T SetTarget<T>(this T tween, Component? target) where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }
}
