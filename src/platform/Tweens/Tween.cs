using System.Numerics;

namespace Platform.Tweens;

public enum LoopType
{
    /// <summary>Every loop plays from the start values again.</summary>
    Restart,
    /// <summary>Loops alternate forward and backward.</summary>
    Yoyo,
}

/// <summary>
/// A timed change of one value, or a <see cref="Sequence"/> of them, driven once per frame by the
/// <see cref="TweenSystem"/> on scaled frame time.
/// <list type="bullet">
/// <item>A tween runs from the first tween update after its creation, with that frame's time (tweens created
/// while tweens are updating, in callbacks, join at the next frame). Its delay counts down first; when the delay is
/// over it captures its start values, so it moves from wherever the object is at that moment.</item>
/// <item>A duration of 0 jumps to the end value and completes at that first update, whatever its loops.</item>
/// <item>Leftover time of a loop carries into the next one, so loops never drift.</item>
/// <item>A tween whose target (a scene object or component) has been destroyed ends without writing to it
/// again and without its completion callback.</item>
/// <item>A tween inside a sequence is driven by the sequence: configure it before adding it; kill the sequence.</item>
/// </list>
/// </summary>
public abstract class Tween : IWaitable
{
    private enum State { Waiting, Playing, Completed, Killed }

    private State _state;
    private double _time;           // seconds since the first update, delay included (top-level tweens only)
    private bool _started;          // start values captured
    private bool _atEnd;            // showing the end value of the last loop
    private bool _completedOnce;
    private bool _paused;
    private float _delay;
    private int _loops = 1;
    private LoopType _loopType;
    private Action? _onComplete;
    private GameObject? _targetObject;       // set by the caller
    private Component? _targetComponent;
    private GameObject? _writtenObject;      // what the typed tween writes to; always checked
    private Component? _writtenComponent;
    private int _flashes = Easing.DefaultFlashes;

    private protected Tween(float duration, string what) => Duration = CheckSeconds(duration, what);

    public float Duration { get; private protected set; }
    public float Delay => _delay;
    /// <summary>Number of plays; -1 plays for ever.</summary>
    public int Loops => _loops;
    public LoopType LoopType => _loopType;
    public Ease Ease { get; set; } = Easing.Default;

    /// <summary>Blinks of the flash curves.</summary>
    public int Flashes
    {
        get => _flashes;
        set => _flashes = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A flash curve needs at least one flash.");
    }

    /// <summary>The sequence driving this tween, if any.</summary>
    public Sequence? Sequence { get; internal set; }

    /// <summary>Neither completed nor killed (inside a sequence: the sequence is neither).</summary>
    public bool IsActive => Root._state is State.Waiting or State.Playing;

    /// <summary>Active, not paused, past its delay and not yet at its end.</summary>
    public bool IsPlaying => IsActive && !Root._paused && _started && !_atEnd;

    /// <summary>Ran to its end (inside a sequence: reached its end at least once).</summary>
    public bool IsComplete => _completedOnce;

    /// <summary>Completed, killed, or ended with its target; what a routine waits for.</summary>
    public bool IsDone => _completedOnce || !IsActive;

    /// <summary>Seconds of delay plus all loops; infinite when looping for ever.</summary>
    public double TotalDuration => _loops < 0 && Duration > 0f ? double.PositiveInfinity : _delay + (double)Duration * LoopCount;

    private int LoopCount => _loops < 0 ? 1 : _loops;
    private bool Endless => _loops < 0 && Duration > 0f;
    private Tween Root { get { var t = this; while (t.Sequence != null) t = t.Sequence; return t; } }

    internal bool HasRun => _state != State.Waiting || _time > 0 || _started;

    public IWaitable WaitForCompletion() => this;

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first shows its end value (the end of the current loop
    /// when looping for ever) and runs its completion callback; without, values stay where they are.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Sequence != null) throw Nested("killed");
        if (!IsActive) return;
        if (complete && TargetsAlive())
        {
            if (!_started) { _started = true; CaptureStart(); }
            long last = Endless ? CurrentLoop : LoopCount - 1;
            ShowLoop(last, 1f, backward: false, fire: true);
            if (_state == State.Killed) return; // a callback inside killed it
            _atEnd = true;
            _completedOnce = true;
            _state = State.Completed;
            _onComplete?.Invoke();
            return;
        }
        _state = State.Killed;
    }

    public void Pause()
    {
        if (Sequence != null) throw Nested("paused");
        _paused = true;
    }

    public void Play()
    {
        if (Sequence != null) throw Nested("played");
        _paused = false;
    }

    // ---------------------------------------------------------------- options (see TweenOptions for the fluent forms)

    internal void SetDelayCore(float seconds)
    {
        if (Sequence != null) throw Nested("given a delay");
        _delay = CheckSeconds(seconds, "delay");
    }

    internal void SetLoopsCore(int count, LoopType type)
    {
        if (Sequence != null) throw Nested("given loops");
        if (count < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "Loops are a count of plays, or -1 for ever.");
        _loops = count == 0 ? 1 : count;
        _loopType = type;
    }

    internal void SetCompleteCore(Action? action) => _onComplete = action;

    internal void SetTargetCore(GameObject? target) { _targetObject = target; _targetComponent = null; }
    internal void SetTargetCore(Component? target) { _targetComponent = target; _targetObject = null; }

    // ---------------------------------------------------------------- driving

    /// <summary>One frame of a top-level tween; false once it has ended.</summary>
    internal bool Step(float seconds)
    {
        if (_state >= State.Completed) return false;
        if (_paused) return true;
        if (!TargetsAlive()) { _state = State.Killed; return false; }
        _state = State.Playing;
        _time += seconds;
        Render(_time, backward: false, fire: true);
        return _state == State.Playing;
    }

    /// <summary>
    /// Shows this tween at <paramref name="time"/> seconds of its own timeline (delay included).
    /// Sequences pass <paramref name="backward"/> when rewinding: reaching time 0 backward puts the start values back.
    /// Completion callbacks run only on forward passes with <paramref name="fire"/>.
    /// </summary>
    internal void Render(double time, bool backward, bool fire)
    {
        if (!OwnTargetAlive()) { Root.LoseTarget(); return; }
        if (time < _delay || (backward && time <= 0))
        {
            if (_started) Rewind();
            _atEnd = false;
            return;
        }
        if (!_started) { _started = true; CaptureStart(); }
        double active = time - _delay;
        if (Duration <= 0f || (!Endless && active >= (double)Duration * LoopCount))
        {
            ShowLoop(Duration <= 0f ? 0 : LoopCount - 1, 1f, backward, fire);
            if (_atEnd) return;
            _atEnd = true;
            if (backward || !fire) return;
            _completedOnce = true;
            if (Sequence == null) _state = State.Completed;
            _onComplete?.Invoke();
            return;
        }
        _atEnd = false;
        long loop = (long)(active / Duration);
        float p = (float)((active - loop * (double)Duration) / Duration);
        ShowLoop(loop, p, backward, fire);
    }

    private long CurrentLoop => Duration <= 0f ? 0 : (long)(Math.Max(0, _time - _delay) / Duration);

    private protected bool IsReversed(long loop) => _loopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>Shows loop <paramref name="loop"/> at forward progress <paramref name="p"/> in [0, 1].</summary>
    private protected virtual void ShowLoop(long loop, float p, bool backward, bool fire) =>
        Apply(Easing.Evaluate(Ease, IsReversed(loop) ? 1f - p : p, _flashes));

    /// <summary>Puts the start values back (a sequence rewinding for a restart).</summary>
    private protected virtual void Rewind() => Apply(0f);

    private protected virtual void CaptureStart() { }

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (0 start, 1 end; may overshoot).</summary>
    private protected virtual void Apply(float eased) { }

    internal bool OwnTargetAlive() =>
        (_targetObject == null || _targetObject.IsAlive) && (_targetComponent == null || _targetComponent.IsAlive)
        && (_writtenObject == null || _writtenObject.IsAlive) && (_writtenComponent == null || _writtenComponent.IsAlive);

    private protected void Writes(GameObject target) => _writtenObject = target;
    private protected void Writes(Component target) => _writtenComponent = target;

    internal virtual bool TargetsAlive() => OwnTargetAlive();

    internal bool IsKilled => Root._state == State.Killed;

    private void LoseTarget()
    {
        if (_state is State.Waiting or State.Playing) _state = State.Killed;
    }

    private InvalidOperationException Nested(string what) =>
        new($"A tween inside a sequence cannot be {what}; configure it before adding it and drive the sequence.");

    // ---------------------------------------------------------------- helpers for the typed tweens

    internal static float CheckSeconds(float seconds, string what)
    {
        if (float.IsNaN(seconds) || float.IsPositiveInfinity(seconds))
            throw new ArgumentException($"Tween {what} must be a finite number of seconds, not {seconds}.", nameof(seconds));
        return seconds > 0f ? seconds : 0f;
    }

    internal static float CheckValue(float value, string what) =>
        float.IsFinite(value) ? value : throw new ArgumentException($"Tween {what} must be finite, not {value}.", nameof(value));

    internal static Vector3 CheckValue(Vector3 value, string what) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)
            ? value
            : throw new ArgumentException($"Tween {what} must be finite, not {value}.", nameof(value));

    internal static Quaternion CheckValue(Quaternion value, string what) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) && float.IsFinite(value.W) && value.LengthSquared() > 1e-12f
            ? Quaternion.Normalize(value)
            : throw new ArgumentException($"Tween {what} must be a finite, non-zero rotation, not {value}.", nameof(value));

    private protected static float Lerp(float a, float b, float t) => t == 1f ? b : a + (b - a) * t;

    private protected static Vector3 Lerp(Vector3 a, Vector3 b, float t) => t == 1f ? b : a + (b - a) * t;

    private protected static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    // ---------------------------------------------------------------- free-standing value tweens

    /// <summary>Tweens a float read and written through delegates; give it a target to tie it to an object's life.</summary>
    public static FloatTween Float(World world, Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Tweens.Register(new FloatTween(getter, setter, to, duration));
    }

    public static VectorTween Vector(World world, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Tweens.Register(new VectorTween(getter, setter, to, duration));
    }
}
