namespace Desktop;

/// <summary>
/// One concern of the window's loop besides input, tick, draw and present. The loop calls every hook at each
/// point in the order it was given them; a hook does nothing at the points it leaves alone.
/// </summary>
internal interface IFrameHook
{
    /// <summary>Before the world ticks: the frame's time is set here.</summary>
    void BeforeTick(HostFrame frame) { }

    /// <summary>After the world has ticked, before it is drawn: what the tick did is read here.</summary>
    void AfterTick(HostFrame frame) { }

    /// <summary>After the world is drawn, before the frame is shown: <paramref name="view"/> holds exactly what the window will show.</summary>
    void BeforeShown(HostFrame frame, FrameView view) { }

    /// <summary>After the frame is shown; the keys pressed in it can be read.</summary>
    void AfterShown(HostFrame frame) { }

    /// <summary>Once, when the loop has ended (the window closed, or the last frame was shown).</summary>
    void AfterLoop(HostFrame frame) { }
}
