using System.Collections;

namespace Platform;

/// <summary>A running timed routine, owned by a component.</summary>
public sealed class Routine : IWaitable
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator Body { get; }

    internal enum WaitKind { None, Frame, Seconds, FixedStep, Condition, Waitable }
    internal WaitKind Kind;
    internal long EarliestFrame;
    internal double RemainingSeconds;
    internal double CarrySeconds; // overshoot of the last seconds-wait, credited to the next one
    internal Func<bool>? Condition;
    internal IWaitable? Waitable;

    public bool IsRunning { get; private set; } = true;
    public bool IsDone => !IsRunning;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        (Body as IDisposable)?.Dispose();
    }
}

/// <summary>
/// Runs routines. A routine runs to its first wait inside <see cref="Start"/>; afterwards frame, seconds and
/// condition waits resume after the per-frame callbacks, fixed-step waits after each fixed step.
/// </summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _active = new();
    private readonly List<Routine> _added = new();
    private bool _running;

    internal RoutineRunner(World world) => _world = world;

    public int Count => _active.Count + _added.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            _world.Log.Warning($"Routine not started: '{owner.GameObject.Name}' is inactive or destroyed.");
            r.Stop();
            return r;
        }
        if (Advance(r)) (_running ? _added : _active).Add(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _active) if (r.Owner == owner) r.Stop();
        foreach (var r in _added) if (r.Owner == owner) r.Stop();
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var r in _active) if (r.IsRunning && r.Owner.GameObjectOrNull == go) r.Stop();
        foreach (var r in _added) if (r.IsRunning && r.Owner.GameObjectOrNull == go) r.Stop();
    }

    internal void Clear()
    {
        foreach (var r in _active) r.Stop();
        foreach (var r in _added) r.Stop();
        _active.Clear();
        _added.Clear();
    }

    /// <summary>Frame point: resumes frame, seconds, condition and waitable waits.</summary>
    internal void RunFrame() => Run(fixedStep: false);

    /// <summary>Fixed point: resumes routines waiting for a fixed step.</summary>
    internal void RunFixed() => Run(fixedStep: true);

    private void Run(bool fixedStep)
    {
        _running = true;
        long frame = _world.Time.FrameCount;
        float dt = _world.Time.DeltaTime;
        bool anyEnded = false;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (!r.IsRunning) continue;
            if (!r.Owner.IsAlive || !r.Owner.GameObject.ActiveInHierarchy) { r.Stop(); anyEnded = true; continue; }
            bool ready;
            if (fixedStep) ready = r.Kind == Routine.WaitKind.FixedStep;
            else
            {
                if (r.Kind == Routine.WaitKind.FixedStep || frame < r.EarliestFrame) continue;
                switch (r.Kind)
                {
                    case Routine.WaitKind.Seconds:
                        r.RemainingSeconds -= dt;
                        ready = r.RemainingSeconds <= 1e-6;
                        break;
                    case Routine.WaitKind.Condition: ready = r.Condition!(); break;
                    case Routine.WaitKind.Waitable: ready = r.Waitable!.IsDone; break;
                    default: ready = true; break;
                }
            }
            if (!ready) continue;
            if (r.Kind == Routine.WaitKind.Seconds) r.CarrySeconds = Math.Max(0, -r.RemainingSeconds);
            else r.CarrySeconds = 0;
            if (!Advance(r)) { r.Stop(); anyEnded = true; }
        }
        if (anyEnded && !fixedStep) ResumeWaitersOfEndedRoutines(frame);
        _running = false;
        _active.RemoveAll(static r => !r.IsRunning);
        if (_added.Count > 0) { _active.AddRange(_added); _added.Clear(); }
    }

    // A routine that ended after its waiter was checked would otherwise resume the waiter a frame late, so the
    // frame a waiter resumes in would depend on which of the two was started first.
    private void ResumeWaitersOfEndedRoutines(long frame)
    {
        bool resumed;
        do
        {
            resumed = false;
            for (int i = 0; i < _active.Count; i++)
            {
                var r = _active[i];
                if (!r.IsRunning || r.Kind != Routine.WaitKind.Waitable || r.Waitable is not Routine || frame < r.EarliestFrame || !r.Waitable.IsDone) continue;
                if (!r.Owner.IsAlive || !r.Owner.GameObject.ActiveInHierarchy) { r.Stop(); continue; }
                resumed = true;
                if (!Advance(r)) r.Stop();
            }
        } while (resumed);
    }

    /// <summary>Steps the routine to its next wait; false when it has ended.</summary>
    private bool Advance(Routine r)
    {
        if (!r.IsRunning) return false;
        if (!r.Body.MoveNext()) { r.Stop(); return false; }
        if (!r.IsRunning) return false; // stopped itself from inside
        long next = _world.Time.FrameCount + 1;
        double carry = r.CarrySeconds;
        r.CarrySeconds = 0;
        r.Condition = null;
        r.Waitable = null;
        switch (r.Body.Current)
        {
            case null:
            case WaitFrame:
                r.Kind = Routine.WaitKind.Frame; r.EarliestFrame = next; break;
            case WaitSeconds s:
                r.Kind = Routine.WaitKind.Seconds; r.EarliestFrame = next;
                r.RemainingSeconds = s.Duration - carry;
                break;
            case WaitFixedStep:
                r.Kind = Routine.WaitKind.FixedStep; break;
            case WaitUntil u:
                r.Kind = Routine.WaitKind.Condition; r.Condition = u.Condition; r.EarliestFrame = next; break;
            case IWaitable w:
                r.Kind = Routine.WaitKind.Waitable; r.Waitable = w;
                // A waitable already done resumes on the next frame, never in the same one.
                r.EarliestFrame = next;
                break;
            default:
                throw new InvalidOperationException($"Routine of {r.Owner} yielded an unsupported value of type {r.Body.Current!.GetType().Name}.");
        }
        return true;
    }
}
