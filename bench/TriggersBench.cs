/*
 * Two workloads share the Hand component, which moves itself on each fixed step and counts the
 * cards it enters. For the track, Build makes a world, Pass runs the hand along it once, and
 * Measure repeats Pass on that same world to pick a median. Pile instead builds a fresh world per
 * call and includes the building in its figures. Run warms the code first, then prints both
 * workloads at two sizes, so the ratios show how cost grows.
 */
using System.Numerics;
using Platform;
using Platform.Physics;

namespace Bench;

/// <summary>Fixed-step cost of trigger contacts: one hand travelling a track of card triggers, short and ten times longer.</summary>
public sealed class TriggersBench : IBenchmark
{
    public string Name => "triggers";
    public string Description => "trigger contacts: fixed-step cost for 300 and 3,000 cards, ratio, bytes per step; a pile of 1,000 and 10,000 cards on one spot";

    private const float HandSpeed = 10f; // units per second
    private const float RowSpacing = 2f;

    private sealed class Hand : Component
    {
        public int Enters, Exits;
        public float DistanceZ;
        public bool Straight;
        protected override void FixedUpdate()
        {
            // The position is derived from DistanceZ, so setting that field to 0 sends the hand
            // back to the start on its next step.
            DistanceZ += HandSpeed * Time.DeltaTime;
            // Steer across the three lanes so the hand meets different cards and grid cells.
            float x = Straight ? 0f : 1.3f * MathF.Sin(DistanceZ * 0.37f);
            Transform.Position = new Vector3(x, 0.1f, DistanceZ - 1f);
        }
        protected override void OnTriggerEnter(Collider other) { if (other.CompareTag("Card")) Enters++; }
        protected override void OnTriggerExit(Collider other) { if (other.CompareTag("Card")) Exits++; }
    }

    private sealed class CardMarker : Component
    {
        public int Touches;
        protected override void OnTriggerEnter(Collider other) => Touches++;
    }

    private sealed record Level(World World, Hand Hand, int Steps);

    private static Level Build(int cards)
    {
        var world = new World(seed: 1);
        for (int i = 0; i < cards; i++)
        {
            var go = world.CreateObject("card" + i);
            go.Tag = "Card";
            // Three lanes at x = -1, 0 and 1, with a new row after every third card: card 4 lands
            // at x = 0, z = 3.
            go.Transform.Position = new Vector3((i % 3 - 1) * 1f, 0f, (i / 3) * RowSpacing + 1f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.6f, 0.1f, 0.9f);
            box.IsTrigger = true;
            go.AddComponent<CardMarker>();
        }
        var hand = world.CreateObject("hand");
        var trigger = hand.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(0.5f, 0.3f, 0.5f);
        trigger.IsTrigger = true;
        var h = hand.AddComponent<Hand>();
        // For 300 cards the last of the 100 rows is at z = 199 and the length is 202, so the hand
        // ends near z = 201, past the final card.
        float length = (cards / 3) * RowSpacing + 2f;
        int steps = (int)(length / (HandSpeed * world.Time.FixedDeltaTime));
        return new Level(world, h, steps);
    }

    /// <summary>Mean microseconds per fixed step over one pass of the track, and bytes allocated per step after the first 100 steps.</summary>
    private static (double us, double bytesPerStep, int enters) Pass(Level level)
    {
        var world = level.World;
        float dt = world.Time.FixedDeltaTime;
        // Both fields restart together, or a repeated pass would run on beyond the track and add
        // to the earlier count. Enters also covers the 100 untimed steps.
        level.Hand.DistanceZ = 0f;
        level.Hand.Enters = 0;
        for (int i = 0; i < 100; i++) world.Tick(dt);
        // Steps has to exceed 100, because this count divides both per-step figures.
        int measured = level.Steps - 100;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < measured; i++) world.Tick(dt);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / measured, (double)bytes / measured, level.Hand.Enters);
    }

    private static (double us, double bytesPerStep, int enters) Measure(int cards)
    {
        var level = Build(cards);
        Pass(level); // tiered JIT and the grid's cell pool
        GC.Collect();
        var runs = new List<(double us, double bytes, int enters)>();
        for (int r = 0; r < Stats.DefaultBatches; r++) runs.Add(Pass(level));
        // Sorting by time puts the middle of the seven runs at index 3. Time and enters come from
        // that run, while bytes take the highest of the seven, so an allocation in a single pass
        // is not hidden.
        runs.Sort((a, b) => a.us.CompareTo(b.us));
        var median = runs[runs.Count / 2];
        return (median.us, runs.Max(x => x.bytes), median.enters);
    }

    /// <summary>
    /// A hand runs through <paramref name="cards"/> quiet card triggers lying on one spot (a row of a level with every
    /// card at one x): milliseconds and megabytes for building the pile and the whole pass.
    /// </summary>
    private static (double ms, double megabytes, int enters) Pile(int cards)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var world = new World(seed: 1);
        for (int i = 0; i < cards; i++)
        {
            var go = world.CreateObject("card");
            go.Tag = "Card";
            go.Transform.Position = new Vector3(0f, 0f, 5f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.26f, 0.06f, 0.38f);
            box.IsTrigger = true;
        }
        var handGo = world.CreateObject("hand");
        var trigger = handGo.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(0.26f, 0.4f, 0.3f);
        trigger.IsTrigger = true;
        var hand = handGo.AddComponent<Hand>();
        // Swaying would put the hand at about x = 1 when it reaches the pile at z = 5, and the two
        // only overlap while the hand is within 0.26 of x = 0.
        hand.Straight = true;
        // The loop below ends with the hand at about z = 7, two units beyond the pile, so the time
        // covers leaving the cards as well as entering them.
        float dt = world.Time.FixedDeltaTime;
        while (hand.DistanceZ < 8f) world.Tick(dt);
        sw.Stop();
        double megabytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (1024.0 * 1024.0);
        return (sw.Elapsed.TotalMilliseconds, megabytes, hand.Enters);
    }

    public void Run(TextWriter o)
    {
        // Warm long enough for tiered compilation to finish its rewrites, or the first figure measures the JIT.
        var warm = Build(300);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 1500) Pass(warm);
        Thread.Sleep(200);
        var shortRun = Measure(300);
        var longRun = Measure(3000);
        o.WriteLine($"step_short: {shortRun.us:F2} us");
        o.WriteLine($"step_long: {longRun.us:F2} us");
        // Both figures are per step and the rows are equally dense, so a ratio near 1 means the
        // total number of cards does not affect a step.
        o.WriteLine($"long_vs_short: {longRun.us / shortRun.us:F2}");
        o.WriteLine($"alloc_per_step: {Stats.Bytes(Math.Max(shortRun.bytesPerStep, longRun.bytesPerStep))} bytes");
        o.WriteLine($"card_enters_short: {shortRun.enters} count");
        o.WriteLine($"card_enters_long: {longRun.enters} count");

        // The result is dropped: this call warms the pile code, so the first 1,000-card run is not
        // charged for it.
        Pile(1000);
        var piles = new List<(int Cards, double Ms, double Megabytes, int Enters)>();
        foreach (int cards in new[] { 1000, 10000 })
        {
            var runs = Enumerable.Range(0, 3).Select(_ => Pile(cards)).ToList();
            piles.Add((cards, Stats.Median(runs.Select(r => r.ms)), runs[0].megabytes, runs[0].enters));
        }
        foreach (var p in piles)
        {
            o.WriteLine($"pile_{p.Cards}: {p.Ms:F1} ms");
            o.WriteLine($"pile_{p.Cards}_alloc: {p.Megabytes:F1} MB");
        }
        // Index 0 is the 1,000-card pile and index 1 the 10,000-card one, following the array
        // above. A ratio near 10 means linear growth, near 100 quadratic.
        o.WriteLine($"pile_10000_vs_1000: {piles[1].Ms / piles[0].Ms:F2}");
        o.WriteLine($"pile_enters_10000: {piles[1].Enters} count");
    }
}
