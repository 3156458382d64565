using Game.Scripts.Core;
using Game.Scripts.Tools;
using Platform;
using Platform.Input;
using Platform.Settings;

namespace Desktop.Designer;

/// <summary>
/// The window's side of replays. A session either plays a replay (its seed, stored progress, frame times and
/// input) or records itself: for --record, and always in memory, so that a session that ends in an error
/// leaves a replay of itself in the data folder.
/// </summary>
internal sealed class SessionReplay
{
    private readonly Options _options;
    private readonly Replay? _replay;
    private ReplayPlayer? _player;
    private ReplayRecorder? _recorder;
    private SortedDictionary<string, int> _stored = new(StringComparer.Ordinal);
    private ulong _seed;

    public SessionReplay(Options options, Replay? replay)
    {
        _options = options;
        _replay = replay;
    }

    public bool Playing => _replay != null;
    public ulong? Seed => _replay?.Seed;
    public int? LevelToTry => _replay != null ? _replay.LevelToTry : _options.Level;
    public float LoadingScreenSeconds => _replay?.LoadingScreenSeconds ?? GameScenes.DefaultLoadingScreenSeconds;
    /// <summary>A replay plays on the progress it was recorded with, in memory: the player's own is left alone.</summary>
    public ISettingsStore? Settings => _replay != null ? ReplayPlayer.StartingSettings(_replay) : null;

    /// <summary>Called once the world's store is open, before the first frame.</summary>
    public void Started(ulong seed, ISettingsStore store)
    {
        _seed = seed;
        _stored = ReplayRecorder.StoredValues(store);
    }

    /// <summary>The input the world samples: the replay's, or the live source passed through the recorder.</summary>
    public IInputSource Input(World world, IInputSource live)
    {
        if (_replay != null)
        {
            world.Input.AxisSteersPointer = _replay.AxisSteersPointer;
            return _player = new ReplayPlayer(_replay);
        }
        return _recorder = new ReplayRecorder(world, live);
    }

    /// <summary>The time of the next tick: the recorded one when replaying.</summary>
    public float NextSeconds(FrameClock clock) => _player != null ? _player.NextSeconds() : clock.NextDelta();

    /// <summary>The replay has run out of frames.</summary>
    public bool Finished => _player is { Finished: true };

    /// <summary>Writes --record's file at the end of a session.</summary>
    public void Finish(World world)
    {
        if (_options.Record is { } path && _recorder != null) Save(world, path, "replay");
    }

    /// <summary>Keeps a replay of a session that ended in an error; says where in the log. Never throws.</summary>
    public void SaveAfterError(World world, string dataDir)
    {
        if (_recorder == null) return;
        try
        {
            Save(world, Path.Combine(dataDir, $"replay-{DateTime.Now:yyyyMMdd-HHmmss}.replay"), "a replay of this session");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayException)
        {
            world.Log.Error($"no replay of this session saved: {e.Message}");
        }
    }

    private void Save(World world, string path, string what)
    {
        new Replay
        {
            Seed = _seed, ContentId = ContentIdentity.Of(GameLaunch.ContentRoot(_options)), LevelToTry = _options.Level,
            LoadingScreenSeconds = GameScenes.DefaultLoadingScreenSeconds, ScreenWidth = world.Screen.Width, ScreenHeight = world.Screen.Height,
            AxisSteersPointer = world.Input.AxisSteersPointer, Settings = _stored, Frames = _recorder!.Frames,
        }.Save(path);
        string full = Path.GetFullPath(path);
        world.Log.Info($"{what} ({_recorder.Frames.Count} frames) saved to {full}; --replay {full} plays it again");
    }
}
