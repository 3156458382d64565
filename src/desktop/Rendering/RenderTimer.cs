using System.Diagnostics;

namespace Desktop;

/// <summary>
/// Times each frame's drawing (the CPU side: building the batches and handing them to GL) and what it
/// allocated, and reports mean and 95th percentile once per period at debug level.
/// </summary>
internal sealed class RenderTimer
{
    private readonly Platform.Log _log;
    private readonly double _periodSeconds;
    private readonly double[] _samples = new double[4096];
    private readonly double[] _sorted = new double[4096];
    private int _count;
    private long _allocated;
    private long _startTicks, _startAllocated;
    private long _periodStart = Stopwatch.GetTimestamp();

    public RenderTimer(Platform.Log log, double periodSeconds = 5.0)
    {
        _log = log;
        _periodSeconds = periodSeconds;
    }

    /// <summary>Figures of the last full period: mean and 95th percentile in milliseconds, bytes allocated per frame.</summary>
    public (double MeanMs, double P95Ms, double BytesPerFrame, int Frames) Last { get; private set; }

    /// <summary>Off while something else times the frames (the bench): the periodic report writes a log line.</summary>
    public bool Enabled { get; set; } = true;

    public void Begin()
    {
        if (!Enabled) return;
        _startAllocated = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        if (!Enabled) return;
        long now = Stopwatch.GetTimestamp();
        if (_count < _samples.Length) _samples[_count++] = (now - _startTicks) * 1000.0 / Stopwatch.Frequency;
        _allocated += GC.GetAllocatedBytesForCurrentThread() - _startAllocated;
        if ((now - _periodStart) / (double)Stopwatch.Frequency >= _periodSeconds) Report(now);
    }

    private void Report(long now)
    {
        int n = _count;
        if (n > 0)
        {
            double sum = 0;
            for (int i = 0; i < n; i++) sum += _samples[i];
            Array.Copy(_samples, _sorted, n);
            Array.Sort(_sorted, 0, n);
            double p95 = _sorted[Math.Min(n - 1, (int)Math.Ceiling(n * 0.95) - 1)];
            Last = (sum / n, p95, (double)_allocated / n, n);
            _log.Debug($"render: {n} frames, mean {Last.MeanMs:0.00} ms, p95 {Last.P95Ms:0.00} ms, {Last.BytesPerFrame:0} bytes allocated per frame");
        }
        _count = 0;
        _allocated = 0;
        _periodStart = now;
    }
}
