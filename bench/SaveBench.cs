using System.Diagnostics;
using System.Globalization;
using Game.Scripts.Core;
using Platform;
using Platform.Content;
using Platform.Settings;

namespace Bench;

/// <summary>
/// What storing progress costs the frame: headless levels with the real settings file (atomic, fsync'd) on
/// the disk of the temp folder, and the main thread's time inside the store in each frame that saved a win
/// (the whole win frame beside it); the write itself, as the frame would pay for it if it waited; and a
/// two-level run on a settings file of a million keys.
/// </summary>
public sealed class SaveBench : IBenchmark
{
    public string Name => "save";
    public string Description => "settings writes: time a save adds to its frame, the fsync'd write itself, a 2-level run on 1 million keys";

    private const int Levels = 24;
    private const int Batches = 5;

    public void Run(TextWriter o)
    {
        var store = new ContentStore(GameContent.DefaultRoot);
        var content = GameContent.Load(store);
        string root = Directory.CreateTempSubdirectory("deckdrift-save-bench").FullName;
        try
        {
            SaveFrames(o, content, root);
            WriteItself(o, root);
            ManyKeys(o, content, root);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>Counts the main thread's time inside the store's writing calls: what a save adds to its frame.</summary>
    private sealed class TimedStore(ISettingsStore inner) : ISettingsStore
    {
        public long Ticks;
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) { long t = Stopwatch.GetTimestamp(); inner.SetInt(key, value); Ticks += Stopwatch.GetTimestamp() - t; }
        public void DeleteKey(string key) { long t = Stopwatch.GetTimestamp(); inner.DeleteKey(key); Ticks += Stopwatch.GetTimestamp() - t; }

        public IDisposable Batch()
        {
            long t = Stopwatch.GetTimestamp();
            var batch = inner.Batch();
            Ticks += Stopwatch.GetTimestamp() - t;
            return new SettingsBatch(() => { long t2 = Stopwatch.GetTimestamp(); batch.Dispose(); Ticks += Stopwatch.GetTimestamp() - t2; });
        }

        public void Hold() { long t = Stopwatch.GetTimestamp(); inner.Hold(); Ticks += Stopwatch.GetTimestamp() - t; }
        public void Release() { long t = Stopwatch.GetTimestamp(); inner.Release(); Ticks += Stopwatch.GetTimestamp() - t; }
        public void Flush() => inner.Flush();
    }

    private static void SaveFrames(TextWriter o, LoadedContent content, string root)
    {
        var inStore = new List<double>();
        var winFrames = new List<double>();
        for (int batch = 0; batch < Batches; batch++)
        {
            string dir = Path.Combine(root, $"frames-{batch}");
            using var file = new JsonFileSettingsStore(dir, new Log());
            var settings = new TimedStore(file);
            var run = new HeadlessRun(content) { Seed = (ulong)batch + 1, Settings = settings };
            var world = run.Create();
            var recorder = new LevelRecorder(world);
            while (recorder.Results.Count < Levels)
            {
                int level = settings.GetInt("Level");
                settings.Ticks = 0;
                long t0 = Stopwatch.GetTimestamp();
                world.Tick(HeadlessRun.FrameSeconds);
                long frame = Stopwatch.GetTimestamp() - t0;
                // The first level of each batch warms up and is left out.
                if (recorder.Results.Count > 0 && settings.GetInt("Level") != level)
                {
                    inStore.Add(settings.Ticks * 1000.0 / Stopwatch.Frequency);
                    winFrames.Add(frame * 1000.0 / Stopwatch.Frequency);
                }
                recorder.AfterFrame();
            }
        }
        o.WriteLine($"save_frames: {inStore.Count}");
        o.WriteLine(Line("save_added_p50", Percentile(inStore, 0.5), "ms"));
        o.WriteLine(Line("save_added_p95", Percentile(inStore, 0.95), "ms"));
        o.WriteLine(Line("save_added_max", inStore.Max(), "ms"));
        o.WriteLine(Line("win_frame_p50", Percentile(winFrames, 0.5), "ms"));
        o.WriteLine(Line("win_frame_max", winFrames.Max(), "ms"));
    }

    /// <summary>The atomic, fsync'd write of a game's settings, as it would cost a frame on the main thread.</summary>
    private static void WriteItself(TextWriter o, string root)
    {
        string dir = Path.Combine(root, "write");
        var times = new List<double>();
        using var settings = new JsonFileSettingsStore(dir, new Log());
        for (int i = 0; i < 40; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            using (settings.Batch())
            {
                settings.SetInt("Level", i + 1);
                settings.SetInt("Coins", (i + 1) * 25);
            }
            settings.Flush();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        o.WriteLine(Line("write_fsync_p50", Percentile(times, 0.5), "ms"));
        o.WriteLine(Line("write_fsync_max", times.Max(), "ms"));
    }

    /// <summary>Two levels on a settings file of a million keys the game does not know (kept, and written twice).</summary>
    private static void ManyKeys(TextWriter o, LoadedContent content, string root)
    {
        foreach (var (name, keys) in new[] { ("small", 4), ("million_keys", 1_000_000) })
        {
            string dir = Path.Combine(root, name);
            Directory.CreateDirectory(dir);
            using (var w = new StreamWriter(Path.Combine(dir, JsonFileSettingsStore.FileName)))
            {
                w.Write('{');
                for (int i = 0; i < keys; i++) w.Write(string.Create(CultureInfo.InvariantCulture, $"{(i == 0 ? "" : ",")}\"key{i}\":{i}"));
                w.Write('}');
            }
            long t0 = Stopwatch.GetTimestamp();
            using (var settings = new JsonFileSettingsStore(dir, new Log()))
            {
                var run = new HeadlessRun(content) { Seed = 1, Settings = settings };
                run.Create();
                run.Play(2, TextWriter.Null);
            }
            o.WriteLine(Line($"{name}_2_levels", Stopwatch.GetElapsedTime(t0).TotalSeconds, "s"));
        }
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[(int)Math.Min(sorted.Count - 1, Math.Round(p * (sorted.Count - 1)))];
    }

    private static string Line(string name, double value, string unit) =>
        string.Create(CultureInfo.InvariantCulture, $"{name}: {value:F3} {unit}");
}
