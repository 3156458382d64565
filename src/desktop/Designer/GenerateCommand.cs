using System.Globalization;
using Game.Scripts.Core;
using Game.Scripts.Tools;
using Platform.Content;
using Platform.Settings;

namespace Desktop.Designer;

/// <summary>
/// `--generate`: lays out a level (or, with --count, a cycle of levels that opens easier than it closes), tunes its
/// difficulty until the bot's win rate meets the target, writes it where --out says, reads it back through the
/// content check, and prints the measured `win_rate: X` last.
/// </summary>
internal static class GenerateCommand
{
    /// <summary>How far a cycle's first and last levels stand from the target, either side: the first easier.</summary>
    public const double CycleSpread = 0.05;

    public static string FileName(int index) => $"Generated{index + 1:00}.json";

    /// <summary>The target of the <paramref name="index"/>-th of <paramref name="count"/> levels.</summary>
    public static double TargetOf(double target, int index, int count) =>
        count == 1 ? target : Math.Clamp(target + CycleSpread * (1 - 2.0 * index / (count - 1)), 0, 1);

    public static int Run(Options options, LoadedContent content, TextWriter stdout, TextWriter stderr)
    {
        var inv = CultureInfo.InvariantCulture;
        string dir = options.Out!;
        int count = options.Count ?? 1, seeds = options.Seeds ?? BalanceJobs.DefaultSeeds;
        var ideas = options.Ideas ?? [];
        var bot = options.Bots is { Count: > 0 } b ? b[0] : BalanceTrial.DefaultProfile;
        ulong firstSeed = options.Seed ?? 1;
        stdout.WriteLine(string.Create(inv,
            $"generate: {count} level{(count == 1 ? "" : "s")}, target {options.Target:0.000}, ideas {(ideas.Count == 0 ? "none" : string.Join(",", ideas))}, bot {bot.Name}, {seeds} seeds a try"));
        var rates = new List<double>();
        bool allMet = true;
        for (int i = 0; i < count; i++)
        {
            double target = TargetOf(options.Target!.Value, i, count);
            string title = count == 1 ? options.Title ?? "Generated" : $"{options.Title ?? "Generated"} {i + 1}";
            ulong seed = firstSeed + (ulong)i;
            stdout.WriteLine(string.Create(inv, $"level {i + 1} '{title}': target {target:0.000}, layout seed {seed}"));
            var tuned = LevelTuner.Tune(content, title, seed, target, ideas, introduce: i == 0 && ideas.Count > 0, bot, seeds,
                t => stdout.WriteLine("  " + LevelTuner.Describe(t)));
            string path = Path.Combine(dir, FileName(i));
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(LevelText.Write(tuned.File));
            DurableFile.Write(path, stream => stream.Write(bytes));
            // Read back from the disk through the content check, as --check-content would read it.
            var problems = new List<ContentProblem>();
            var read = ContentJson.Open(dir).Load<LevelFile>(Path.GetFileNameWithoutExtension(path));
            if (GameContent.CheckLevel(FileName(i), read, content.Catalogue, problems) == null || problems.Count > 0)
            {
                stderr.WriteLine($"{CommandLine.ProgramName}: --generate: {path} fails the content check: {string.Join("; ", problems)}");
                return 1;
            }
            stdout.WriteLine(string.Create(inv,
                $"wrote {path}: win_rate {tuned.Best.WinRate:0.000} at difficulty {tuned.Best.Difficulty:0.000} (layout {tuned.Best.LayoutSeed}), {tuned.File.Rows!.Count} rows, mean {tuned.Best.MeanSeconds:0.0} s{(tuned.Met ? "" : $"; not within {LevelTuner.Tolerance * 100:0} points of {target:0.000}")}"));
            allMet &= tuned.Met;
            rates.Add(tuned.Best.WinRate);
        }
        if (!allMet) stderr.WriteLine(string.Create(inv, $"{CommandLine.ProgramName}: --generate: a level came no nearer than {LevelTuner.Tolerance * 100:0} points to its target; try another --seed or other --ideas"));
        stdout.WriteLine(string.Create(inv, $"win_rate: {rates.Average():0.000}"));
        return allMet ? 0 : 1;
    }
}
