using Platform;

namespace Game.Scripts.Core;

/// <summary>Plays a replay without a window, writing the same per-level lines and summary as the run that was recorded.</summary>
public static class ReplayRun
{
    /// <summary>A world built as the recorded one was, with the replay as its input.</summary>
    public static (World World, ReplayPlayer Player) Create(LoadedContent content, Replay replay, Action<LogEntry>? log = null)
    {
        var run = new HeadlessRun(content)
        {
            Seed = replay.Seed,
            StartLevel = replay.LevelToTry,
            LoadingScreenSeconds = replay.LoadingScreenSeconds,
            Settings = ReplayPlayer.StartingSettings(replay),
            LogSink = log,
        };
        var world = run.Create();
        world.Screen.Width = replay.ScreenWidth;
        world.Screen.Height = replay.ScreenHeight;
        world.Input.AxisSteersPointer = replay.AxisSteersPointer;
        var player = new ReplayPlayer(replay);
        world.Input.Source = player;
        return (world, player);
    }

    public static List<LevelResult> Play(LoadedContent content, Replay replay, TextWriter output, Action<LogEntry>? log = null)
    {
        var (world, player) = Create(content, replay, log);
        var recorder = new LevelRecorder(world);
        while (!player.Finished)
        {
            world.Tick(player.NextSeconds());
            if (recorder.AfterFrame() is { } result) output.WriteLine(result.ToLine());
        }
        output.WriteLine(HeadlessRun.Summary(recorder.Results));
        return recorder.Results;
    }
}
