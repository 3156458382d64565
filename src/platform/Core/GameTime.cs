namespace Platform;

/// <summary>
/// The clock the loop owns. All durations are seconds. While a fixed step runs,
/// <see cref="DeltaTime"/> reads the fixed step, as behaviours expect inside their fixed callback.
/// </summary>
public sealed class GameTime
{
    private float _frameDeltaSeconds;
    private float _unscaledDeltaSeconds;

    /// <summary>Scaled seconds of this frame (the fixed step inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDeltaSeconds;
    public float UnscaledDeltaTime => _unscaledDeltaSeconds;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float TimeScale { get; set; } = 1f;

    /// <summary>Longest frame the loop accepts; longer frames are clamped so a stall cannot explode the simulation.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Fixed steps run at most this many times per frame; the rest of the backlog is dropped.</summary>
    public int MaximumFixedStepsPerFrame { get; set; } = 10;

    /// <summary>Scaled seconds since the world started.</summary>
    public double TotalTime { get; private set; }
    public double UnscaledTotalTime { get; private set; }
    public double FixedTotalTime { get; internal set; }
    public long FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = 60;
    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator;

    internal void BeginFrame(float unscaledSeconds)
    {
        if (!(unscaledSeconds >= 0f)) unscaledSeconds = 0f; // NaN and negatives read as a zero-length frame
        unscaledSeconds = MathF.Min(unscaledSeconds, MaximumDeltaTime);
        _unscaledDeltaSeconds = unscaledSeconds;
        _frameDeltaSeconds = unscaledSeconds * MathF.Max(0f, TimeScale);
        TotalTime += _frameDeltaSeconds;
        UnscaledTotalTime += unscaledSeconds;
        FrameCount++;
    }
}
