using System.Diagnostics;
using System.Globalization;
using Desktop;
using Game.Scripts.Core;
using Platform.Content;

namespace Bench;

/// <summary>
/// Frames a player can feel: the game started as a person starts it, the bot playing the longest main level for
/// a minute at the window's own pacing (60 frames a second), each frame timed when it is presented
/// (<c>--frame-times</c>). The frames that load the game scene are reported on their own; the play figures are
/// every frame after them, from the start screen on. Each run starts with the GL driver's shader cache empty, as a
/// first start does, so every shader and state the game draws is compiled in the run; the atlas cache is warm.
/// The slow frames of play are told by where their time went (the tick, the draw, the present with the wait for the
/// frame cap, the hooks before the tick) and whether a garbage collection ran in them.
/// <c>--program PROGRAM</c> runs another build instead of the one beside the bench (JIT): the published program
/// (compiled ahead of time), or an older build (a program file, or a .dll run by dotnet). Needs a display (run under
/// xvfb-run).
/// </summary>
public sealed class HitchBench : IBenchmark
{
    private const int Runs = 3;
    private const int PlaySeconds = 60;
    // The loading screen and the scene load come before the minute of play.
    private const int LeadFrames = 180;
    /// <summary>A play frame longer than this is slow: the p99 a 60 fps run should stay under.</summary>
    private const double SlowMs = 18;

    public string Name => "hitches";
    public string Description => "a minute of the longest level at 60 fps timed at present: p50, p99, frames over 25 and 33 ms, the scene-load frame (needs a display)";

    public void Run(TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("hitches: needs a display (run under xvfb-run)");
            return;
        }
        string program = Program(Environment.GetCommandLineArgs());
        var content = GameContent.Load(new ContentStore(GameContent.DefaultRoot));
        int level = LongestMainLevel(content);
        string root = Directory.CreateTempSubdirectory("deckdrift-hitches").FullName;
        try
        {
            string cache = Path.Combine(root, "cache");
            // A start that is not the bot's writes the atlas cache, which the bot's runs then read.
            Launch(program, root, cache, Path.Combine(root, "fill"), ["--frames", "3"]);
            var runs = new List<RunFigures>();
            var slow = new List<SlowFigures>();
            for (int i = 0; i < Runs; i++)
            {
                string times = Path.Combine(root, $"times{i}.txt");
                // An empty folder of the driver's own for each run: its shaders are compiled afresh.
                Launch(program, root, cache, Path.Combine(root, $"shaders{i}"),
                    ["--autoplay", "--level", level.ToString(CultureInfo.InvariantCulture), "--frames", (LeadFrames + PlaySeconds * 60).ToString(CultureInfo.InvariantCulture),
                     "--mute", "--frame-times", times]);
                var frames = FrameTimes.Read(times);
                runs.Add(Figures(frames));
                slow.Add(SlowFrames(frames));
            }
            var o = CultureInfo.InvariantCulture;
            string each(Func<RunFigures, double> f, string format) => string.Join(", ", runs.Select(r => f(r).ToString(format, o)));
            output.WriteLine($"program: {(program == Beside ? "the JIT build beside the bench" : program)}");
            output.WriteLine(string.Create(o, $"level: {level} (numbered from 0, tutorials first; {Runs} runs of {PlaySeconds} s, the driver's shader cache empty, the atlas cache warm)"));
            output.WriteLine(string.Create(o, $"play_frames: {Stats.Median(runs.Select(r => (double)r.Frames)):F0} count (frames after the scene's first two)"));
            output.WriteLine(string.Create(o, $"play_p50_ms: {Stats.Median(runs.Select(r => r.P50)):F2} ms (runs: {each(r => r.P50, "F2")})"));
            output.WriteLine(string.Create(o, $"play_p99_ms: {Stats.Median(runs.Select(r => r.P99)):F2} ms (runs: {each(r => r.P99, "F2")})"));
            output.WriteLine(string.Create(o, $"frames_over_25ms: {Stats.Median(runs.Select(r => (double)r.Over25)):F0} count (runs: {each(r => r.Over25, "F0")})"));
            output.WriteLine(string.Create(o, $"frames_over_33ms: {Stats.Median(runs.Select(r => (double)r.Over33)):F0} count (runs: {each(r => r.Over33, "F0")}; longest {each(r => r.Longest, "F1")} ms)"));
            output.WriteLine(string.Create(o, $"scene_load_frame_ms: {Stats.Median(runs.Select(r => r.SceneLoad)):F1} ms (the longer of the game scene's first two frames: its load and its start; runs: {each(r => r.SceneLoad, "F1")})"));
            output.WriteLine(string.Create(o, $"slow_frames: {slow.Sum(r => r.Count)} over {SlowMs:F0} ms in {Runs} runs, by the part of the frame furthest over its median: {string.Join(", ", SlowFigures.Parts.Select((p, k) => $"{p} {slow.Sum(r => r.ByPart[k])}"))}; {slow.Sum(r => r.WithCollection)} with a garbage collection (play's medians and p99s: {string.Join(", ", SlowFigures.Parts.Select((p, k) => $"{p} {Stats.Median(slow.Select(r => r.Median[k])):F2}/{Stats.Median(slow.Select(r => r.P99[k])):F2}"))} ms)"));
            output.WriteLine(string.Create(o, $"loading_longest_ms: {Stats.Median(runs.Select(r => r.LoadingLongest)):F1} ms (the longest frame of the loading screen, after its first)"));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>A run's slow play frames, each counted under the part of the frame furthest over that part's median.</summary>
    internal sealed record SlowFigures(int Count, int[] ByPart, int WithCollection, double[] Median, double[] P99)
    {
        public static readonly string[] Parts = ["before_tick", "tick", "draw", "present"];

        public static double Part(FrameTimes.Frame f, int k) => k switch { 0 => f.BeforeMs, 1 => f.TickMs, 2 => f.DrawMs, _ => f.PresentMs };
    }

    internal static SlowFigures SlowFrames(IReadOnlyList<FrameTimes.Frame> frames)
    {
        var play = PlayFrames(frames);
        int parts = SlowFigures.Parts.Length;
        var median = new double[parts];
        var p99 = new double[parts];
        for (int k = 0; k < parts; k++)
        {
            var sorted = play.Select(f => SlowFigures.Part(f, k)).Order().ToArray();
            median[k] = At(sorted, 0.50);
            p99[k] = At(sorted, 0.99);
        }
        var byPart = new int[parts];
        int count = 0, collected = 0;
        foreach (var f in play)
        {
            if (f.Ms <= SlowMs) continue;
            count++;
            if (f.Collections > 0) collected++;
            int worst = 0;
            for (int k = 1; k < parts; k++)
                if (SlowFigures.Part(f, k) - median[k] > SlowFigures.Part(f, worst) - median[worst]) worst = k;
            byPart[worst]++;
        }
        return new SlowFigures(count, byPart, collected, median, p99);
    }

    /// <summary>The frames of play: every one after the game scene's first two.</summary>
    private static List<FrameTimes.Frame> PlayFrames(IReadOnlyList<FrameTimes.Frame> frames) => frames.Skip(SceneLoadAt(frames) + 2).ToList();

    private static int SceneLoadAt(IReadOnlyList<FrameTimes.Frame> frames)
    {
        for (int i = 0; i + 1 < frames.Count; i++)
            if (frames[i].Scene == GameScenes.GameSceneName) return i;
        throw new InvalidOperationException("the game scene never showed, or only for a frame");
    }

    private static double At(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    internal readonly record struct RunFigures(int Frames, double P50, double P99, int Over25, int Over33, double Longest, double SceneLoad, double LoadingLongest);

    /// <summary>
    /// The figures of one run. The scene's load is its first two frames, the longer of them: the tick of the first
    /// loads it, the tick of the second starts every component in it (the level built); play is every frame after.
    /// </summary>
    internal static RunFigures Figures(IReadOnlyList<FrameTimes.Frame> frames)
    {
        int load = SceneLoadAt(frames);
        double sceneLoad = Math.Max(frames[load].Ms, frames[load + 1].Ms);
        var play = frames.Skip(load + 2).Select(f => f.Ms).ToArray();
        if (play.Length == 0) throw new InvalidOperationException("no frame was shown after the game scene loaded");
        var sorted = play.Order().ToArray();
        double loadingLongest = frames.Take(load).Skip(1).Select(f => f.Ms).DefaultIfEmpty(0).Max();
        return new RunFigures(play.Length, At(sorted, 0.50), At(sorted, 0.99), play.Count(ms => ms > 25), play.Count(ms => ms > 33), sorted[^1], sceneLoad, loadingLongest);
    }

    private static int LongestMainLevel(LoadedContent content)
    {
        int best = 0;
        for (int i = 1; i < content.Levels.Count; i++)
            if (content.Levels[i].File.FinishZ > content.Levels[best].File.FinishZ) best = i;
        return content.Tutorials.Count + best;
    }

    private static string Beside => Path.Combine(AppContext.BaseDirectory, "deckdrift.dll");

    /// <summary>The <c>--program</c> on the bench's command line, or the JIT build beside the bench.</summary>
    private static string Program(string[] args)
    {
        int i = Array.IndexOf(args, "--program");
        if (i < 0) return Beside;
        if (i + 1 >= args.Length) throw new ArgumentException("hitches: --program needs a program (a program file, or a .dll run by dotnet)");
        string program = Path.GetFullPath(args[i + 1]);
        if (!File.Exists(program)) throw new FileNotFoundException($"hitches: --program: no program at '{program}'", program);
        return program;
    }

    private static void Launch(string program, string root, string cache, string shaders, string[] args)
    {
        bool dll = program.EndsWith(".dll", StringComparison.Ordinal);
        var info = new ProcessStartInfo(dll ? Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (dll) info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.ArgumentList.Add("--settings-dir");
        info.ArgumentList.Add(Path.Combine(root, "settings"));
        info.Environment["XDG_CACHE_HOME"] = cache;
        info.Environment["XDG_DATA_HOME"] = root;
        info.Environment["MESA_SHADER_CACHE_DIR"] = shaders;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5))) { p.Kill(); throw new TimeoutException("the game did not exit"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"the game exited with {p.ExitCode}: {stderr.Result}{stdout.Result}");
    }
}
