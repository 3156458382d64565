using System.Diagnostics;

namespace Platform;

/// <summary>The parts of <see cref="World.Tick"/> whose time the world keeps, in the order they first run.</summary>
public enum TickPhase
{
    /// <summary>The clock and the input sample, and both start points.</summary>
    Start,
    /// <summary>The fixed steps: <c>FixedUpdate</c>, the rigid bodies' step, routines waiting for a fixed step.</summary>
    FixedSteps,
    /// <summary>Trigger contacts found and told, inside each fixed step.</summary>
    Triggers,
    /// <summary>UI pointer dispatch, then <c>Update</c>.</summary>
    Update,
    /// <summary>Routines waiting for a frame, seconds or a condition.</summary>
    Routines,
    /// <summary>Tweens and animators.</summary>
    Tweens,
    /// <summary><c>LateUpdate</c>, then camera shake.</summary>
    LateUpdate,
    /// <summary>Deferred destruction, a requested scene load, and the frame's settings committed.</summary>
    Destruction,
}

/// <summary>
/// Where the last tick's time went, phase by phase, so a slower frame names the phase that got slower. The loop
/// switches phases as it goes, each switch one clock read into a fixed array: nothing is allocated, and a phase
/// that runs several times in a frame (a fixed step, its triggers) sums its passes.
/// </summary>
/// <remarks>
/// Off until someone reads it (the window bench): a dozen clock reads are about a third of a microsecond, a few
/// percent of a headless level's tick, which the batch runs would pay for nothing.
/// </remarks>
public sealed class TickTimings
{
    /// <summary>How many phases there are; <see cref="TickPhase"/> values run from 0 below it.</summary>
    public const int PhaseCount = (int)TickPhase.Destruction + 1;

    private readonly long[] _ticks = new long[PhaseCount];
    private TickPhase _current;
    private long _since;
    private bool _enabled;

    /// <summary>Whether the ticks are timed; off, every phase reads 0.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value) Array.Clear(_ticks);
        }
    }

    /// <summary>The phase's time in the last tick, in <see cref="Stopwatch"/> ticks.</summary>
    public long Ticks(TickPhase phase) => _ticks[(int)phase];

    /// <summary>The phase's time in the last tick, in seconds.</summary>
    public double Seconds(TickPhase phase) => _ticks[(int)phase] / (double)Stopwatch.Frequency;

    /// <summary>All phases of the last tick together, in <see cref="Stopwatch"/> ticks.</summary>
    public long TotalTicks
    {
        get
        {
            long sum = 0;
            foreach (var t in _ticks) sum += t;
            return sum;
        }
    }

    /// <summary>Forgets the last tick and starts timing <paramref name="phase"/>.</summary>
    internal void Begin(TickPhase phase)
    {
        if (!_enabled) return;
        Array.Clear(_ticks);
        _current = phase;
        _since = Stopwatch.GetTimestamp();
    }

    /// <summary>The time since the last switch goes to the phase running until now; returns that phase, to come back to.</summary>
    internal TickPhase Enter(TickPhase phase)
    {
        if (!_enabled) return phase;
        long now = Stopwatch.GetTimestamp();
        _ticks[(int)_current] += now - _since;
        var left = _current;
        _current = phase;
        _since = now;
        return left;
    }

    /// <summary>The running phase's time is counted; the tick is over.</summary>
    internal void End() => Enter(_current);
}
