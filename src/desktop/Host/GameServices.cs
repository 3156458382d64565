using Platform;
using Platform.Services;

namespace Desktop;

/// <summary>The desktop's implementations of the platform services.</summary>
public static class GameServices
{
    public const string AnalyticsFileName = "analytics.jsonl";

    /// <param name="player">False for a bot or headless run: the player's analytics file is left as it was.</param>
    public static void Configure(World world, AppPaths paths, bool player = true)
    {
        world.Services.Analytics = player && paths.DataWritable
            ? new JsonLinesAnalytics(Path.Combine(paths.DataDir, AnalyticsFileName), world.Log)
            : new NullAnalytics();
        world.Services.Haptics = new LoggedHaptics(world.Log);
    }
}

/// <summary>Haptic pulses on a machine without a motor: a log line each (the window adds a click sound).</summary>
public sealed class LoggedHaptics : IHapticsService
{
    private readonly Log _log;
    public LoggedHaptics(Log log) => _log = log;
    public Action<HapticKind>? Sound { get; set; }

    public void Play(HapticKind kind, bool vibrationFallback)
    {
        _log.Debug($"haptic pulse: {kind}");
        Sound?.Invoke(kind);
    }
}
