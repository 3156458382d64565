namespace Platform.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and descendants.
/// Each frame (see <see cref="AnimationSystem"/>) it takes at most one transition — any-state transitions
/// first, then those of the current state, in the order they were added — then advances playback by the
/// scaled frame time times <see cref="AnimatedComponent.Speed"/>, firing crossed events, and writes the pose.
/// A state entered this frame starts at its start point, so an event at time 0 fires in that same frame.
/// Unknown parameter and state names log one warning each and change nothing. Disabling the animator or
/// its object forgets the current state (parameters stay); enabling it again enters the default state.
/// </summary>
public sealed class Animator : AnimatedComponent
{
    private static readonly Dictionary<int, string> HashNames = new();

    private AnimatorController? _controller;
    private CompiledController? _compiled;
    private float[] _values = Array.Empty<float>();
    private Playhead _current = new();
    private Playhead _previous = new();
    private bool _fading;
    private float _fadeElapsed;
    private float _fadeDuration;

    /// <summary>Setting it validates the controller (throwing on mistakes), resets parameters to their defaults and enters the default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            var compiled = value?.Compile();
            _controller = value;
            Rebuild(compiled);
        }
    }

    public string? CurrentStateName => _compiled != null && _current.State >= 0 ? _compiled.States[_current.State].Name : null;

    /// <summary>Playback of the current state as a fraction of its length, counting completed loops (1.5: half-way through the second loop).</summary>
    public float NormalizedTime => _current.State >= 0 ? _current.NormalizedTime : 0f;

    public bool IsInTransition => _fading;

    public bool IsInState(string stateName) => CurrentStateName is { } n && string.Equals(n, stateName, StringComparison.Ordinal);

    /// <summary>Stable id of a parameter name, for callers that look names up once.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        int id = (int)h;
        lock (HashNames) HashNames.TryAdd(id, name);
        return id;
    }

    public void SetTrigger(string name) => Set(Index(name), 1f, trigger: true);
    public void SetTrigger(int id) => Set(Index(id), 1f, trigger: true);
    public void ResetTrigger(string name) => Set(Index(name), 0f, trigger: true);
    public void ResetTrigger(int id) => Set(Index(id), 0f, trigger: true);
    public void SetBool(string name, bool value) => Set(Index(name), value ? 1f : 0f);
    public void SetBool(int id, bool value) => Set(Index(id), value ? 1f : 0f);
    public bool GetBool(string name) => Get(Index(name)) != 0f;
    public bool GetBool(int id) => Get(Index(id)) != 0f;
    public void SetInteger(string name, int value) => Set(Index(name), value);
    public int GetInteger(string name) => (int)Get(Index(name));
    public void SetFloat(string name, float value) => Set(Index(name), value);
    public float GetFloat(string name) => Get(Index(name));

    /// <summary>True while a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => Get(Index(name)) != 0f;

    /// <summary>
    /// Starts <paramref name="stateName"/> at <paramref name="normalizedTime"/>, restarting it if it is already
    /// playing and cutting any cross-fade short. Only layer 0 exists (-1 means it too).
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (layer is not (0 or -1)) { WarnOnce(WarnKind.Other, "layer", $"Animator on '{GameObject.Name}': only layer 0 exists; Play(\"{stateName}\", {layer}) ignored."); return; }
        if (_compiled == null) { WarnOnce(WarnKind.Other, "controller", $"Animator on '{GameObject.Name}' has no controller; Play(\"{stateName}\") ignored."); return; }
        if (stateName == null || !_compiled.StateIndex.TryGetValue(stateName, out int s))
        {
            WarnOnce(WarnKind.State, stateName ?? "", $"Animator on '{GameObject.Name}': controller '{_controller!.Name}' has no state '{stateName}'.");
            return;
        }
        _fading = false;
        Enter(s, normalizedTime);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_compiled != null && _current.State < 0) Enter(_compiled.DefaultState, 0f);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _current.Clear();
        _previous.Clear();
        _fading = false;
        Serial++;
    }

    private void Rebuild(CompiledController? compiled)
    {
        _compiled = compiled;
        _values = compiled == null ? Array.Empty<float>() : compiled.Parameters.Select(p => p.DefaultValue).ToArray();
        _current.Clear();
        _previous.Clear();
        _fading = false;
        Serial++;
        if (compiled != null && IsAttached && GameObject.ActiveInHierarchy) Enter(compiled.DefaultState, 0f);
    }

    private void Enter(int state, float normalizedTime)
    {
        var s = _compiled!.States[state];
        _current.Start(Bind(s.Clip), state, s.Speed, s.Loops, normalizedTime);
        Serial++;
    }

    internal override void Step(float deltaSeconds)
    {
        if (_controller == null) return;
        if (_compiled == null || _compiled.Version != _controller.Version) Rebuild(_controller.Compile());
        if (_current.State < 0) Enter(_compiled!.DefaultState, 0f);

        TryTransition();

        int serial = Serial;
        float d = ScaledDelta(deltaSeconds);
        if (_fading)
        {
            _fadeElapsed += d;
            if (!_previous.Advance(d, this, serial)) { AfterAbort(); return; }
            if (_fadeElapsed >= _fadeDuration) { _fading = false; _previous.Clear(); }
        }
        if (!_current.Advance(d, this, serial)) { AfterAbort(); return; }
        WritePose();
    }

    // An event handler restarted playback (pose of the new start) or switched us off (touch nothing).
    private void AfterAbort()
    {
        if (IsActiveAndEnabled) WritePose();
    }

    private void WritePose()
    {
        if (_fading) _current.ApplyBlend(_previous, Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f), this);
        else _current.Apply(this);
    }

    private void TryTransition()
    {
        var c = _compiled!;
        foreach (var t in c.AnyState)
        {
            if (t.To == _current.State && !t.AllowSelf) continue;
            if (Holds(t)) { Take(t); return; }
        }
        foreach (var t in c.ByState[_current.State])
            if (Holds(t)) { Take(t); return; }
    }

    private bool Holds(CompiledTransition t)
    {
        if (!float.IsNaN(t.ExitTime) && _current.NormalizedTime < t.ExitTime - 1e-5f) return false;
        foreach (var cond in t.Conditions)
        {
            float v = _values[cond.Parameter];
            bool ok = cond.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > cond.Threshold,
                ConditionMode.Less => v < cond.Threshold,
                ConditionMode.Equals => v == cond.Threshold,
                _ => v != cond.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(CompiledTransition t)
    {
        foreach (var cond in t.Conditions)
            if (cond.IsTrigger) _values[cond.Parameter] = 0f;
        if (t.Duration > 0f && _current.Binding != null)
        {
            (_previous, _current) = (_current, _previous);
            _fading = true;
            _fadeElapsed = 0f;
            _fadeDuration = t.Duration;
        }
        else
        {
            _fading = false;
            _previous.Clear();
        }
        Enter(t.To, 0f);
    }

    private int Index(string name)
    {
        if (_compiled == null) { WarnOnce(WarnKind.Other, "controller", $"Animator on '{GameObject.Name}' has no controller; parameter '{name}' ignored."); return -1; }
        if (name != null && _compiled.ParameterIndex.TryGetValue(name, out int i)) return i;
        WarnOnce(WarnKind.Parameter, name ?? "", $"Animator on '{GameObject.Name}': controller '{_controller!.Name}' has no parameter '{name}'.");
        return -1;
    }

    private int Index(int id)
    {
        if (_compiled != null && _compiled.ParameterByHash.TryGetValue(id, out int i)) return i;
        string name;
        lock (HashNames) name = HashNames.TryGetValue(id, out var n) ? n : id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Index(name);
    }

    private void Set(int index, float value, bool trigger = false)
    {
        if (index < 0) return;
        var type = _compiled!.Parameters[index].Type;
        if (trigger != (type == AnimatorParameterType.Trigger))
        {
            var p = _compiled.Parameters[index];
            WarnOnce(WarnKind.Parameter, p, $"Animator on '{GameObject.Name}': parameter '{p.Name}' is a {p.Type}, not set that way.");
            return;
        }
        if (type == AnimatorParameterType.Int) value = MathF.Round(value);
        _values[index] = value;
    }

    private float Get(int index) => index < 0 ? 0f : _values[index];
}
