using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Launch to first frame of the game (started as a person starts it, exiting after its first frame) against a
/// bare Raylib-cs program that opens a window, shows one frame and closes it: the build beside the bench (JIT),
/// and the program as it ships (published with the release profile into a folder of the bench's own). Both
/// builds share one cache folder, as a developer's machine has it, and each run's log says whether its atlas
/// came from the cache. Then memory: a run held on its start screen for a few seconds, polled from outside,
/// against a bare window held as long. All are started alternately, several times; the medians are printed.
/// <c>--against PROGRAM</c> (repeatable) times another build (a program file, or a .dll run by dotnet) the
/// same way, alternately, each in a cache folder of its own. Needs a display (run under xvfb-run).
/// </summary>
public sealed class StartupBench : IBenchmark
{
    public const string BareArgument = "--bare-window";
    private const int Runs = 7;
    private const int ColdRuns = 5;
    private const int MemoryRuns = 3;
    /// <summary>Frames a memory run is held for (about 5 s at 60 fps): the atlas is uploaded in the first second.</summary>
    private const int MemoryFrames = 300;

    public string Name => "startup";
    public string Description => "game launch to first frame against a bare Raylib-cs window, warm and cold cache, and memory (medians; needs a display)";

    public void Run(TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("startup: needs a display (run under xvfb-run)");
            return;
        }
        var against = Against(Environment.GetCommandLineArgs());
        string root = Directory.CreateTempSubdirectory("deckdrift-startup").FullName;
        try
        {
            // One cache folder for both builds: neither may make the other's start cold.
            string warm = Path.Combine(root, "cache");
            string jit = Path.Combine(AppContext.BaseDirectory, "deckdrift.dll");
            string? shipped = Publish(root, out string whyNot);
            // The first starts fill the cache (the atlas is complete from the second frame on).
            Game(jit, warm, root, frames: 3);
            if (shipped != null) Game(shipped, warm, root, frames: 3);
            for (int k = 0; k < against.Count; k++) Game(against[k], Path.Combine(root, $"against{k}"), root, frames: 3);
            Bare();
            var bare = new Series();
            var game = new Series();
            var shippedTimes = new Series();
            var againstTimes = against.Select(_ => new Series()).ToList();
            for (int i = 0; i < Runs; i++)
            {
                bare.Add(Bare(), null);
                game.Add(Game(jit, warm, root));
                if (shipped != null) shippedTimes.Add(Game(shipped, warm, root));
                for (int k = 0; k < against.Count; k++) againstTimes[k].Add(Game(against[k], Path.Combine(root, $"against{k}"), root));
            }
            // Cold: an empty cache folder for the game; the GL driver's shader cache stays warm (in the warm
            // folder), as the bare window's is. A first start ever has both cold: that is measured last.
            string driverCache = Path.Combine(warm, "mesa_shader_cache");
            var cold = new Series();
            var shippedCold = new Series();
            var coldBare = new Series();
            var firstEver = new Series();
            for (int i = 0; i < ColdRuns; i++)
            {
                coldBare.Add(Bare(), null);
                if (i < 3) cold.Add(Game(jit, Path.Combine(root, $"cold{i}"), root, driverCache: driverCache));
                if (shipped != null) shippedCold.Add(Game(shipped, Path.Combine(root, $"shipped-cold{i}"), root, driverCache: driverCache));
                if (shipped != null && i < 3) firstEver.Add(Game(shipped, Path.Combine(root, $"first-ever{i}"), root));
            }

            var o = CultureInfo.InvariantCulture;
            double b = bare.Median, bc = coldBare.Median, g = game.Median;
            output.WriteLine(string.Create(o, $"bare_window_p50: {b:F0} ms (launch to its first frame shown, {bare.ExitMedian:F0} ms to exit: {Runs} runs; {bc:F0} ms in the {ColdRuns} runs beside the cold ones)"));
            output.WriteLine(string.Create(o, $"game_first_frame_p50: {g:F0} ms (the JIT build beside the bench: launch to the first frame shown, {game.ExitMedian:F0} ms to exit; {game.Warmth}, one cache folder shared with the published program)"));
            output.WriteLine(string.Create(o, $"game_cold_cache_p50: {cold.Median:F0} ms (the same, {cold.ExitMedian:F0} ms to exit, the cache written; {cold.Warmth})"));
            output.WriteLine(string.Create(o, $"ratio_p50: {g / b:F2} (JIT build, warm cache)"));
            if (shipped == null) output.WriteLine($"shipped_first_frame_p50: not measured ({whyNot})");
            else
            {
                double s = shippedTimes.Median, sc = shippedCold.Median;
                output.WriteLine(string.Create(o, $"shipped_first_frame_p50: {s:F0} ms (the published program, the same way, {shippedTimes.ExitMedian:F0} ms to exit; {shippedTimes.Warmth}, the folder shared with the JIT build)"));
                output.WriteLine(string.Create(o, $"shipped_ratio_p50: {s / b:F2} (published, warm cache)"));
                output.WriteLine(string.Create(o, $"shipped_cold_first_frame_p50: {sc:F0} ms (the published program, {shippedCold.ExitMedian:F0} ms to exit, the cache written; {shippedCold.Warmth})"));
                output.WriteLine(string.Create(o, $"shipped_cold_ratio_p50: {sc / bc:F2} (published, cold cache, against the bare runs beside them)"));
                output.WriteLine(string.Create(o, $"shipped_first_start_p50: {firstEver.Median:F0} ms (published, the GL driver's shader cache cold too, {firstEver.ExitMedian:F0} ms to exit; {firstEver.Warmth}); ratio {firstEver.Median / bc:F2}"));
            }
            for (int k = 0; k < against.Count; k++)
            {
                double a = againstTimes[k].Median;
                output.WriteLine(string.Create(o, $"against_{k}_first_frame_p50: {a:F0} ms ({against[k]}, alternated with the above, {againstTimes[k].ExitMedian:F0} ms to exit; {againstTimes[k].Warmth}, a cache folder of its own)"));
                output.WriteLine(string.Create(o, $"against_{k}_ratio_p50: {a / b:F2}"));
                if (shipped != null) output.WriteLine(string.Create(o, $"shipped_vs_against_{k}_p50: {shippedTimes.Median / a:F2}"));
            }

            Memory(output, shipped, jit, warm, root, against);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>Peak and steady resident memory of the game held on its start screen, warm cache, against a bare window.</summary>
    private static void Memory(TextWriter output, string? shipped, string jit, string warm, string root, List<string> against)
    {
        var bare = new List<double>();
        var runs = new List<(string Name, string Program, string Cache, List<(double Peak, double Steady)> Figures, Series Warm)>();
        if (shipped != null) runs.Add(("shipped", shipped, warm, [], new Series()));
        runs.Add(("jit", jit, warm, [], new Series()));
        for (int k = 0; k < against.Count; k++) runs.Add(($"against_{k}", against[k], Path.Combine(root, $"against{k}"), [], new Series()));
        string frames = MemoryFrames.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < MemoryRuns; i++)
        {
            bare.Add(Held(Path.Combine(AppContext.BaseDirectory, "Bench.dll"), [BareArgument, frames], null, null).Steady);
            foreach (var run in runs)
            {
                var (peak, steady) = Held(run.Program, ["--frames", frames, "--settings-dir", Path.Combine(root, "settings")], run.Cache, root);
                run.Figures.Add((peak, steady));
                run.Warm.Add((0, 0), WarmCache(root));
            }
        }
        var o = CultureInfo.InvariantCulture;
        double b = Stats.Median(bare);
        output.WriteLine(string.Create(o, $"bare_steady_mb: {b:F0} MB (a bare window held for {MemoryFrames} frames: {MemoryRuns} runs)"));
        foreach (var (name, program, _, figures, warmth) in runs)
        {
            double peak = Stats.Median(figures.Select(f => f.Peak)), steady = Stats.Median(figures.Select(f => f.Steady));
            string prefix = name == "shipped" ? "" : name + "_";
            string what = name switch { "shipped" => "the published program", "jit" => "the JIT build", _ => program };
            output.WriteLine(string.Create(o, $"{prefix}steady_mb: {steady:F0} MB ({what} on its start screen for {MemoryFrames} frames, resident over its last second; {warmth.Warmth})"));
            output.WriteLine(string.Create(o, $"{prefix}peak_mb: {peak:F0} MB (the same runs' peak resident)"));
            output.WriteLine(string.Create(o, $"{prefix}peak_over_steady: {Stats.Median(figures.Select(f => f.Peak / f.Steady)):F2} ({warmth.Warmth})"));
            output.WriteLine(string.Create(o, $"{prefix}steady_over_bare: {steady / b:F2} ({warmth.Warmth})"));
        }
    }

    /// <summary>The <c>--against</c> programs on the bench's command line.</summary>
    private static List<string> Against(string[] args)
    {
        var list = new List<string>();
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--against") list.Add(Path.GetFullPath(args[++i]));
        foreach (var p in list)
            if (!File.Exists(p)) throw new FileNotFoundException($"startup: --against: no program at '{p}'", p);
        return list;
    }

    private static (double FirstFrame, double Exit) Bare() => Time(Path.Combine(AppContext.BaseDirectory, "Bench.dll"), [BareArgument], null, null);

    /// <summary>One start of <paramref name="program"/>, and whether its atlas came from the cache (null: its log does not say).</summary>
    private static ((double FirstFrame, double Exit) Ms, bool? Warm) Game(string program, string cache, string root, int frames = 1, string? driverCache = null)
    {
        var ms = Time(program, ["--frames", frames.ToString(CultureInfo.InvariantCulture), "--settings-dir", Path.Combine(root, "settings")], cache, root, driverCache);
        return (ms, WarmCache(root));
    }

    /// <summary>What the last run's log says of its atlas: true from the cache, false drawn, null neither.</summary>
    private static bool? WarmCache(string data)
    {
        string log = Path.Combine(data, "deckdrift", "deckdrift.log");
        if (!File.Exists(log)) return null;
        foreach (var line in File.ReadLines(log))
        {
            // The line said at once, or (older builds) the one said once every page is up.
            if (line.Contains("sprite atlas: from the cache", StringComparison.Ordinal) || line.Contains("(from the cache:", StringComparison.Ordinal)) return true;
            if (line.Contains("sprite atlas: drawn", StringComparison.Ordinal) || line.Contains("(drawn:", StringComparison.Ordinal)) return false;
        }
        return null;
    }

    /// <summary>Start times and how many of the starts had their atlas from the cache.</summary>
    private sealed class Series
    {
        private readonly List<double> _ms = new(), _exit = new();
        private int _warm, _cold;

        public void Add((double FirstFrame, double Exit) ms, bool? warm)
        {
            _ms.Add(ms.FirstFrame);
            _exit.Add(ms.Exit);
            if (warm == true) _warm++;
            if (warm == false) _cold++;
        }

        public void Add(((double FirstFrame, double Exit) Ms, bool? Warm) run) => Add(run.Ms, run.Warm);

        /// <summary>Launch to the first frame shown.</summary>
        public double Median => Stats.Median(_ms);

        /// <summary>Launch to the exit after that frame.</summary>
        public double ExitMedian => Stats.Median(_exit);

        public string Warmth => _warm + _cold == 0
            ? $"{_ms.Count} runs, cache use not in the log"
            : $"cache warm in {_warm} of {_ms.Count} runs{(_cold > 0 ? $", cold in {_cold}" : "")}";
    }

    /// <summary>The game published as a release is, into <paramref name="root"/>; null (and why) when that cannot be done here.</summary>
    private static string? Publish(string root, out string whyNot)
    {
        whyNot = "";
        string rid = OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx-arm64" : "linux-x64";
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "src", "desktop", "Desktop.csproj"))) folder = folder.Parent;
        if (folder == null)
        {
            whyNot = "no source tree above the bench to publish from";
            return null;
        }
        string output = Path.Combine(root, "shipped");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder.FullName,
        };
        foreach (var a in new[] { "publish", Path.Combine("src", "desktop"), $"-p:PublishProfile={rid}", $"-p:PublishDir={output}{Path.DirectorySeparatorChar}", "-v", "quiet", "-nologo" })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5))) { p.Kill(entireProcessTree: true); whyNot = "publishing took over 5 minutes"; return null; }
        string program = Path.Combine(output, OperatingSystem.IsWindows() ? "deckdrift.exe" : "deckdrift");
        if (p.ExitCode == 0 && File.Exists(program)) return program;
        whyNot = $"dotnet publish failed: {(stderr.Result + stdout.Result).Trim().Split('\n')[0]}";
        return null;
    }

    private static ProcessStartInfo StartInfo(string program, string[] args, string? cache, string? data, string? driverCache = null)
    {
        bool dll = program.EndsWith(".dll", StringComparison.Ordinal);
        var info = new ProcessStartInfo(dll ? Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (dll) info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (cache != null)
        {
            info.Environment["XDG_CACHE_HOME"] = cache;
            // An older single-file build unpacks its native libraries once; into the bench's folder, not the home folder.
            info.Environment["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = Path.Combine(cache, "bundle");
        }
        if (data != null) info.Environment["XDG_DATA_HOME"] = data;
        if (driverCache != null) info.Environment["MESA_SHADER_CACHE_DIR"] = driverCache;
        return info;
    }

    /// <summary>
    /// Launch to the first frame shown (the time the program wrote down once its first frame was presented: the
    /// bare window on stdout, the game in its log, to the millisecond) and to its exit. A cold run's exit also
    /// waits for the cache to be written, which no player waits for.
    /// </summary>
    private static (double FirstFrame, double Exit) Time(string program, string[] args, string? cache, string? data, string? driverCache = null)
    {
        var info = StartInfo(program, args, cache, data, driverCache);
        var launched = DateTime.Now;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) { p.Kill(); throw new TimeoutException($"{Path.GetFileName(program)} did not exit"); }
        double ms = clock.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(program)} exited with {p.ExitCode}: {stderr.Result}{stdout.Result}");
        string? shown = data == null
            ? stdout.Result.Split('\n').FirstOrDefault(l => l.StartsWith(FirstFrameLine, StringComparison.Ordinal))?[FirstFrameLine.Length..]
            : FirstSceneShown(data);
        if (shown == null || !TimeSpan.TryParseExact(shown.Trim(), @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture, out var at))
            throw new InvalidOperationException($"{Path.GetFileName(program)} did not say when its first frame was shown");
        var first = launched.Date + at;
        if (first < launched.AddHours(-1)) first = first.AddDays(1); // past midnight
        return ((first - launched).TotalMilliseconds, ms);
    }

    private const string FirstFrameLine = "first frame shown at ";

    /// <summary>The time of the game's first frame: its log's first "scene ... shown" line, said once that frame is presented.</summary>
    private static string? FirstSceneShown(string data)
    {
        string log = Path.Combine(data, "deckdrift", "deckdrift.log");
        if (!File.Exists(log)) return null;
        var line = File.ReadLines(log).FirstOrDefault(l => l.Contains("] scene '", StringComparison.Ordinal) && l.EndsWith("' shown", StringComparison.Ordinal));
        return line?[..12];
    }

    /// <summary>
    /// Runs <paramref name="program"/> to its end, reading its resident memory every few ms: the peak the system
    /// kept (VmHWM), and the median resident size over the last second of the run.
    /// </summary>
    private static (double Peak, double Steady) Held(string program, string[] args, string? cache, string? data)
    {
        var info = StartInfo(program, args, cache, data);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var samples = new List<(double At, long Rss)>();
        long peak = 0;
        var clock = Stopwatch.StartNew();
        string status = $"/proc/{p.Id}/status";
        while (!p.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            try
            {
                long rss = 0, hwm = 0;
                foreach (var line in File.ReadLines(status))
                {
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kilobytes(line);
                    else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kilobytes(line);
                }
                if (rss > 0) samples.Add((clock.Elapsed.TotalSeconds, rss));
                peak = Math.Max(peak, hwm);
            }
            catch (IOException) { } // it has just ended
            catch (UnauthorizedAccessException) { }
            Thread.Sleep(10);
        }
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) { p.Kill(); throw new TimeoutException($"{Path.GetFileName(program)} did not exit"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(program)} exited with {p.ExitCode}: {stderr.Result}{stdout.Result}");
        if (samples.Count == 0) throw new InvalidOperationException($"{Path.GetFileName(program)}: no memory readings (is /proc there?)");
        // The last second before the window closed (the last readings are the window going down).
        double end = samples[^1].At;
        var steady = samples.Where(s => s.At > end - 1.2 && s.At <= end - 0.2).Select(s => (double)s.Rss).ToList();
        return (peak / 1024.0, Stats.Median(steady.Count > 0 ? steady : [samples[^1].Rss]) / 1024.0);
    }

    private static long Kilobytes(string statusLine) =>
        long.Parse(statusLine.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);

    /// <summary>The baseline itself: a window opened, <paramref name="frames"/> frames shown at 60 fps, closed.</summary>
    public static int BareWindow(int frames = 1)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bare");
        // Held as the game is paced; a single frame is not kept waiting for its slot.
        if (frames > 1) Raylib.SetTargetFPS(60);
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            if (i == 0) Console.WriteLine($"{FirstFrameLine}{DateTime.Now:HH:mm:ss.fff}");
        }
        Raylib.CloseWindow();
        return 0;
    }
}
