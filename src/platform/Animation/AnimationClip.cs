using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// A stored animation: curves on the animated object and its descendants, and events at set times.
/// Built in code with the fluent methods, or from data with <see cref="FromData"/>.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private AnimationEvent[] _eventArray = Array.Empty<AnimationEvent>();
    private float _length;

    /// <param name="lengthSeconds">0 or less: the time of the last key or event.</param>
    public AnimationClip(string name, float lengthSeconds = 0f, bool loop = false)
    {
        Name = string.IsNullOrEmpty(name) ? "clip" : name;
        LengthSeconds = lengthSeconds;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; set; }

    /// <summary>Set to 0 or less to take the time of the last key or event.</summary>
    public float LengthSeconds
    {
        get
        {
            if (_length > 0f) return _length;
            float end = 0f;
            foreach (var c in _curves) end = MathF.Max(end, c.LastKeyTime);
            if (_eventArray.Length > 0) end = MathF.Max(end, _eventArray[^1].Time);
            return end;
        }
        set => _length = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public IReadOnlyList<ClipCurve> Curves => _curves;
    /// <summary>Sorted by time; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal AnimationEvent[] EventArray => _eventArray;
    /// <summary>Bumped on every change so players rebind their targets.</summary>
    internal int Version { get; private set; }

    public AnimationClip Curve(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        path ??= "";
        if (keys == null || keys.Length == 0) throw new ArgumentException($"Clip '{Name}': the {property} curve of '{path}' has no keys.", nameof(keys));
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (!float.IsFinite(k.Time) || k.Time < 0f)
                throw new ArgumentException($"Clip '{Name}': the {property} curve of '{path}': key {i} has time {k.Time}; times must be finite and 0 or more.", nameof(keys));
            if (!float.IsFinite(k.Value.X) || !float.IsFinite(k.Value.Y) || !float.IsFinite(k.Value.Z))
                throw new ArgumentException($"Clip '{Name}': the {property} curve of '{path}': key {i} has a value that is not a finite number.", nameof(keys));
        }
        var sorted = (Keyframe[])keys.Clone();
        // Stable, so two keys at one time make a jump in the order given.
        var order = Enumerable.Range(0, sorted.Length).OrderBy(i => keys[i].Time).ToArray();
        for (int i = 0; i < order.Length; i++) sorted[i] = keys[order[i]];
        _curves.Add(new ClipCurve(path, property, sorted));
        Version++;
        return this;
    }

    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) => Curve(path, AnimatedProperty.LocalPosition, Keys(keys));
    public AnimationClip Rotation(string path, params (float Time, Vector3 EulerDegrees)[] keys) => Curve(path, AnimatedProperty.LocalRotation, Keys(keys));
    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) => Curve(path, AnimatedProperty.LocalScale, Keys(keys));

    public AnimationClip Alpha(string path, params (float Time, float Value)[] keys) =>
        Curve(path, AnimatedProperty.Alpha, keys.Select(k => Keyframe.At(k.Time, k.Value)).ToArray());

    public AnimationClip Active(string path, params (float Time, bool Value)[] keys) =>
        Curve(path, AnimatedProperty.Active, keys.Select(k => Keyframe.At(k.Time, k.Value ? 1f : 0f, KeyEase.Step)).ToArray());

    public AnimationClip Event(float time, string methodName) => Add(new AnimationEvent(time, methodName));
    public AnimationClip Event(float time, string methodName, string argument) => Add(AnimationEvent.WithString(time, methodName, argument));
    public AnimationClip Event(float time, string methodName, int argument) => Add(AnimationEvent.WithInt(time, methodName, argument));
    public AnimationClip Event(float time, string methodName, float argument) => Add(AnimationEvent.WithFloat(time, methodName, argument));

    public AnimationClip Add(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        _eventArray = _events.ToArray();
        Version++;
        return this;
    }

    private static Keyframe[] Keys((float Time, Vector3 Value)[] keys) => keys.Select(k => Keyframe.At(k.Time, k.Value)).ToArray();

    public AnimationClipData ToData() => AnimationData.ToData(this);

    /// <summary>Builds a clip from its data shape; bad data throws <see cref="InvalidDataException"/> naming the clip, curve and key.</summary>
    public static AnimationClip FromData(AnimationClipData data) => AnimationData.FromData(data);

    public override string ToString() => $"AnimationClip({Name})";
}
