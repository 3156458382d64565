using Platform.Settings;

namespace Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        // A closed or full stdout or stderr must not turn a warning into a crash.
        var stdout = StandardStreams.Out();
        var stderr = StandardStreams.Error();
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            // Last line of defence (another thread): one line, no stack trace.
            stderr.WriteLine($"{CommandLine.ProgramName}: {FirstLine((e.ExceptionObject as Exception)?.Message)}");
            Environment.Exit(1);
        };
        GlibcHeap.ReturnLargeBlocks();
        var options = CommandLine.Parse(args).Options;
        // Before any other thread of ours runs: these change the process's environment for the X library and the GL driver.
        if (options != null && ComposeTable.NotNeeded(options)) ComposeTable.LeaveOut();
        // Only a game in a window is worth the profile: the other modes are not waited for in the same way.
        // A bot's window, --version and --export-icon leave the cache folder alone.
        var windowed = options is { Headless: false, Autoplay: false, Balance: false, EditWorker: false, CheckContent: false, ExportIcon: null, ShowVersion: false };
        if (windowed)
        {
            ShaderCache.Check(Environment.GetEnvironmentVariable);
            if (options is { Bench: false }) StartupJit.Start(Environment.GetEnvironmentVariable);
        }
        return Run(args, stdout, stderr, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), X11.CanOpen);
    }

    /// <summary>Exit codes: 0 done, 1 could not run (no display, an error while running), 2 bad command line.</summary>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, Func<string, string?> env, bool isLinux, Func<string, bool> canOpenX11)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.ShowHelp)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (parsed.Options is not { } given) return BadCommandLine(stderr, parsed.Error!);
        var options = given.WithPathsFrom(Environment.CurrentDirectory);
        if (options.ShowVersion)
        {
            stdout.WriteLine($"{CommandLine.ProgramName} {AppVersion.Text}");
            return 0;
        }
        if (options.ExportIcon is { } icon) return ExportIcon(icon, stderr);

        // Every file the run will write is checked now rather than after the whole run.
        foreach (var (target, option) in new[]
                 {
                     (options.Screenshot, "--screenshot"), (options.Record, "--record"),
                     (options.Out is { } o ? Path.Combine(o, Designer.BalanceReport.CsvName) : null, "--out"),
                     (options.Out is { } o2 ? Path.Combine(o2, Designer.BalanceReport.ChartName) : null, "--out"),
                     (options.Generate && options.Out is { } o3 ? Path.Combine(o3, Designer.GenerateCommand.FileName(0)) : null, "--out"),
                 })
            if (target != null && DurableFile.Problem(target) is { } why) return BadCommandLine(stderr, $"{option} cannot write '{target}': {why}");
        if (options.Replay is { } replayPath && !File.Exists(replayPath)) return BadCommandLine(stderr, $"--replay: no file '{replayPath}'");
        // An earlier report is read before the run, so a wrong file is said at once, not after minutes of play.
        List<Designer.EarlierLevel>? earlier = null;
        if (options.Compare is { } comparePath)
        {
            try { earlier = Designer.BalanceComparison.Read(comparePath); }
            catch (Designer.EarlierReportException e) { return BadCommandLine(stderr, $"--compare: {e.Message}"); }
        }

        if (Designer.BalanceProcess.Wanted(options, env) && Designer.BalanceProcess.Run(args, stdout, stderr) is { } childExit) return childExit;
        if (options.BalanceChild != null) Designer.BalanceProcess.EndWithParent(Console.In);

        if (options.Headless && !options.Autoplay && options.Replay == null)
            return BadCommandLine(stderr, "--headless needs --autoplay (or --replay): without a window only the bot or a replay can play");

        if (WindowBench.Problem(options) is { } benchProblem) return BadCommandLine(stderr, benchProblem);

        if (options.Headless && options.Screenshot != null)
            return BadCommandLine(stderr, "--headless has no window to take a --screenshot of; drop one of them");
        if (options.Headless && options.Frames != null)
            return BadCommandLine(stderr, "--headless plays whole levels; give --levels instead of --frames");

        if (options.CheckContent) return GameLaunch.CheckContent(options, stdout, stderr);

        // The content is loaded and checked beside the window's opening, which takes about as long; bad content
        // is refused before the window is shown.
        var loading = GameLaunch.StartLoading(options);
        bool windowed = !options.Headless && !options.Balance && !options.Generate && !options.EditWorker;
        if (!windowed && loading.Wait(stderr) is null) return 1;
        if (options.EditWorker) return Designer.EditBalance.RunWorker(loading.Wait(stderr)!, Console.In, stdout, () => Environment.Exit(0));

        if (options.Generate) return RunGenerate(options, loading.Wait(stderr)!, stdout, stderr);
        if (options.Balance) return RunBalance(options, loading.Wait(stderr)!, earlier, stdout, stderr);

        Game.Scripts.Core.Replay? replay = null;
        if (options.Replay is { } replayFile)
        {
            try
            {
                replay = Game.Scripts.Core.Replay.Load(replayFile);
                replay.RequireContent(Game.Scripts.Tools.ContentIdentity.Of(GameLaunch.ContentRoot(options)), replayFile, GameLaunch.ContentRoot(options));
            }
            catch (Game.Scripts.Core.ReplayException e)
            {
                if (loading.Wait(stderr) is null) return 1;
                stderr.WriteLine($"{CommandLine.ProgramName}: {e.Message}");
                return 1;
            }
        }

        if (!options.Headless && DisplayCheck.Problem(env, isLinux, canOpenX11) is { } noDisplay)
        {
            // Content problems come first: a designer without a display still learns what to fix.
            if (loading.Wait(stderr) is null) return 1;
            stderr.WriteLine($"{CommandLine.ProgramName}: {noDisplay}");
            return 1;
        }

        LogFile? logFile = null;
        try
        {
            // A bot, bench or headless run keeps a log of its own and writes no cache; its settings stay in memory
            // unless it is given a folder for them.
            bool bot = options.Headless || options.Autoplay || options.Bench;
            bool keepsSettings = !options.Bench && !(options.Headless && options.SettingsDir == null);
            var (paths, unwritable) = WritableFolders.Check(AppPaths.Resolve(options, env), settings: keepsSettings, data: true, cache: !bot);
            if (unwritable != null) stderr.WriteLine(unwritable);
            logFile = new LogFile(bot ? paths.BotLogFile : paths.LogFile, stderr, open: paths.DataWritable);
            if (options.Headless && replay != null) return GameLaunch.RunReplay(replay, loading.Wait(stderr)!, logFile, stdout);
            if (options.Headless) return GameLaunch.RunHeadless(options, loading.Wait(stderr)!, paths, logFile, stdout);
            if (options.Edit != null) return new Designer.EditorWindow(options, paths, logFile, loading, stdout).Run(stderr);
            return new Host(options, paths, logFile, loading, stdout, replay).Run(stderr);
        }
        catch (Exception e)
        {
            stderr.WriteLine($"{CommandLine.ProgramName}: {FirstLine(e.Message)}");
            logFile?.WriteDetails(e.ToString());
            return 1;
        }
        finally
        {
            logFile?.Dispose();
        }
    }

    private static int RunBalance(Options options, Game.Scripts.Core.LoadedContent content, List<Designer.EarlierLevel>? earlier, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            bool? progress = options.BalanceChild == null ? null : options.BalanceChild == Designer.BalanceProcess.Progress;
            return Designer.BalanceReport.Run(options, content, stdout, progress, earlier: earlier);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{CommandLine.ProgramName}: --balance: {FirstLine(e.Message)}");
            return 1;
        }
    }

    private static int RunGenerate(Options options, Game.Scripts.Core.LoadedContent content, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            return Designer.GenerateCommand.Run(options, content, stdout, stderr);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{CommandLine.ProgramName}: --generate: {FirstLine(e.Message)}");
            return 1;
        }
    }

    private static int ExportIcon(string path, TextWriter stderr)
    {
        try
        {
            Art.AppIcon.Write(path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"{CommandLine.ProgramName}: --export-icon: {FirstLine(e.Message)}");
            return 1;
        }
    }

    private static int BadCommandLine(TextWriter stderr, string message)
    {
        stderr.WriteLine($"{CommandLine.ProgramName}: {message}");
        stderr.WriteLine(CommandLine.Usage);
        return 2;
    }

    /// <summary>
    /// Keeps an error to one console line: "a\r\nb" breaks at index 1 and gives "a". Null, which
    /// Main passes when the thrown object is not an Exception, gives the fallback text.
    /// </summary>
    private static string FirstLine(string? message)
    {
        if (string.IsNullOrWhiteSpace(message)) return "unexpected error";
        int nl = message.IndexOfAny(['\r', '\n']);
        return nl < 0 ? message : message[..nl];
    }
}
