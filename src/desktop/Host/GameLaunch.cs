using Game.Scripts.Core;
using Game.Scripts.Tools;
using Platform;
using Platform.Settings;

namespace Desktop;

/// <summary>The parts of a run that need no window: the content check and headless autoplay.</summary>
internal static class GameLaunch
{
    public static string ContentRoot(Options options) => options.ContentDir ?? GameContent.DefaultRoot;

    /// <summary>The sprites the program can draw: content that names another would show a blank.</summary>
    public static IReadOnlySet<string> DrawableSprites { get; } = Art.ArtCatalog.All.Select(e => e.Name).ToHashSet(StringComparer.Ordinal);

    /// <summary>Prints one line per content problem; 0 only when the content is sound.</summary>
    public static int CheckContent(Options options, TextWriter stdout, TextWriter stderr)
    {
        string root = ContentRoot(options);
        if (!Directory.Exists(root))
        {
            stderr.WriteLine($"{CommandLine.ProgramName}: content folder '{root}' does not exist");
            return 1;
        }
        var all = GameContent.Check(ContentJson.Open(root), DrawableSprites);
        var problems = all.Where(p => !p.IsWarning).ToList();
        var warnings = all.Where(p => p.IsWarning).ToList();
        foreach (var p in problems) stdout.WriteLine(p);
        foreach (var w in warnings) stdout.WriteLine(w);
        string told = warnings.Count == 0 ? "" : $" ({warnings.Count} warning{(warnings.Count == 1 ? "" : "s")})";
        stdout.WriteLine(problems.Count == 0 ? $"content ok: {root}{told}" : $"{problems.Count} content problem{(problems.Count == 1 ? "" : "s")} in {root}{told}");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Starts <see cref="Load"/> on a worker: it takes about as long as opening a window, which can go on beside it.</summary>
    public static ContentLoading StartLoading(Options options) =>
        new(options.Edit is { } level ? problems => LoadForEditing(options, level, problems) : problems => Load(options, problems));

    /// <summary>All content but the level being edited checked as <see cref="Load"/> checks it: the editor shows that level's problems.</summary>
    public static LoadedContent? LoadForEditing(Options options, string level, TextWriter stderr) =>
        Checked(options, stderr, store => GameContent.LoadForEditing(store, level.EndsWith(".json", StringComparison.Ordinal) ? level[..^5] : level, DrawableSprites));

    /// <summary>Loads and checks all content; null (after printing every problem) when it is not sound.</summary>
    public static LoadedContent? Load(Options options, TextWriter stderr) => Checked(options, stderr, store =>
    {
        var content = GameContent.Load(store, DrawableSprites);
        if (options.Language is { } asked && !content.Strings.Any(t => string.Equals(t.Code, asked, StringComparison.OrdinalIgnoreCase)))
        {
            stderr.WriteLine($"{CommandLine.ProgramName}: --language {asked}: the content has no texts in that language " +
                             $"(it has {string.Join(", ", content.Strings.Select(t => t.Code))}; see {GameContent.StringsFolder}/ in {ContentRoot(options)})");
            return null;
        }
        return content;
    });

    /// <summary>The content folder opened and <paramref name="load"/> run on it; null, with every problem printed, when the folder is missing or the content not sound.</summary>
    private static LoadedContent? Checked(Options options, TextWriter stderr, Func<Platform.Content.ContentStore, LoadedContent?> load)
    {
        string root = ContentRoot(options);
        if (!Directory.Exists(root))
        {
            stderr.WriteLine($"{CommandLine.ProgramName}: content folder '{root}' does not exist");
            return null;
        }
        try
        {
            return load(ContentJson.Open(root));
        }
        catch (ContentCheckException e)
        {
            foreach (var p in e.Problems) stderr.WriteLine($"{CommandLine.ProgramName}: content error: {p}");
            return null;
        }
    }

    public static int RunHeadless(Options options, LoadedContent content, AppPaths paths, LogFile log, TextWriter stdout)
    {
        using var settings = SettingsFile.Open(options, paths, LogOnly(log), Environment.GetEnvironmentVariable);
        var run = new HeadlessRun(content)
        {
            Seed = options.Seed ?? 1,
            Settings = settings.Store,
            StartLevel = options.Level,
            LogSink = log.Write,
            Bot = options.AutoplayBot,
        };
        var world = run.Create();
        GameServices.Configure(world, paths, player: false);
        world.Log.Info($"headless autoplay: {options.Levels ?? 1} level(s), seed {run.Seed}, bot {run.Bot.Describe()}");
        var recorder = options.Record != null ? new ReplayRecorder(world, world.Input.Source) : null;
        var stored = ReplayRecorder.StoredValues(settings.Store);
        if (recorder != null) world.Input.Source = recorder;
        run.Play(options.Levels ?? 1, stdout);
        if (recorder != null && options.Record is { } file)
        {
            new Replay
            {
                Seed = run.Seed, ContentId = ContentIdentity.Of(ContentRoot(options)), LevelToTry = options.Level,
                LoadingScreenSeconds = run.LoadingScreenSeconds, ScreenWidth = world.Screen.Width, ScreenHeight = world.Screen.Height,
                AxisSteersPointer = world.Input.AxisSteersPointer, Settings = stored, Frames = recorder.Frames,
            }.Save(file);
            world.Log.Info($"replay of {recorder.Frames.Count} frames written to {Path.GetFullPath(file)}");
        }
        return 0;
    }

    /// <summary>Plays a replay without a window; the recorded run's stored progress is used, the player's is left alone.</summary>
    public static int RunReplay(Replay replay, LoadedContent content, LogFile log, TextWriter stdout)
    {
        ReplayRun.Play(content, replay, stdout, log.Write);
        return 0;
    }

    private static Log LogOnly(LogFile file)
    {
        var log = new Log();
        log.AddSink(file.Write);
        return log;
    }
}
