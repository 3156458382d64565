using System.Globalization;
using Platform;
using Platform.Services;
using Platform.Settings;

namespace Game.Scripts.Core;

/// <summary>Plays levels without a window: the autoplay bot presses the buttons and steers, frame by frame.</summary>
public sealed class HeadlessRun
{
    public const float FrameSeconds = 1f / 60f;
    /// <summary>A level that has not ended after this much game time is reported as stuck.</summary>
    public const double MaxSecondsPerLevel = 600;

    private readonly LoadedContent _content;

    public HeadlessRun(LoadedContent content) => _content = content;

    public ulong Seed { get; init; } = 1;
    public ISettingsStore Settings { get; init; } = new MemorySettingsStore();
    public IAnalyticsService Analytics { get; init; } = new NullAnalytics();
    public IHapticsService Haptics { get; init; } = new NullHaptics();
    public Action<LogEntry>? LogSink { get; init; }
    /// <summary>Plays from this level number instead of the stored one, leaving the stored progress alone.</summary>
    public int? StartLevel { get; init; }
    /// <summary>How long the start-up scene stays; a batch of short runs skips it.</summary>
    public float LoadingScreenSeconds { get; init; } = 0.5f;
    /// <summary>How well the bot plays; by default as an expert, so a run plays through the levels it is given.</summary>
    public BotProfile Bot { get; init; } = BotProfile.Expert;

    /// <summary>Where the world's rigid-body simulation comes from (and goes back to, once the run releases its world's physics); none: made anew.</summary>
    public Platform.Physics.SimulationPool? Simulations { get; init; }

    /// <summary>The world the run plays in; available after <see cref="Create"/>.</summary>
    public World? World { get; private set; }

    public World Create()
    {
        var world = new World(Seed);
        if (LogSink != null) world.Log.AddSink(LogSink);
        world.Services.Settings = Settings;
        world.Services.Analytics = Analytics;
        world.Services.Haptics = Haptics;
        world.Physics.Pool = Simulations;
        GameScenes.Register(world, _content, loadingScreenSeconds: LoadingScreenSeconds, levelToTry: StartLevel);
        world.Input.Source = new AutoplayInput(world, Seed, Bot);
        world.Scenes.LoadImmediately(GameScenes.StartupSceneName);
        World = world;
        return world;
    }

    /// <summary>Plays <paramref name="levels"/> levels, writing one line per level and a summary; returns the results.</summary>
    public List<LevelResult> Play(int levels, TextWriter output)
    {
        var world = World ?? Create();
        var recorder = new LevelRecorder(world);
        // A level's line is printed once what it changed is on disk.
        var reports = new StoredReports(world.Services.Settings, output);
        double levelStart = world.Time.TotalTime;
        while (recorder.Results.Count < levels)
        {
            world.Tick(FrameSeconds);
            reports.Poll();
            if (recorder.AfterFrame() is { } result)
            {
                reports.Add(result.ToLine());
                levelStart = world.Time.TotalTime;
            }
            else if (world.Time.TotalTime - levelStart > MaxSecondsPerLevel)
                throw new InvalidOperationException($"level {recorder.Results.Count + 1} did not end within {MaxSecondsPerLevel} s of game time");
        }
        reports.Drain();
        output.WriteLine(Summary(recorder.Results));
        return recorder.Results;
    }

    /// <summary>The closing line of a run: its levels added up, and the level it would play next.</summary>
    public static string Summary(IReadOnlyList<LevelResult> r) => string.Format(CultureInfo.InvariantCulture,
        "summary: levels={0} won={1} lost={2} plays={3} pickups={4} time={5:F2}s next_level={6}",
        r.Count, r.Count(x => x.Won), r.Count(x => !x.Won), r.Sum(x => x.Plays), r.Sum(x => x.Pickups), r.Sum(x => x.GameSeconds),
        (GameManager.Instance?.LevelNum ?? 0) + 1L); // long: the last level there is has a next one too
}
