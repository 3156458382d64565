using System.Diagnostics;
using System.Globalization;
using Game.Scripts.Core;
using Platform.Content;

namespace Bench;

/// <summary>
/// The largest content the content check accepts, played headless by the bot: the content check's promise that
/// what it accepts ends and stays bounded, in figures. Prints the check's verdict, the game time and wall time of
/// the level, and the peak managed heap and working set.
/// </summary>
public sealed class WorstContentBench : IBenchmark
{
    public string Name => "worst";
    public string Description => "the largest level and slowest tuning within the content limits, played headless: time and peak memory";

    public void Run(TextWriter o)
    {
        string root = WorstContent.Write(GameContent.DefaultRoot);
        try
        {
            var sw = Stopwatch.StartNew();
            var problems = GameContent.Check(ContentJson.Open(root));
            o.WriteLine($"check_ms: {sw.Elapsed.TotalMilliseconds:F0} ms");
            if (problems.Count > 0)
            {
                foreach (var p in problems) o.WriteLine($"refused: {p}");
                return;
            }
            var store = ContentJson.Open(root);
            var content = GameContent.Load(store);
            var level = content.Levels[0];
            o.WriteLine($"level: {level.Rows.Count} rows, {level.Rows.Sum(r => r.Cards.Count)} cards, hand {level.InitialHand.Count}, " +
                        $"run {level.File.FinishZ - level.File.PlayerStartZ} units at {content.Tuning.SlowDown.Speed} to {content.Tuning.SpeedUp.Speed} units/s");

            long peakHeap = 0;
            var run = new HeadlessRun(content) { Seed = 1, StartLevel = content.Tutorials.Count };
            run.Create();
            sw.Restart();
            var watch = new Thread(() =>
            {
                while (!Volatile.Read(ref _done)) { peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false)); Thread.Sleep(5); }
            })
            { IsBackground = true };
            watch.Start();
            var result = run.Play(1, TextWriter.Null)[0];
            Volatile.Write(ref _done, true);
            watch.Join();
            sw.Stop();
            using var self = Process.GetCurrentProcess();
            o.WriteLine(string.Format(CultureInfo.InvariantCulture, "result: {0}, cards left {1}, plays {2}, pickups {3}",
                result.Won ? "won" : "lost", result.CardsLeft, result.Plays, result.Pickups));
            o.WriteLine(string.Format(CultureInfo.InvariantCulture, "game_seconds: {0:F1} s (bound {1:F0} s)", result.GameSeconds, ContentLimits.WorstLevelSeconds));
            o.WriteLine(string.Format(CultureInfo.InvariantCulture, "wall_seconds: {0:F1} s", sw.Elapsed.TotalSeconds));
            o.WriteLine($"peak_heap: {peakHeap / (1024 * 1024)} MB");
            o.WriteLine($"peak_working_set: {self.PeakWorkingSet64 / (1024 * 1024)} MB");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private bool _done;
}

/// <summary>A copy of the shipped content with one main level and the tuning at the far ends of every limit.</summary>
public static class WorstContent
{
    public static string Write(string shipped)
    {
        string root = Directory.CreateTempSubdirectory("deckdrift-worst-").FullName;
        foreach (var source in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(shipped, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        string Max(string place) => F(ContentLimits.TuningRange(place).Max);
        string Min(string place) => F(ContentLimits.TuningRange(place).Min);

        // Every speed at its slowest: the longest run; the hand stack as tall and the pickups as slow as allowed.
        File.WriteAllText(Path.Combine(root, "Game", "Tuning.json"), $$"""
            {
              "default":  { "speed": {{Min("speed")}}, "duration": 0, "inTransition": {{Max("inTransition")}} },
              "speedUp":  { "speed": {{Min("speed")}}, "duration": {{Max("duration")}}, "inTransition": {{Max("inTransition")}} },
              "slowDown": { "speed": {{Min("speed")}}, "duration": {{Max("duration")}}, "inTransition": {{Max("inTransition")}} },
              "hand": { "stackStepY": {{Max("hand.stackStepY")}}, "delayBetweenMultiplePickups": {{Max("hand.delayBetweenMultiplePickups")}} },
              "card": { "flyTime": {{Max("card.flyTime")}}, "rotations": {{Max("card.rotations")}} }
            }
            """);
        foreach (var rule in new[] { "PickTwo", "PickFour" })
            File.WriteAllText(Path.Combine(root, "Rules", rule + ".json"),
                $$"""{ "kind": "PickUpNRandomCards", "amount": {{ContentLimits.MaxPickupAmount}}, "cardTemplate": "Card" }""");

        // Rows of unplayable +4 cards from rail to rail, packed as densely as the crowd limit lets them, right at the start:
        // every row is a pickup, and the hand carries all it picked up over the whole run.
        int perRow = ContentLimits.MaxCardsPerRow;
        int rowsPerSpan = ContentLimits.MaxCardsInCrowd / perRow;
        float step = ContentLimits.CrowdSpan / rowsPerSpan * 1.001f;
        float start = ContentLimits.MinPlayerStartZ;
        var cards = string.Join(", ", Enumerable.Range(0, perRow)
            .Select(i => $$"""{ "card": "black +4", "x": {{F(-GameContent.TrackHalfWidth + i * 2f * GameContent.TrackHalfWidth / (perRow - 1))}} }"""));
        var rows = string.Join(",\n", Enumerable.Range(0, ContentLimits.MaxRows)
            .Select(r => $$"""    { "z": {{F(start + 1.5f + r * step)}}, "cards": [{{cards}}] }"""));
        var hand = string.Join(", ", Enumerable.Range(0, ContentLimits.MaxInitialHand).Select(i => $"\"red {i % 10}\""));
        File.WriteAllText(Path.Combine(root, "Levels", "Worst.json"), $$"""
            {
              "title": "{{new string('W', ContentLimits.MaxTextLength)}}",
              "initialHand": [{{hand}}],
              "playerStartZ": {{F(start)}},
              "finishZ": {{F(ContentLimits.MaxFinishZ)}},
              "trackLength": {{F(ContentLimits.MaxTrackLength)}},
              "rows": [
            {{rows}}
              ]
            }
            """);
        File.WriteAllText(Path.Combine(root, "Game", "Progression.json"), """
            { "tutorials": [], "levels": ["Levels/Worst"], "levelsInCycle": 4, "coinsPerLevel": 25, "cycles": ["Cycles/Dawn"] }
            """);
        return root;
    }
}
