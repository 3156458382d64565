using Desktop.Audio;

namespace Desktop;

/// <summary>The sound service brings in its buffers for the time just played.</summary>
internal sealed class SoundHook(RaylibSound sound) : IFrameHook
{
    public void AfterTick(HostFrame frame) => sound.Update(frame.Seconds);
}
