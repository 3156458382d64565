using Platform;

namespace Desktop;

/// <summary>
/// --frame-times: when each frame was shown, timed first thing after it is presented, with its tick, draw and present
/// timed at the hooks' points (this hook runs first at each), written when the loop ends.
/// </summary>
internal sealed class FrameTimesHook(World world, string path) : IFrameHook
{
    private readonly FrameTimes _times = new();

    public void BeforeTick(HostFrame frame) => _times.TickStarting();

    public void AfterTick(HostFrame frame) => _times.TickEnded();

    public void BeforeShown(HostFrame frame, FrameView view) => _times.DrawEnded();

    public void AfterShown(HostFrame frame) => _times.Presented(world.Scenes.ActiveSceneName);

    public void AfterLoop(HostFrame frame)
    {
        try
        {
            _times.Save(path);
            world.Log.Info($"frame times ({_times.Count} frames) saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"frame times not saved to {path}: {e.Message}");
        }
    }
}
