using System.Text.Json.Serialization;

namespace Platform.Animation;

[JsonConverter(typeof(JsonStringEnumConverter<AnimatorParameterType>))]
public enum AnimatorParameterType { Trigger, Bool, Int, Float }

/// <summary>If/IfNot test a bool (If also a trigger); the others compare an int or float with the threshold.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<ConditionMode>))]
public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed, bool? loop)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Null: an empty state, which counts as finished at once (normalised time 1).</summary>
    public AnimationClip? Clip { get; }
    public float Speed { get; }
    /// <summary>Null: the clip's own setting.</summary>
    public bool? Loop { get; }
    public bool Loops => Loop ?? Clip?.Loop ?? false;
}

/// <summary>
/// A move from one state (or from any state when <see cref="From"/> is null) to <see cref="To"/> once every
/// condition holds and, if set, the source state has reached <see cref="ExitTime"/> (normalised, counting
/// loops). A transition needs at least one condition or an exit time.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _owner;
    private readonly List<AnimatorCondition> _conditions = new();
    private float? _exitTime;
    private float _duration;
    private bool _self;

    internal AnimatorTransition(AnimatorController owner, string? from, string to)
    {
        _owner = owner;
        From = from;
        To = to;
    }

    public string? From { get; }
    public string To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public float? ExitTime => _exitTime;
    /// <summary>Cross-fade seconds; 0 switches at once.</summary>
    public float DurationSeconds => _duration;
    /// <summary>Only meaningful for any-state transitions: may restart the state that is already current.</summary>
    public bool CanTransitionToSelf => _self;

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        _owner.Touch();
        return this;
    }

    public AnimatorTransition WhenTrigger(string trigger) => When(trigger, ConditionMode.If);
    public AnimatorTransition WhenTrue(string boolean) => When(boolean, ConditionMode.If);
    public AnimatorTransition WhenFalse(string boolean) => When(boolean, ConditionMode.IfNot);

    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        _exitTime = normalizedTime;
        _owner.Touch();
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        _duration = seconds;
        _owner.Touch();
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf(bool allow = true)
    {
        _self = allow;
        _owner.Touch();
        return this;
    }

    public override string ToString() => $"'{From ?? "any state"}' -> '{To}'";
}

/// <summary>
/// Parameters, states and transitions shared by any number of animators; each animator keeps its own
/// parameter values and playback. A trigger stays set until a transition that tests it fires (which
/// consumes it) or it is reset; it is not cleared at the end of the frame.
/// Mistakes (unknown states or parameters, a condition of the wrong kind) throw when an animator takes the
/// controller, or at once through <see cref="Validate"/>.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private CompiledController? _compiled;
    private string? _defaultState;

    public AnimatorController(string name = "controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state entered first; null: the first state added.</summary>
    public string? DefaultState { get => _defaultState; set { _defaultState = value; Touch(); } }

    internal int Version { get; private set; }
    internal void Touch() { Version++; _compiled = null; }

    public AnimatorController AddTrigger(string name) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Trigger));
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f));
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Int, defaultValue));
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Float, defaultValue));

    public AnimatorController AddParameter(AnimatorParameter parameter)
    {
        _parameters.Add(parameter);
        Touch();
        return this;
    }

    public AnimatorController AddState(string name, AnimationClip? clip, float speed = 1f, bool? loop = null)
    {
        _states.Add(new AnimatorState(name, clip, speed, loop));
        Touch();
        return this;
    }

    public AnimatorTransition AddTransition(string from, string to)
    {
        ArgumentNullException.ThrowIfNull(from);
        var t = new AnimatorTransition(this, from, to);
        _transitions.Add(t);
        Touch();
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(this, null, to);
        _transitions.Add(t);
        Touch();
        return t;
    }

    /// <summary>Throws <see cref="InvalidOperationException"/> describing the first mistake, if any.</summary>
    public void Validate() => Compile();

    public AnimatorControllerData ToData() => AnimationData.ToData(this);

    /// <summary>
    /// Builds a controller from its data shape. State clips are looked up in the data's own clips, then in
    /// <paramref name="clips"/>. Bad data throws <see cref="InvalidDataException"/> saying what is wrong.
    /// </summary>
    public static AnimatorController FromData(AnimatorControllerData data, IReadOnlyDictionary<string, AnimationClip>? clips = null) =>
        AnimationData.FromData(data, clips);

    internal CompiledController Compile()
    {
        if (_compiled != null) return _compiled;
        string where = $"Animator controller '{Name}'";
        if (_states.Count == 0) throw new InvalidOperationException($"{where} has no states.");

        var paramIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var byHash = new Dictionary<int, int>();
        for (int i = 0; i < _parameters.Count; i++)
        {
            var p = _parameters[i];
            if (string.IsNullOrEmpty(p.Name)) throw new InvalidOperationException($"{where}: parameter {i} has no name.");
            if (!paramIndex.TryAdd(p.Name, i)) throw new InvalidOperationException($"{where}: parameter '{p.Name}' is declared twice.");
            byHash[Animator.StringToHash(p.Name)] = i;
        }

        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (string.IsNullOrEmpty(s.Name)) throw new InvalidOperationException($"{where}: state {i} has no name.");
            if (!stateIndex.TryAdd(s.Name, i)) throw new InvalidOperationException($"{where}: state '{s.Name}' is declared twice.");
            if (!float.IsFinite(s.Speed) || s.Speed < 0f) throw new InvalidOperationException($"{where}: state '{s.Name}' has speed {s.Speed}; it must be finite and 0 or more.");
        }

        int defaultIndex = 0;
        if (_defaultState != null && !stateIndex.TryGetValue(_defaultState, out defaultIndex))
            throw new InvalidOperationException($"{where}: the default state '{_defaultState}' is not one of its states.");

        var any = new List<CompiledTransition>();
        var perState = new List<CompiledTransition>[_states.Count];
        for (int i = 0; i < perState.Length; i++) perState[i] = new List<CompiledTransition>();
        foreach (var t in _transitions)
        {
            string tw = $"{where}: transition {t}";
            int from = -1;
            if (t.From != null && !stateIndex.TryGetValue(t.From, out from)) throw new InvalidOperationException($"{tw}: no state '{t.From}'.");
            if (!stateIndex.TryGetValue(t.To, out int to)) throw new InvalidOperationException($"{tw}: no state '{t.To}'.");
            if (t.Conditions.Count == 0 && t.ExitTime == null) throw new InvalidOperationException($"{tw} has neither a condition nor an exit time, so it would fire every frame.");
            if (t.ExitTime is float e && (!float.IsFinite(e) || e < 0f)) throw new InvalidOperationException($"{tw}: exit time {e} must be finite and 0 or more.");
            if (!float.IsFinite(t.DurationSeconds) || t.DurationSeconds < 0f) throw new InvalidOperationException($"{tw}: duration {t.DurationSeconds} must be finite and 0 or more.");
            var conds = new CompiledCondition[t.Conditions.Count];
            for (int c = 0; c < conds.Length; c++)
            {
                var cond = t.Conditions[c];
                if (cond.Parameter == null || !paramIndex.TryGetValue(cond.Parameter, out int pi)) throw new InvalidOperationException($"{tw}: condition on unknown parameter '{cond.Parameter}'.");
                var type = _parameters[pi].Type;
                bool ok = cond.Mode switch
                {
                    ConditionMode.If => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                    ConditionMode.IfNot => type is AnimatorParameterType.Bool,
                    _ => type is AnimatorParameterType.Int or AnimatorParameterType.Float,
                };
                if (!ok) throw new InvalidOperationException($"{tw}: condition {cond.Mode} does not apply to {type} parameter '{cond.Parameter}'.");
                conds[c] = new CompiledCondition(pi, cond.Mode, cond.Threshold, type == AnimatorParameterType.Trigger);
            }
            var ct = new CompiledTransition(to, conds, t.ExitTime ?? float.NaN, t.DurationSeconds, t.From == null ? t.CanTransitionToSelf : true);
            if (from < 0) any.Add(ct); else perState[from].Add(ct);
        }

        _compiled = new CompiledController(
            Version, _parameters.ToArray(), paramIndex, byHash, _states.ToArray(), stateIndex, defaultIndex,
            any.ToArray(), perState.Select(l => l.ToArray()).ToArray());
        return _compiled;
    }

    public override string ToString() => $"AnimatorController({Name})";
}

internal readonly record struct CompiledCondition(int Parameter, ConditionMode Mode, float Threshold, bool IsTrigger);

internal sealed record CompiledTransition(int To, CompiledCondition[] Conditions, float ExitTime, float Duration, bool AllowSelf);

internal sealed record CompiledController(
    int Version,
    AnimatorParameter[] Parameters,
    Dictionary<string, int> ParameterIndex,
    Dictionary<int, int> ParameterByHash,
    AnimatorState[] States,
    Dictionary<string, int> StateIndex,
    int DefaultState,
    CompiledTransition[] AnyState,
    CompiledTransition[][] ByState);
