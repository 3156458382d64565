using Platform;
using Platform.Services;

namespace Desktop;

/// <summary>The desktop's implementations of the platform services.</summary>
internal static class GameServices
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
