using System.Numerics;
using Platform.UI;

namespace Platform.Animation;

/// <summary>A clip's curves resolved to the objects of one animated hierarchy.</summary>
internal sealed class ClipBinding
{
    private Transform?[] _targets = Array.Empty<Transform?>();
    private CanvasGroup?[] _groups = Array.Empty<CanvasGroup?>();
    private int _version = -1;

    public ClipBinding(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }
    public int Count => _targets.Length;

    /// <summary>Looks the targets up again; cheap and allocation-free, so it runs on every state entry and children may be swapped meanwhile.</summary>
    public void Resolve(AnimatedComponent owner)
    {
        var curves = Clip.Curves;
        if (_version != Clip.Version)
        {
            _targets = new Transform?[curves.Count];
            _groups = new CanvasGroup?[curves.Count];
            _version = Clip.Version;
        }
        var root = owner.Transform;
        for (int i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            var t = FindPath(root, c.Path);
            _targets[i] = t;
            _groups[i] = null;
            if (t == null) { owner.WarnOnce(WarnKind.Path, c, $"Animation '{Clip.Name}' on '{owner.GameObject.Name}': no object at path '{c.Path}'."); continue; }
            if (c.Property == AnimatedProperty.Alpha)
            {
                _groups[i] = t.GameObject.GetComponent<CanvasGroup>();
                if (_groups[i] == null) owner.WarnOnce(WarnKind.Path, c, $"Animation '{Clip.Name}' on '{owner.GameObject.Name}': '{t.GameObject.Name}' has no canvas group to fade.");
            }
        }
    }

    internal static Transform? FindPath(Transform root, string path)
    {
        if (path.Length == 0) return root;
        var t = root;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            if (slash < 0) slash = path.Length;
            var part = path.AsSpan(start, slash - start);
            Transform? next = null;
            var children = t.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i];
                if (c.GameObject.IsAlive && part.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            }
            if (next == null) return null;
            t = next;
            start = slash + 1;
        }
        return t;
    }

    public Vector3 Evaluate(int curve, float time) => Clip.Curves[curve].Evaluate(time);

    /// <summary>Index of the curve driving the same target property as curve <paramref name="curve"/> of <paramref name="other"/>, or -1.</summary>
    public int Match(ClipBinding other, int curve)
    {
        var c = other.Clip.Curves[curve];
        var mine = Clip.Curves;
        for (int i = mine.Count - 1; i >= 0; i--)
            if (mine[i].Property == c.Property && string.Equals(mine[i].Path, c.Path, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Writes one value; false when doing so deactivated or destroyed the animated object.</summary>
    public bool Apply(int curve, Vector3 value, AnimatedComponent owner)
    {
        var t = _targets[curve];
        if (t == null || !t.GameObject.IsAlive) return true;
        switch (Clip.Curves[curve].Property)
        {
            case AnimatedProperty.LocalPosition: t.LocalPosition = value; break;
            case AnimatedProperty.LocalRotation: t.LocalEulerAngles = value; break;
            case AnimatedProperty.LocalScale: t.LocalScale = value; break;
            case AnimatedProperty.Alpha:
                var g = _groups[curve];
                if (g != null && g.IsAlive) g.Alpha = value.X;
                break;
            case AnimatedProperty.Active:
                t.GameObject.SetActive(value.X >= 0.5f);
                return owner.IsActiveAndEnabled;
        }
        return true;
    }
}

/// <summary>
/// Playback position in one clip. Events fire once per crossing: each advance covers the half-open span
/// (previous time, new time] of unwrapped playback time, and the first advance after a (re)start also takes
/// its start point, so spans of consecutive frames never overlap nor leave gaps, loops included.
/// </summary>
internal sealed class Playhead
{
    // Float error of summed frame times: an event at 0.5 s must fire in frame 30 of 1/60 s, not 31.
    private const float Slack = 1e-4f;
    private const int MaxLoopsPerAdvance = 1000;

    public ClipBinding? Binding;
    public int State = -1;
    public float TimeSeconds;
    public int Loops;
    public bool Fresh;
    public float Speed = 1f;
    public bool Loop;

    public AnimationClip? Clip => Binding?.Clip;
    public float Length => Binding?.Clip.LengthSeconds ?? 0f;
    public bool IsSet => State >= 0 || Binding != null;

    public float NormalizedTime
    {
        get
        {
            float len = Length;
            return len > 0f ? Loops + TimeSeconds / len : 1f;
        }
    }

    public bool ReachedEnd => !Loop && (Length <= 0f || TimeSeconds >= Length);

    public void Start(ClipBinding? binding, int state, float speed, bool loop, float normalizedTime)
    {
        Binding = binding;
        State = state;
        Speed = speed;
        Loop = loop;
        Loops = 0;
        Fresh = true;
        float len = Length;
        if (len <= 0f || !float.IsFinite(normalizedTime)) { TimeSeconds = 0f; return; }
        if (loop)
        {
            float whole = MathF.Floor(normalizedTime);
            Loops = Math.Max(0, (int)whole);
            TimeSeconds = Math.Clamp((normalizedTime - whole) * len, 0f, len);
            if (TimeSeconds >= len) TimeSeconds = 0f;
        }
        else TimeSeconds = Math.Clamp(normalizedTime, 0f, 1f) * len;
    }

    public void Clear()
    {
        Binding = null;
        State = -1;
        TimeSeconds = 0f;
        Loops = 0;
        Fresh = false;
    }

    public void CopyFrom(Playhead other)
    {
        Binding = other.Binding; State = other.State; TimeSeconds = other.TimeSeconds; Loops = other.Loops;
        Fresh = other.Fresh; Speed = other.Speed; Loop = other.Loop;
    }

    /// <summary>Advances by <paramref name="seconds"/> times the state speed, firing crossed events; false if an event handler restarted playback or switched the owner off.</summary>
    public bool Advance(float seconds, AnimatedComponent owner, int serial)
    {
        float d = MathF.Max(0f, seconds * Speed);
        bool inclusive = Fresh;
        Fresh = false;
        var events = Binding?.Clip.EventArray ?? Array.Empty<AnimationEvent>();
        float len = Length;
        float lo = TimeSeconds;

        if (len <= 0f)
        {
            return !inclusive || Fire(events, 0f, 0f, true, owner, serial);
        }
        if (!Loop)
        {
            float hi = MathF.Min(lo + d, len);
            TimeSeconds = hi;
            return Fire(events, lo, hi, inclusive, owner, serial);
        }

        float end = lo + d;
        int wraps = (int)MathF.Floor(end / len);
        float next = end - wraps * len;
        if (next >= len || next < 0f) next = 0f;
        TimeSeconds = next;
        Loops += wraps;
        if (events.Length == 0) return true;
        int cycles = Math.Min((int)MathF.Floor((end + Slack) / len), MaxLoopsPerAdvance);
        for (int k = 0; k <= cycles; k++)
        {
            float shift = k * len;
            if (!Fire(events, lo - shift, MathF.Min(end - shift, len), inclusive && k == 0, owner, serial)) return false;
        }
        return true;
    }

    private static bool Fire(AnimationEvent[] events, float lo, float hi, bool inclusive, AnimatedComponent owner, int serial)
    {
        float from = inclusive ? lo - Slack : lo + Slack;
        float to = hi + Slack;
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            float t = e.Time;
            if (t > to) break;
            if (inclusive ? t < from : t <= from) continue;
            owner.Dispatch(e);
            if (owner.Serial != serial || !owner.IsActiveAndEnabled) return false;
        }
        return true;
    }

    /// <summary>Writes the pose at the current time; false when that switched the owner off.</summary>
    public bool Apply(AnimatedComponent owner)
    {
        var b = Binding;
        if (b == null) return true;
        for (int i = 0; i < b.Count; i++)
            if (!b.Apply(i, b.Evaluate(i, TimeSeconds), owner)) return false;
        return true;
    }

    /// <summary>Writes the cross-fade of <paramref name="from"/> into this playhead at weight <paramref name="weight"/> of this one.</summary>
    public bool ApplyBlend(Playhead from, float weight, AnimatedComponent owner)
    {
        var b = Binding;
        var fb = from.Binding;
        if (fb == null) return Apply(owner);
        if (b == null) return from.Apply(owner);
        for (int i = 0; i < fb.Count; i++)
            if (b.Match(fb, i) < 0 && !fb.Apply(i, fb.Evaluate(i, from.TimeSeconds), owner)) return false;
        for (int i = 0; i < b.Count; i++)
        {
            var v = b.Evaluate(i, TimeSeconds);
            int j = fb.Match(b, i);
            if (j >= 0 && b.Clip.Curves[i].Property != AnimatedProperty.Active)
                v = Vector3.Lerp(fb.Evaluate(j, from.TimeSeconds), v, weight);
            if (!b.Apply(i, v, owner)) return false;
        }
        return true;
    }
}
