using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Launch to first frame of the game (started as a person starts it, exiting after its first frame) against a
/// bare Raylib-cs program that opens a window, shows one frame and closes it: the build beside the bench, and
/// the program as it ships (published with the release profile into a folder of the bench's own). All are
/// started alternately, several times; the medians are printed. Needs a display (run under xvfb-run).
/// </summary>
public sealed class StartupBench : IBenchmark
{
    public const string BareArgument = "--bare-window";
    private const int Runs = 7;
    private const int ColdRuns = 3;

    public string Name => "startup";
    public string Description => "game launch to first frame against a bare Raylib-cs window (medians; needs a display)";

    public void Run(TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("startup: needs a display (run under xvfb-run)");
            return;
        }
        string root = Directory.CreateTempSubdirectory("deckdrift-startup").FullName;
        try
        {
            string warm = Path.Combine(root, "cache"), shippedCache = Path.Combine(root, "shipped-cache");
            string? shipped = Publish(root, out string whyNot);
            // The first starts fill the caches (the atlas is complete from the second frame on) and unpack the
            // shipped program's native libraries.
            Game(warm, root, frames: 3);
            if (shipped != null) Game(shippedCache, root, frames: 3, program: shipped);
            Bare();
            var bare = new List<double>();
            var game = new List<double>();
            var shippedTimes = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                bare.Add(Bare());
                game.Add(Game(warm, root));
                if (shipped != null) shippedTimes.Add(Game(shippedCache, root, program: shipped));
            }
            var cold = new List<double>();
            for (int i = 0; i < ColdRuns; i++) cold.Add(Game(Path.Combine(root, $"cold{i}"), root));

            var o = CultureInfo.InvariantCulture;
            double b = Stats.Median(bare), g = Stats.Median(game);
            output.WriteLine(string.Create(o, $"bare_window_p50: {b:F0} ms (open, one frame, close: {Runs} runs)"));
            output.WriteLine(string.Create(o, $"game_first_frame_p50: {g:F0} ms (the build beside the bench: launch to the first frame shown and exit, caches warm: {Runs} runs)"));
            output.WriteLine(string.Create(o, $"game_cold_cache_p50: {Stats.Median(cold):F0} ms (the same with an empty cache: {ColdRuns} runs)"));
            output.WriteLine(string.Create(o, $"ratio_p50: {g / b:F2}"));
            if (shipped == null) output.WriteLine($"shipped_first_frame_p50: not measured ({whyNot})");
            else
            {
                double s = Stats.Median(shippedTimes);
                output.WriteLine(string.Create(o, $"shipped_first_frame_p50: {s:F0} ms (the published program, the same way: {Runs} runs)"));
                output.WriteLine(string.Create(o, $"shipped_ratio_p50: {s / b:F2}"));
            }
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    private static double Bare() => Time(Path.Combine(AppContext.BaseDirectory, "Bench.dll"), [BareArgument], null, null);

    private static double Game(string cache, string root, int frames = 1, string? program = null) =>
        Time(program ?? Path.Combine(AppContext.BaseDirectory, "deckdrift.dll"), ["--frames", frames.ToString(CultureInfo.InvariantCulture), "--settings-dir", Path.Combine(root, "settings")], cache, root);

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

    private static double Time(string program, string[] args, string? cache, string? data)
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
            // A single-file program unpacks its native libraries once; into the bench's folder, not the home folder.
            info.Environment["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = Path.Combine(cache, "bundle");
        }
        if (data != null) info.Environment["XDG_DATA_HOME"] = data;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) { p.Kill(); throw new TimeoutException($"{Path.GetFileName(program)} did not exit"); }
        double ms = clock.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(program)} exited with {p.ExitCode}: {stderr.Result}{stdout.Result}");
        return ms;
    }

    /// <summary>The baseline itself: a window opened, one frame shown, closed.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
