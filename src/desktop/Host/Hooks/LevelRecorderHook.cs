using Game.Scripts.Core;
using Platform;

namespace Desktop;

/// <summary>
/// Each level played gets a line on standard output, printed once what it changed is on disk; with --levels the
/// run ends when that many are played.
/// </summary>
internal sealed class LevelRecorderHook(World world, TextWriter stdout, int? levels) : IFrameHook
{
    private readonly LevelRecorder _recorder = new(world);
    private readonly StoredReports _reports = new(world.Services.Settings, stdout);
    private LevelResult? _result;

    public void AfterTick(HostFrame frame)
    {
        _result = _recorder.AfterFrame();
        frame.Last |= _result != null && _recorder.Results.Count >= levels;
    }

    public void AfterShown(HostFrame frame)
    {
        _reports.Poll();
        if (_result != null) _reports.Add(_result.ToLine());
    }

    public void AfterLoop(HostFrame frame) => _reports.Drain();
}
