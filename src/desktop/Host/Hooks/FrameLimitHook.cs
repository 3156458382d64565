namespace Desktop;

/// <summary>Ends the run after a given number of frames (--frames).</summary>
internal sealed class FrameLimitHook(int limit) : IFrameHook
{
    public void AfterTick(HostFrame frame) => frame.Last |= frame.Shown + 1 >= limit;
}
