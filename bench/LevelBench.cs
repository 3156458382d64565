using System.Diagnostics;
using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Gameplay.Character;
using Platform;
using Platform.Content;
using Platform.Settings;

namespace Bench;

/// <summary>
/// The whole game, headless, on its longest main level under the autoplay bot: the cost of a frame of the
/// action phase and the garbage it leaves. The level is replayed from its start button to its end screen.
/// </summary>
public sealed class LevelBench : IBenchmark
{
    public string Name => "level";
    public string Description => "the longest main level under autoplay: action-phase frame cost and bytes allocated per frame and per level";

    private const int WarmUpPlays = 30;
    private const int Batches = 5;
    private const int PlaysPerBatch = 4;
    private const int MeasuredPlays = Batches * PlaysPerBatch;
    // Timed apart from the figures above: a timed tick reads the clock a dozen times, a few percent of its cost.
    private const int PhasePlays = 8;

    /// <summary>What one frame of the action phase cost and whether it was quiet (nothing happened to a card).</summary>
    private struct FrameSample
    {
        public long Ticks;
        public long Bytes;
        public bool Quiet;
    }

    public void Run(TextWriter o)
    {
        var store = new ContentStore(GameContent.DefaultRoot);
        var content = GameContent.Load(store);
        var (levelIndex, level) = LongestMainLevel(content);

        var settings = new MemorySettingsStore();
        var run = new HeadlessRun(content) { Seed = 1, StartLevel = levelIndex, Settings = settings };
        var world = run.Create();
        var player = new LevelPlayer(world, settings, levelIndex);

        // Warm up on whole levels. Tiered compilation only starts counting calls once no new method has been
        // compiled for a while, so one level (a few tens of milliseconds) would still run unoptimised code.
        player.PlayLevels(WarmUpPlays, null);
        player.ResetCounts();

        // Each batch is a few whole plays; the figures are the medians over batches, so one slow stretch of the
        // machine does not decide them.
        var samples = new List<FrameSample>(MeasuredPlays * 6000);
        var means = new List<double>();
        var medians = new List<double>();
        long levelBytes = 0;
        for (int b = 0; b < Batches; b++)
        {
            int first = samples.Count;
            levelBytes += player.PlayLevels(PlaysPerBatch, samples);
            var ticks = new long[samples.Count - first];
            for (int i = 0; i < ticks.Length; i++) ticks[i] = samples[first + i].Ticks;
            means.Add(ticks.Sum() * 1e6 / Stopwatch.Frequency / Math.Max(1, ticks.Length));
            medians.Add(Stats.Percentile(ticks, 0.5) * 1e6 / Stopwatch.Frequency);
        }

        long allBytes = 0, quietBytes = 0, quietFrames = 0;
        foreach (var s in samples)
        {
            allBytes += s.Bytes;
            if (!s.Quiet) continue;
            quietBytes += s.Bytes;
            quietFrames++;
        }
        double frameUs = Stats.Median(means);
        o.WriteLine($"level: {levelIndex + 1} ({level.File.Title}, finish z {level.File.FinishZ:F1})");
        o.WriteLine($"plays: {MeasuredPlays} count (won {player.Wins}, lost {player.Losses})");
        o.WriteLine($"action_frames: {samples.Count} count ({quietFrames} without a card contact)");
        o.WriteLine($"frame: {frameUs:F2} us");
        o.WriteLine($"frame_p50: {Stats.Median(medians):F2} us");
        o.WriteLine($"frames_per_second: {1e6 / frameUs:F0}");
        o.WriteLine($"alloc_per_frame: {Stats.Bytes(samples.Count == 0 ? 0 : (double)allBytes / samples.Count)} bytes");
        o.WriteLine($"alloc_per_steady_frame: {Stats.Bytes(quietFrames == 0 ? 0 : (double)quietBytes / quietFrames)} bytes");
        o.WriteLine($"alloc_per_level: {levelBytes / MeasuredPlays} bytes");

        // Where an action-phase frame's time goes, by the world's own phases.
        var phases = new List<long>[TickTimings.PhaseCount];
        for (int p = 0; p < phases.Length; p++) phases[p] = new List<long>(PhasePlays * 6000);
        world.Timings.Enabled = true;
        player.PlayLevels(PhasePlays, null, phases);
        world.Timings.Enabled = false;
        for (int p = 0; p < phases.Length; p++)
        {
            var ticks = phases[p].ToArray();
            double mean = ticks.Length == 0 ? 0 : ticks.Sum() * 1e6 / Stopwatch.Frequency / ticks.Length;
            string name = PhaseName((TickPhase)p);
            o.WriteLine($"phase_{name}_p50: {Stats.Percentile(ticks, 0.5) * 1e6 / Stopwatch.Frequency:F3} us");
            o.WriteLine($"phase_{name}_mean: {mean:F3} us");
        }
    }

    /// <summary>A phase as a figure's name, as the window bench prints it: "LateUpdate" is "late_update".</summary>
    private static string PhaseName(TickPhase phase) =>
        string.Concat(phase.ToString().Select((c, i) => char.IsUpper(c) ? (i > 0 ? "_" : "") + char.ToLowerInvariant(c) : c.ToString()));

    /// <summary>The main level with the farthest finish line; its number counts the tutorials first (0-based, as stored).</summary>
    private static (int Index, LoadedLevel Level) LongestMainLevel(LoadedContent content)
    {
        int best = 0;
        for (int i = 1; i < content.Levels.Count; i++)
            if (content.Levels[i].File.FinishZ > content.Levels[best].File.FinishZ) best = i;
        return (content.Tutorials.Count + best, content.Levels[best]);
    }

    /// <summary>
    /// Steps the world at 1/60 s frames, keeping the stored level on the one under test. A frame of the action
    /// phase is quiet unless, in it, a card was played or picked up, the hand's count changed, a card joined or
    /// left the stack of held cards (pickups, throws), the number of objects changed in it or in the frame
    /// before (cards, floating digits, thrown cards made or removed; new objects start a frame later), or the
    /// phase ended.
    /// </summary>
    private sealed class LevelPlayer
    {
        private readonly World _world;
        private readonly ISettingsStore _settings;
        private readonly int _level;
        private readonly Action<GameObject> _countObject;
        private int _objects;
        private int _contacts;
        private Hand? _hand;
        private int _handCount;
        private int _held;
        private bool _objectsChangedBefore;

        public LevelPlayer(World world, ISettingsStore settings, int level)
        {
            _world = world;
            _settings = settings;
            _level = level;
            _countObject = _ => _objects++;
        }

        public int Wins { get; private set; }
        public int Losses { get; private set; }

        public void ResetCounts() => Wins = Losses = 0;

        /// <summary>
        /// Plays <paramref name="levels"/> levels to their end screens; returns the bytes allocated in all their frames
        /// (menus and set-up included). With <paramref name="phases"/>, each action-phase frame's time by phase is
        /// added there (the world's timings must be on).
        /// </summary>
        public long PlayLevels(int levels, List<FrameSample>? samples, List<long>[]? phases = null)
        {
            long bytes = 0;
            var recorder = new LevelRecorder(_world);
            int frames = 0;
            while (recorder.Results.Count < levels)
            {
                if (_settings.GetInt("Level") != _level) _settings.SetInt("Level", _level);
                var gm = GameManager.Instance;
                bool inPhase = gm != null && gm.IsInAp;
                if (inPhase) Observe();
                int objectsBefore = CountObjects();

                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                _world.Tick(HeadlessRun.FrameSeconds);
                long t1 = Stopwatch.GetTimestamp();
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                bytes += b1 - b0;

                if (recorder.AfterFrame() is { } result)
                {
                    if (result.Won) Wins++; else Losses++;
                    frames = 0;
                }
                else if (++frames > HeadlessRun.MaxSecondsPerLevel * 60) throw new InvalidOperationException("the level did not end within its time");

                // Objects made in a frame get their Start in the next one, so that frame belongs to the contact too.
                bool objectsChanged = CountObjects() != objectsBefore;
                bool startsPending = _objectsChangedBefore;
                _objectsChangedBefore = objectsChanged;
                if (!inPhase) continue;

                bool stillInPhase = GameManager.Instance is { IsInAp: true };
                bool handChanged = HandChanged();
                bool quiet = stillInPhase && _contacts == 0 && !objectsChanged && !startsPending && !handChanged;
                samples?.Add(new FrameSample { Ticks = t1 - t0, Bytes = b1 - b0, Quiet = quiet });
                if (phases != null)
                    for (int p = 0; p < phases.Length; p++) phases[p].Add(_world.Timings.Ticks((TickPhase)p));
                _contacts = 0;
            }
            return bytes;
        }

        private void Observe()
        {
            var hand = Player.Instance?._hand;
            if (hand == _hand) return;
            _hand = hand;
            if (hand == null) return;
            hand.SubscribeOnHitCorrectCard(() => _contacts++);
            hand.SubscribeOnHitWrongCard(() => _contacts++);
            _handCount = hand.CardsAmount.Value;
            _held = hand._cardsPosition?.Children.Count ?? 0;
        }

        private bool HandChanged()
        {
            if (_hand == null) return false;
            bool changed = false;
            int count = _hand.CardsAmount.Value;
            if (count != _handCount) { _handCount = count; changed = true; }
            // A card joins the stack when picked up and leaves it when the throw animation lets it fly (a tween sequence).
            int held = _hand._cardsPosition?.Children.Count ?? 0;
            if (held != _held) { _held = held; changed = true; }
            return changed;
        }

        private int CountObjects()
        {
            _objects = 0;
            _world.VisitObjects(_countObject, includeInactive: true);
            return _objects;
        }
    }
}
