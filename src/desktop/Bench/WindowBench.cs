using System.Diagnostics;
using System.Globalization;
using Game.Scripts.Core;
using Platform;
using Platform.Settings;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// The window's frame cost against the cost of its drawing alone. The bot plays one level uncapped on fixed
/// 1/60 s steps while every drawing call is recorded; right after each frame the same frame's drawing is
/// played back twice with no engine or game: through the same raylib calls ("bare"), and by the plainest rlgl
/// path that makes the same picture ("floor"). Then two frames of the picture's own floor at the same size: an
/// empty one (clear and present) and one layer (clear, one window-sized textured quad, present). Interleaved
/// frame by frame, all five see the same machine. Timed the same way, the warm-up frames left out, and printed
/// as "name: value unit" lines.
/// </summary>
internal sealed class WindowBench
{
    public const int WarmUpFrames = 120;
    private const int SettleFrames = 60;
    public const int DefaultFrames = 1200;
    private const float FrameSeconds = 1f / 60f;
    private const string LevelKey = "Level";

    private readonly World _world;
    private readonly SceneRenderer _renderer;
    private readonly ISettingsStore _settings;
    private readonly int _frames;
    private readonly int _level;

    public WindowBench(World world, SceneRenderer renderer, int frames, int level)
    {
        _world = world;
        _renderer = renderer;
        _settings = world.Services.Settings;
        _frames = frames;
        _level = level;
    }

    public static int FramesOf(Options options) => options.Frames ?? DefaultFrames;

    /// <summary>What is wrong with the options for a bench run, or null.</summary>
    public static string? Problem(Options options)
    {
        if (!options.Bench) return null;
        if (options.Headless) return "--bench times the window's frames; it cannot run with --headless";
        if (options.Levels != null) return "--bench runs for --frames, not --levels";
        if (FramesOf(options) <= WarmUpFrames)
            return $"--bench needs --frames above {WarmUpFrames}: the first {WarmUpFrames} frames warm up and are not counted";
        return null;
    }

    /// <summary>The level played: the one asked for, else the main level with the farthest finish line (numbered from 0, tutorials first).</summary>
    public static int LevelOf(Options options, LoadedContent content)
    {
        if (options.Level is int asked) return asked;
        int best = 0;
        for (int i = 1; i < content.Levels.Count; i++)
            if (content.Levels[i].File.FinishZ > content.Levels[best].File.FinishZ) best = i;
        return content.Tutorials.Count + best;
    }

    /// <summary>Runs both loops and prints the figures; returns the frames played (fewer when the window is closed).</summary>
    public int Run(TextWriter stdout)
    {
        var recorder = new GfxRecorder(_frames);
        var engine = new long[_frames];
        var bare = new long[_frames];
        var floor = new long[_frames];
        var empty = new long[_frames];
        var layer = new long[_frames];
        var quads = new long[_frames];
        var tick = new long[_frames];
        var render = new long[_frames];
        var present = new long[_frames];
        var phases = new long[TickTimings.PhaseCount][];
        for (int p = 0; p < phases.Length; p++) phases[p] = new long[_frames];
        long allocStart = 0, allocEnd, drawAlloc = 0, steadyAlloc = 0;
        int allocatingFrames = 0, steadyFrames = 0;
        long createdBefore = _world.ObjectsCreated;
        int framesSinceBusy = 0;
        int cardsBefore = -1;
        int played = 0;

        var layerTexture = LayerTexture();
        Gfx.Recorder = recorder;
        _renderer.Timer.Enabled = false; // the bench times the frames itself
        bool timedBefore = _world.Timings.Enabled;
        _world.Timings.Enabled = true;
        try
        {
            for (; played < _frames && !Raylib.WindowShouldClose(); played++)
            {
                if (played == WarmUpFrames)
                {
                    // Room for the rest from the largest frame so far; the warm-up's garbage is cleared away.
                    long bytes = recorder.BytesToReserve(_frames - played);
                    long budget = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 2;
                    if (bytes > budget)
                        throw new InvalidOperationException($"--bench --frames {_frames} would need {bytes >> 20} MB to record the drawing, more than half the memory; ask for fewer frames");
                    recorder.Reserve(_frames - played);
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                }
                // A won level moves the stored level on; keep replaying the one under test.
                if (_settings.GetInt(LevelKey) != _level) _settings.SetInt(LevelKey, _level);

                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                recorder.BeginFrame();
                _world.Tick(FrameSeconds);
                long t1 = Stopwatch.GetTimestamp();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                for (int p = 0; p < phases.Length; p++) phases[p][played] = _world.Timings.Ticks((TickPhase)p);
                var view = FrameView.InWindow(Host.WindowLetterbox(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                Gfx.BeginDrawing();
                _renderer.Render(_world, view);
                long t2 = Stopwatch.GetTimestamp();
                Gfx.EndDrawing();
                recorder.EndFrame();
                long t3 = Stopwatch.GetTimestamp();
                long a3 = GC.GetAllocatedBytesForCurrentThread();
                engine[played] = t3 - t0;
                tick[played] = t1 - t0;
                render[played] = t2 - t1;
                present[played] = t3 - t2;
                // Steady frames: the hand runs with no card contact (no object made, no change of the card count)
                // for a second; a contact's aftermath (the throw and its flight) falls inside that.
                int cards = Game.Scripts.Gameplay.Character.Player.Instance?._hand?.CardsAmount.Value ?? -1;
                bool running = Game.Scripts.UI.UIManager.Instance?.GetCurrentState() == Game.Scripts.UI.UIState.ActionPhase;
                bool busy = _world.ObjectsCreated != createdBefore || cards != cardsBefore || !running;
                createdBefore = _world.ObjectsCreated;
                cardsBefore = cards;
                if (played >= WarmUpFrames)
                {
                    drawAlloc += a3 - a1;
                    if (a3 > a0) allocatingFrames++;
                    if (!busy && framesSinceBusy >= SettleFrames) { steadyFrames++; steadyAlloc += a3 - a0; }
                }
                framesSinceBusy = busy ? 0 : framesSinceBusy + 1;

                Gfx.Recorder = null;
                long r0 = Stopwatch.GetTimestamp();
                recorder.Replay(played);
                long r1 = Stopwatch.GetTimestamp();
                recorder.ReplayDirect(played);
                long r2 = Stopwatch.GetTimestamp();
                EmptyFrame();
                long r3 = Stopwatch.GetTimestamp();
                OneLayerFrame(layerTexture);
                long r4 = Stopwatch.GetTimestamp();
                Gfx.Recorder = recorder;
                bare[played] = r1 - r0;
                floor[played] = r2 - r1;
                empty[played] = r3 - r2;
                layer[played] = r4 - r3;
                quads[played] = recorder.QuadsIn(played);
            }
            allocEnd = GC.GetAllocatedBytesForCurrentThread();
        }
        finally
        {
            Gfx.Recorder = null;
            _renderer.Timer.Enabled = true;
            _world.Timings.Enabled = timedBefore;
            Raylib.UnloadTexture(layerTexture);
        }

        int counted = played - WarmUpFrames;
        if (counted <= 0)
        {
            stdout.WriteLine($"frames: {played} count (the window closed during the warm-up; nothing measured)");
            return played;
        }
        var frame = Percentiles(engine.AsSpan(WarmUpFrames, counted));
        var bareP = Percentiles(bare.AsSpan(WarmUpFrames, counted));
        var floorP = Percentiles(floor.AsSpan(WarmUpFrames, counted));
        var emptyP = Percentiles(empty.AsSpan(WarmUpFrames, counted));
        var layerP = Percentiles(layer.AsSpan(WarmUpFrames, counted));
        var sortedQuads = quads.AsSpan(WarmUpFrames, counted).ToArray();
        Array.Sort(sortedQuads);
        long allocTotal = allocEnd - allocStart;
        long steadyCommands = recorder.CommandCount - recorder.CommandsAtFrame(WarmUpFrames);

        var o = CultureInfo.InvariantCulture;
        stdout.WriteLine(string.Create(o, $"level: {_level} (numbered from 0, tutorials first)"));
        stdout.WriteLine(string.Create(o, $"frames: {counted} count (after {WarmUpFrames} warm-up)"));
        stdout.WriteLine(string.Create(o, $"frame_p50: {frame.P50:F3} ms"));
        stdout.WriteLine(string.Create(o, $"frame_p95: {frame.P95:F3} ms"));
        stdout.WriteLine(string.Create(o, $"frame_p99: {frame.P99:F3} ms"));
        stdout.WriteLine(string.Create(o, $"alloc_per_frame: {(steadyFrames == 0 ? 0 : steadyAlloc / steadyFrames)} bytes (steady state: {steadyFrames} action-phase frames at least {SettleFrames} frames after a card contact)"));
        stdout.WriteLine(string.Create(o, $"alloc_per_frame_all: {allocTotal / counted} bytes (every counted frame, card contacts and end screens included)"));
        stdout.WriteLine(string.Create(o, $"alloc_total: {allocTotal} bytes"));
        stdout.WriteLine(string.Create(o, $"alloc_draw_total: {drawAlloc} bytes (render, present and recording)"));
        stdout.WriteLine(string.Create(o, $"alloc_frames: {allocatingFrames} count (frames that allocated)"));
        stdout.WriteLine(string.Create(o, $"bare_p50: {bareP.P50:F3} ms"));
        stdout.WriteLine(string.Create(o, $"bare_p95: {bareP.P95:F3} ms"));
        stdout.WriteLine(string.Create(o, $"bare_p99: {bareP.P99:F3} ms"));
        stdout.WriteLine(string.Create(o, $"ratio_p50: {frame.P50 / bareP.P50:F3}"));
        stdout.WriteLine(string.Create(o, $"floor_p50: {floorP.P50:F3} ms"));
        stdout.WriteLine(string.Create(o, $"floor_p95: {floorP.P95:F3} ms"));
        stdout.WriteLine(string.Create(o, $"ratio_floor_p50: {frame.P50 / floorP.P50:F3}"));
        stdout.WriteLine(string.Create(o, $"window: {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} pixels"));
        stdout.WriteLine(string.Create(o, $"empty_p50: {emptyP.P50:F3} ms (clear and present)"));
        stdout.WriteLine(string.Create(o, $"layer_p50: {layerP.P50:F3} ms (clear, one window-sized textured quad, present)"));
        stdout.WriteLine(string.Create(o, $"ratio_layer_p50: {frame.P50 / layerP.P50:F3}"));
        stdout.WriteLine(string.Create(o, $"quads_per_frame: {sortedQuads[sortedQuads.Length / 2]} count (median; largest {sortedQuads[^1]})"));
        stdout.WriteLine(string.Create(o, $"tick_p50: {Percentiles(tick.AsSpan(WarmUpFrames, counted)).P50:F3} ms"));
        stdout.WriteLine(string.Create(o, $"render_p50: {Percentiles(render.AsSpan(WarmUpFrames, counted)).P50:F3} ms"));
        stdout.WriteLine(string.Create(o, $"present_p50: {Percentiles(present.AsSpan(WarmUpFrames, counted)).P50:F3} ms"));
        // The tick's share by phase, so a slower tick names the phase that got slower.
        for (int p = 0; p < phases.Length; p++)
            stdout.WriteLine(string.Create(o, $"phase_{PhaseName((TickPhase)p)}_p50: {Percentiles(phases[p].AsSpan(WarmUpFrames, counted)).P50:F3} ms"));
        stdout.WriteLine(string.Create(o, $"commands_per_frame: {steadyCommands / counted} count (largest {recorder.LargestFrame})"));
        stdout.WriteLine(string.Create(o, $"recording: {recorder.ReservedBytes} bytes"));
        _world.Log.Info($"bench: {counted} frames, frame p50 {frame.P50:F3} ms, bare p50 {bareP.P50:F3} ms, {allocTotal} bytes allocated");
        return played;
    }

    /// <summary>A texture of an atlas page's size and filtering, with detail everywhere, for the one-layer frame.</summary>
    private static Texture2D LayerTexture()
    {
        var image = Raylib.GenImageChecked(1024, 1024, 16, 16, Color.SkyBlue, Color.Beige);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }

    /// <summary>Every pixel of the window shaded once, from a texture, as raylib draws one by default.</summary>
    private static void OneLayerFrame(Texture2D texture)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height),
            new Rectangle(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), System.Numerics.Vector2.Zero, 0f, Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>A phase as a figure's name: "LateUpdate" is "late_update".</summary>
    internal static string PhaseName(TickPhase phase) =>
        string.Concat(phase.ToString().Select((c, i) => char.IsUpper(c) ? (i > 0 ? "_" : "") + char.ToLowerInvariant(c) : c.ToString()));

    /// <summary>Nearest-rank percentiles in milliseconds.</summary>
    internal static (double P50, double P95, double P99) Percentiles(ReadOnlySpan<long> ticks)
    {
        var sorted = ticks.ToArray();
        Array.Sort(sorted);
        double At(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)] * 1000.0 / Stopwatch.Frequency;
        return (At(0.50), At(0.95), At(0.99));
    }
}
