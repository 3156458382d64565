/*
 * Concrete tweens that carry a value from a start read at run time towards a goal fixed at
 * construction: delegate-backed floats and vectors, transform placement and rotation, jumps and
 * canvas group alpha. Each constructor checks its target and goal, CaptureStart reads the live
 * value, and Apply turns an eased fraction into a value and writes it out. CaptureStart has to
 * come before Apply, because StartValue is a zero default until then. Every Apply computes from
 * StartValue rather than from the previous step, so steps do not drift, and when two tweens drive
 * one target the later write wins.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tweens;

public sealed class FloatTween : Tween
{
    private readonly Func<float> _getter;
    private readonly Action<float> _setter;

    internal FloatTween(Func<float> getter, Action<float> setter, float to, float duration) : base(duration, "duration")
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        EndValue = CheckValue(to, "end value");
    }

    public float StartValue { get; private set; }
    public float EndValue { get; }

    /// <summary>
    /// The getter is read here rather than in the constructor, so a change made between creation
    /// and capture becomes the start.
    /// </summary>
    private protected override void CaptureStart() => StartValue = _getter();
    /// <summary>
    /// Passes an absolute value, so whatever else wrote the target since the last step is
    /// overwritten.
    /// </summary>
    private protected override void Apply(float eased) => _setter(Lerp(StartValue, EndValue, eased));
}

/// <summary>
/// Same scheme as FloatTween, with all three components sharing one eased fraction, so they arrive
/// together.
/// </summary>
public sealed class VectorTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;

    internal VectorTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) : base(duration, "duration")
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        EndValue = CheckValue(to, "end value");
    }

    public Vector3 StartValue { get; private set; }
    public Vector3 EndValue { get; }

    private protected override void CaptureStart() => StartValue = _getter();
    private protected override void Apply(float eased) => _setter(Lerp(StartValue, EndValue, eased));
}

/// <summary>What a <see cref="TransformTween"/> writes.</summary>
public enum TransformChannel { Position, LocalPosition, LocalScale }

/// <summary>Moves (world or local) or scales (local) a transform.</summary>
public sealed class TransformTween : Tween
{
    private readonly Transform _transform;

    internal TransformTween(Transform transform, TransformChannel channel, Vector3 to, float duration, bool snapping) : base(duration, "duration")
    {
        // Must precede the Writes call below, which dereferences the transform.
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        Channel = channel;
        EndValue = CheckValue(to, "end value");
        Snapping = snapping;
        Writes(transform.GameObject);
    }

    public TransformChannel Channel { get; }
    public Vector3 StartValue { get; private set; }
    public Vector3 EndValue { get; }
    /// <summary>Rounds every written value, the last one too, to whole units.</summary>
    public bool Snapping { get; }

    /// <summary>
    /// The default arm means scale here and in Apply alike. A new channel needs an arm in both, or
    /// it would read or write the scale instead.
    /// </summary>
    private protected override void CaptureStart() => StartValue = Channel switch
    {
        TransformChannel.Position => _transform.Position,
        TransformChannel.LocalPosition => _transform.LocalPosition,
        _ => _transform.LocalScale,
    };

    private protected override void Apply(float eased)
    {
        var v = Lerp(StartValue, EndValue, eased);
        // Rounds the written value only; StartValue stays exact, so rounding does not build up.
        // From 0 to 10 at 0.26, 2.6 is written as 3.
        if (Snapping) v = Snap(v);
        switch (Channel)
        {
            case TransformChannel.Position: _transform.Position = v; break;
            // On an object with a RectTransform, the next layout adopts the x and y written here
            // as its anchored position.
            case TransformChannel.LocalPosition: _transform.LocalPosition = v; break;
            default: _transform.LocalScale = v; break;
        }
    }
}

/// <summary>Turns a transform to an orientation along the shortest arc (spherical interpolation).</summary>
public sealed class RotationTween : Tween
{
    private readonly Transform _transform;

    internal RotationTween(Transform transform, Quaternion to, bool local, float duration) : base(duration, "duration")
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        EndValue = CheckValue(to, "end rotation");
        Local = local;
        Writes(transform.GameObject);
    }

    public bool Local { get; }
    public Quaternion StartValue { get; private set; }
    public Quaternion EndValue { get; }

    /// <summary>
    /// Must read the space that Apply writes, or the first step would jump under a rotated parent.
    /// </summary>
    private protected override void CaptureStart() => StartValue = Local ? _transform.LocalRotation : _transform.Rotation;

    private protected override void Apply(float eased)
    {
        // At exactly 1 the end is written as given, free of interpolation rounding and of the sign
        // flip Slerp may use to take the short arc.
        var q = eased == 1f ? EndValue : Quaternion.Slerp(StartValue, EndValue, eased);
        if (Local) _transform.LocalRotation = q;
        else _transform.Rotation = q;
    }
}

/// <summary>
/// Adds Euler degrees about the object's own local axes. The angle accumulates, so whole turns are kept:
/// -1080 degrees about z spins three times and ends where it began.
/// </summary>
public sealed class RotateByTween : Tween
{
    private readonly Transform _transform;

    internal RotateByTween(Transform transform, Vector3 degrees, float duration) : base(duration, "duration")
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        Degrees = CheckValue(degrees, "angle");
        Writes(transform.GameObject);
    }

    public Vector3 Degrees { get; }
    public Quaternion StartValue { get; private set; }

    private protected override void CaptureStart() => StartValue = _transform.LocalRotation;
    /// <summary>
    /// The angle is scaled before conversion, which keeps whole turns: -1080 at 0.5 becomes -540,
    /// where a Slerp between equal orientations would not move. The added turn is the right
    /// operand, so it applies about the object's own axes.
    /// </summary>
    private protected override void Apply(float eased) => _transform.LocalRotation = StartValue * Euler.ToQuaternion(Degrees * eased);
}

/// <summary>
/// Jumps a transform's world position to a target: a straight line with <see cref="Jumps"/> parabolic hops of
/// <see cref="Power"/> world units above it. The easing sets the pace along the path, not its shape.
/// </summary>
public sealed class JumpTween : Tween
{
    private readonly Transform _transform;

    internal JumpTween(Transform transform, Vector3 to, float power, int jumps, float duration, bool snapping) : base(duration, "duration")
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        // With zero jumps the hop phase below would stay at 0 and the path would be a plain line.
        if (jumps < 1) throw new ArgumentOutOfRangeException(nameof(jumps), jumps, "A jump tween needs at least one jump.");
        EndValue = CheckValue(to, "end value");
        Power = CheckValue(power, "jump power");
        Jumps = jumps;
        Snapping = snapping;
        Writes(transform.GameObject);
    }

    public Vector3 StartValue { get; private set; }
    public Vector3 EndValue { get; }
    public float Power { get; }
    public int Jumps { get; }
    public bool Snapping { get; }

    private protected override void CaptureStart() => StartValue = _transform.Position;

    private protected override void Apply(float eased)
    {
        var v = Lerp(StartValue, EndValue, eased);
        if (eased != 1f)
        {
            float hop = eased * Jumps;
            // Phase within the current hop, from 0 to 1; Floor keeps it there for a negative eased
            // value too.
            float f = hop - MathF.Floor(hop);
            // The parabola 4f(1 - f) is 0 at both ends of a hop and 1 in the middle. With Jumps 2
            // and Power 3, eased 0.25 gives f 0.5 and a lift of 3, and eased 0.5 gives f 0, back
            // on the line.
            v.Y += Power * 4f * f * (1f - f);
        }
        // Comes after the lift so the height is rounded too; on a whole-unit line, a Power of 0.4
        // rounds away entirely.
        if (Snapping) v = Snap(v);
        _transform.Position = v;
    }
}

public sealed class AlphaTween : Tween
{
    private readonly CanvasGroup _group;

    internal AlphaTween(CanvasGroup group, float to, float duration) : base(duration, "duration")
    {
        _group = group ?? throw new ArgumentNullException(nameof(group));
        EndValue = CheckValue(to, "alpha");
        Writes(group);
    }

    public float StartValue { get; private set; }
    public float EndValue { get; }

    private protected override void CaptureStart() => StartValue = _group.Alpha;
    /// <summary>
    /// CanvasGroup clamps to 0..1, so an end outside that range saturates early: from 0 to 1.5,
    /// full opacity is reached at about 0.67.
    /// </summary>
    private protected override void Apply(float eased) => _group.Alpha = Lerp(StartValue, EndValue, eased);
}
