using System.Diagnostics;

namespace Desktop;

/// <summary>
/// Real seconds from one frame to the next, for the world's tick. Work the host does that is not play (opening
/// the window, drawing the art, saving a screenshot) is skipped, so a slow start does not eat into timed
/// screens such as the loading screen.
/// </summary>
internal sealed class FrameClock
{
    private readonly Func<long> _now;
    private readonly double _ticksPerSecond;
    private long _last;
    private bool _started;

    public FrameClock() : this(Stopwatch.GetTimestamp, Stopwatch.Frequency) { }

    internal FrameClock(Func<long> now, double ticksPerSecond)
    {
        _now = now;
        _ticksPerSecond = ticksPerSecond;
    }

    /// <summary>Seconds since the last call (or the last <see cref="Skip"/>); 0 the first time.</summary>
    public float NextDelta()
    {
        long now = _now();
        float seconds = _started ? (float)((now - _last) / _ticksPerSecond) : 0f;
        _started = true;
        _last = now;
        return seconds;
    }

    /// <summary>That much of the time since the last frame was not game time (the next delta is that much shorter, never below 0).</summary>
    public void Skip(double seconds)
    {
        if (_started && seconds > 0) _last = Math.Min(_now(), _last + (long)(seconds * _ticksPerSecond));
    }

    /// <summary>What happened since the last frame is not game time: the next delta counts from now.</summary>
    public void Skip()
    {
        if (_started) _last = _now();
    }
}
