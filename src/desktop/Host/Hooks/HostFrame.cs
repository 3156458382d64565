namespace Desktop;

/// <summary>What the window's loop and its hooks share about the frame in hand.</summary>
internal sealed class HostFrame(FrameClock clock)
{
    public FrameClock Clock { get; } = clock;

    /// <summary>Frames shown before this one.</summary>
    public long Shown { get; set; }

    /// <summary>The seconds this frame's tick is given.</summary>
    public float Seconds { get; set; }

    /// <summary>This is the run's last frame: the loop ends once it is shown.</summary>
    public bool Last { get; set; }
}
