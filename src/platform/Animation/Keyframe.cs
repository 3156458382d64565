using System.Numerics;
using System.Text.Json.Serialization;

namespace Platform.Animation;

/// <summary>What a curve writes on its target object.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<AnimatedProperty>))]
public enum AnimatedProperty
{
    LocalPosition,
    /// <summary>Euler degrees, interpolated per component (so 0 to 360 is a full turn, not no turn).</summary>
    LocalRotation,
    LocalScale,
    /// <summary>Alpha of the target's canvas group (first value component).</summary>
    Alpha,
    /// <summary>The target's active flag (first value component at or above 0.5); never interpolated.</summary>
    Active,
}

/// <summary>Shape of the segment from a key to the next one.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<KeyEase>))]
public enum KeyEase { Linear, EaseIn, EaseOut, EaseInOut, Step }

/// <summary>One key of a curve: a value at a time (seconds), and how the segment after it is shaped.</summary>
public readonly record struct Keyframe(float Time, Vector3 Value, KeyEase Ease = KeyEase.Linear)
{
    public static Keyframe At(float time, Vector3 value, KeyEase ease = KeyEase.Linear) => new(time, value, ease);
    public static Keyframe At(float time, float value, KeyEase ease = KeyEase.Linear) => new(time, new Vector3(value, 0, 0), ease);

    internal static float Shape(KeyEase ease, float u) => ease switch
    {
        KeyEase.EaseIn => u * u,
        KeyEase.EaseOut => 1f - (1f - u) * (1f - u),
        KeyEase.EaseInOut => u * u * (3f - 2f * u),
        KeyEase.Step => 0f,
        _ => u,
    };
}

/// <summary>
/// Keys for one property of the animated object or of a descendant found by a '/'-separated path of names
/// ("" is the animated object itself). Keys are kept sorted by time; before the first and after the last
/// key the curve holds the end value.
/// </summary>
public sealed class ClipCurve
{
    private readonly Keyframe[] _keys;

    internal ClipCurve(string path, AnimatedProperty property, Keyframe[] sortedKeys)
    {
        Path = path;
        Property = property;
        _keys = sortedKeys;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;
    internal float LastKeyTime => _keys[^1].Time;

    public Vector3 Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time) return keys[0].Value;
        int last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Value;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >>> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[hi];
        if (Property == AnimatedProperty.Active) return a.Value;
        float span = b.Time - a.Time;
        float u = span > 0f ? (time - a.Time) / span : 1f;
        return Vector3.Lerp(a.Value, b.Value, Keyframe.Shape(a.Ease, u));
    }
}
