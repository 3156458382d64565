using System.Diagnostics;
using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Platform;
using Platform.Content;
using Platform.Settings;

namespace Bench;

/// <summary>
/// How the cost of a headless frame grows with the level and with the hand. The main level with the most rows is
/// stretched to more rows (its rows repeated at their spacing) and given bigger hands (its hand repeated); each
/// size is played under autoplay from its start button, and a frame's cost is the median of the action phase's
/// first frames. The exponent is the slope of log cost over log size: 0 is flat, 1 linear, 2 quadratic.
/// </summary>
public sealed class ScaleBench : IBenchmark
{
    public string Name => "scale";
    public string Description => "frame p50 for levels of 14 to 1,000 rows and hands of 1 to 240 cards, with the exponent each fits";

    private static readonly int[] RowCounts = { 14, 50, 125, 250, 500, 1000 };
    private static readonly int[] HandSizes = { 1, 8, 30, 60, 120, 240 };
    private const int Batches = 5;
    private const int FramesPerBatch = 600;
    private const int MaxFramesToStart = 60 * 60;

    public void Run(TextWriter o)
    {
        var store = new ContentStore(GameContent.DefaultRoot);
        var content = GameContent.Load(store);
        var template = content.Levels.OrderByDescending(l => l.Rows.Count).First();
        o.WriteLine($"template: {template.File.Title} ({template.Rows.Count} rows, hand of {template.InitialHand.Count})");

        // Tiered compilation rewrites hot methods for a while; measure after it has settled.
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 3000)
        {
            BatchP50(content, Stretch(template, 125, 120));
            BatchP50(content, Stretch(template, 14, 8));
        }

        var rows = new List<(double N, double Cost)>();
        foreach (int n in RowCounts)
        {
            double p50 = Median(content, Stretch(template, n, template.InitialHand.Count));
            rows.Add((n, p50));
            o.WriteLine($"rows_{n}_p50: {p50:F2} us");
        }
        o.WriteLine($"rows_exponent: {Stats.LogLogSlope(rows):F2}");
        o.WriteLine($"rows_1000_vs_14: {rows[^1].Cost / rows[0].Cost:F2}");

        var hands = new List<(double N, double Cost)>();
        foreach (int n in HandSizes)
        {
            double p50 = Median(content, Stretch(template, template.Rows.Count, n));
            hands.Add((n, p50));
            o.WriteLine($"hand_{n}_p50: {p50:F2} us");
        }
        o.WriteLine($"hand_exponent: {Stats.LogLogSlope(hands):F2}");
        double at8 = hands.First(h => h.N == 8).Cost;
        o.WriteLine($"hand_240_vs_8: {hands[^1].Cost / at8:F2}");
    }

    private static double Median(LoadedContent content, LoadedLevel level) =>
        Stats.Median(Enumerable.Range(0, Batches).Select(_ => BatchP50(content, level)));

    /// <summary>The template with <paramref name="rows"/> rows at its own spacing and a hand of <paramref name="handSize"/> cards.</summary>
    private static LoadedLevel Stretch(LoadedLevel template, int rows, int handSize)
    {
        var src = template.Rows;
        float first = src[0].Z;
        float spacing = src.Count > 1 ? (src[^1].Z - first) / (src.Count - 1) : 4f;
        var outRows = new List<LoadedRow>(rows);
        for (int i = 0; i < rows; i++)
        {
            var r = src[i % src.Count];
            outRows.Add(r with { Z = first + i * spacing });
        }
        float finish = outRows[^1].Z + (template.File.FinishZ - src[^1].Z);
        var file = new LevelFile
        {
            Title = $"{template.File.Title} x{rows}", Type = LevelType.Main, FinishZ = finish, PlayerStartZ = template.File.PlayerStartZ,
        };
        var hand = Enumerable.Range(0, handSize).Select(i => template.InitialHand[i % template.InitialHand.Count]).ToList();
        return new LoadedLevel(template.ResourcePath, file, hand, outRows);
    }

    /// <summary>A fresh world playing the level: the median cost of its first action-phase frames, in microseconds.</summary>
    private static double BatchP50(LoadedContent content, LoadedLevel level)
    {
        var only = new LoadedContent
        {
            Store = content.Store, Catalogue = content.Catalogue, PlayRule = content.PlayRule, Progression = content.Progression,
            Tutorials = new List<LoadedLevel>(), Levels = new List<LoadedLevel> { level }, Cycles = content.Cycles, Tuning = content.Tuning, Shop = content.Shop, Strings = content.Strings,
        };
        var run = new HeadlessRun(only) { Seed = 1, StartLevel = 0, Settings = new MemorySettingsStore() };
        var world = run.Create();
        bool InPhase() => GameManager.Instance is { IsInAp: true } gm && gm.World == world;

        for (int i = 0; !InPhase(); i++)
        {
            if (i > MaxFramesToStart) throw new InvalidOperationException($"{level.File.Title}: the action phase did not start");
            world.Tick(HeadlessRun.FrameSeconds);
        }
        var ticks = new long[FramesPerBatch];
        int frames = 0;
        while (frames < FramesPerBatch && InPhase())
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Tick(HeadlessRun.FrameSeconds);
            ticks[frames++] = Stopwatch.GetTimestamp() - t0;
        }
        GC.Collect();
        return Stats.Percentile(ticks.AsSpan(0, frames), 0.5) * 1e6 / Stopwatch.Frequency;
    }
}
