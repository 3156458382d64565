using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Launch to first frame of the game (started as a person starts it, exiting after its first frame) against a
/// bare Raylib-cs program that opens a window, shows one frame and closes it. Both are started the same way,
/// alternately, several times; the medians are printed. Needs a display (run under xvfb-run).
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
            string warm = Path.Combine(root, "cache");
            Game(warm, root, frames: 3); // fills the cache: the atlas is complete from the second frame on
            Bare();
            var bare = new List<double>();
            var game = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                bare.Add(Bare());
                game.Add(Game(warm, root));
            }
            var cold = new List<double>();
            for (int i = 0; i < ColdRuns; i++) cold.Add(Game(Path.Combine(root, $"cold{i}"), root));

            var o = CultureInfo.InvariantCulture;
            double b = Stats.Median(bare), g = Stats.Median(game);
            output.WriteLine(string.Create(o, $"bare_window_p50: {b:F0} ms (open, one frame, close: {Runs} runs)"));
            output.WriteLine(string.Create(o, $"game_first_frame_p50: {g:F0} ms (launch to the first frame shown and exit, atlas cached: {Runs} runs)"));
            output.WriteLine(string.Create(o, $"game_cold_cache_p50: {Stats.Median(cold):F0} ms (the same with an empty cache: {ColdRuns} runs)"));
            output.WriteLine(string.Create(o, $"ratio_p50: {g / b:F2}"));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    private static double Bare() => Time(Path.Combine(AppContext.BaseDirectory, "Bench.dll"), [BareArgument], null, null);

    private static double Game(string cache, string root, int frames = 1) =>
        Time(Path.Combine(AppContext.BaseDirectory, "deckdrift.dll"), ["--frames", frames.ToString(CultureInfo.InvariantCulture), "--settings-dir", Path.Combine(root, "settings")], cache, root);

    private static double Time(string dll, string[] args, string? cache, string? data)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (cache != null) info.Environment["XDG_CACHE_HOME"] = cache;
        if (data != null) info.Environment["XDG_DATA_HOME"] = data;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) { p.Kill(); throw new TimeoutException($"{Path.GetFileName(dll)} did not exit"); }
        double ms = clock.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} exited with {p.ExitCode}: {stderr.Result}{stdout.Result}");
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
