using Desktop.Designer;

namespace Desktop;

/// <summary>The frame's time: the recorded one while a replay plays, else the real time since the last frame; a replay played to its end ends the run.</summary>
internal sealed class ReplayClockHook(SessionReplay session) : IFrameHook
{
    public void BeforeTick(HostFrame frame) => frame.Seconds = session.NextSeconds(frame.Clock);

    public void AfterTick(HostFrame frame) => frame.Last |= session.Finished;
}
