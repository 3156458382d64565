using System.Diagnostics;
using System.Globalization;
using Game.Scripts.Core;
using Game.Scripts.Tools;
using Spectre.Console;

namespace Desktop.Designer;

/// <summary>
/// The designer's balance report: the bot plays every level of the catalogue on many seeds, and the report
/// gives each level's win rate, times, plays, pickups and most common cause of a loss, as a table, a CSV file
/// and a difficulty-curve chart. Everything but the timing line depends only on the content and the seeds.
/// </summary>
internal static class BalanceReport
{
    public const string CsvName = "balance.csv";
    public const string ChartName = "balance.png";
    /// <summary>Wide enough for the table on one line per level, and fixed, so the report does not depend on a terminal.</summary>
    private const int TableWidth = 200;

    /// <param name="progress">Show the progress bar; by default only when both streams are a terminal.</param>
    /// <param name="earlier">An earlier report's levels (`--compare`), set beside the first profile's.</param>
    public static int Run(Options options, LoadedContent content, TextWriter stdout, bool? progress = null, IReadOnlyList<EarlierLevel>? earlier = null)
    {
        var bots = options.BalanceBots;
        var measured = new List<(BotProfile Bot, List<LevelBalance> Levels)>();
        // The report's own code (the table, the CSV, the chart and its fonts) runs once beside the first trials, so its
        // first compile and load are not added to the run's end.
        Task? rehearsal = Task.Run(() => Rehearse(options, content));
        foreach (var bot in bots)
        {
            var levels = Measure(options, content, bot, stdout, progress, bots.Count > 1, rehearsal);
            rehearsal = null;
            measured.Add((bot, levels));
        }
        if (earlier != null && options.Compare != null)
            BalanceComparison.Write(measured[0].Levels, earlier, Path.GetFileName(options.Compare), measured[0].Bot.Name, stdout);
        WriteChecks(SeasonRules.Check(measured.ToDictionary(m => m.Bot.Name, m => (IReadOnlyList<LevelBalance>)m.Levels)), stdout);
        return 0;
    }

    /// <summary>The season's rules, pass or fail, for the profiles measured; the others say they were not run.</summary>
    private static void WriteChecks(List<RuleCheck> checks, TextWriter stdout)
    {
        stdout.WriteLine("season checks:");
        int rule = checks.Max(c => c.Rule.Length), profile = checks.Max(c => c.Profile.Length);
        foreach (var c in checks)
            stdout.WriteLine($"  {c.Verdict,-4}  {c.Profile.PadRight(profile)}  {c.Rule.PadRight(rule)}  {c.Detail}");
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"season_checks: {checks.Count(c => c.Passed == true)} pass, {checks.Count(c => c.Passed == false)} fail, {checks.Count(c => c.Passed == null)} not run"));
    }

    /// <summary>The report for one made-up trial per level, thrown away: the table, the CSV and, with --out, the chart, drawn but not written.</summary>
    private static void Rehearse(Options options, LoadedContent content)
    {
        var jobs = BalanceJobs.For(options, content) with { Seeds = 1 };
        var levels = Summarise(content, Enumerable.Range(0, jobs.Levels).Select(l => new TrialResult(l, 1, l % 2 == 0, 20, 1, 1, l % 2 == 0 ? null : LossCause.MissedRow, 1, 1)));
        WriteTable(levels, jobs, TextWriter.Null);
        _ = LevelBalance.Csv(levels);
        if (options.Out == null) return;
        using var chart = BalanceChart.Draw(levels, content.Progression.LevelsInCycle, content.Cycles.Select(c => c.Name).ToList(), FontsDir(options), jobs.Bot);
        _ = chart.Labels.Count;
    }

    private static string FontsDir(Options options) => Path.Combine(GameLaunch.ContentRoot(options), "Fonts");

    private static List<LevelBalance> Measure(Options options, LoadedContent content, BotProfile bot, TextWriter stdout, bool? progress, bool several, Task? rehearsal)
    {
        var jobs = BalanceJobs.For(options, content) with { Bot = bot };
        int threads = Threads(options.Jobs, Environment.ProcessorCount, jobs.Count);

        var clock = Stopwatch.StartNew();
        List<TrialResult> trials;
        if (progress ?? (!Console.IsErrorRedirected && !Console.IsOutputRedirected))
        {
            trials = [];
            var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(Console.Error) });
            console.Progress().AutoClear(true).Start(ctx =>
            {
                var task = ctx.AddTask($"{bot.Name}: {jobs.Levels} levels × {jobs.Seeds} seeds", maxValue: jobs.Count);
                int completed = 0;
                var work = Task.Run(() => BalanceWorkers.Run(content, jobs, threads, () => Interlocked.Increment(ref completed)));
                while (!work.Wait(100)) task.Value = Volatile.Read(ref completed);
                trials = work.GetAwaiter().GetResult();
            });
        }
        else trials = BalanceWorkers.Run(content, jobs, threads, () => { });
        double wall = clock.Elapsed.TotalSeconds;
        // Never two charts drawn at once: raylib's image and font code is not for several threads. What made the rehearsal
        // fail fails the report itself next, and is told there in words.
        try { rehearsal?.Wait(); }
        catch (AggregateException) { }

        var levels = Summarise(content, trials);
        // The chart is drawn while the table is written.
        var drawing = options.Out == null ? null : Task.Run(() => BalanceChart.Png(levels, content, FontsDir(options), bot));
        WriteTable(levels, jobs, stdout);
        if (options.Out is { } dir)
        {
            // With several profiles each gets its own files; the first also keeps the plain names.
            var names = new List<(string Csv, string Chart)>();
            if (!several || bot == options.BalanceBots[0]) names.Add((CsvName, ChartName));
            if (several) names.Add(($"balance-{bot.Name}.csv", $"balance-{bot.Name}.png"));
            byte[] table = System.Text.Encoding.UTF8.GetBytes(LevelBalance.Csv(levels));
            byte[] picture = drawing!.GetAwaiter().GetResult(); // drawn once for both names
            foreach (var (csvName, chartName) in names)
            {
                string csv = Path.Combine(dir, csvName), chart = Path.Combine(dir, chartName);
                Platform.Settings.DurableFile.Write(csv, stream => stream.Write(table));
                Platform.Settings.DurableFile.Write(chart, stream => stream.Write(picture));
                stdout.WriteLine($"wrote {csv} and {chart}");
            }
        }
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance_wall: {wall:F2} s  levels_per_second: {trials.Count / Math.Max(wall, 1e-9):F1}  ({trials.Count} plays on {threads} thread{(threads == 1 ? "" : "s")}{(System.Runtime.GCSettings.IsServerGC ? ", server GC" : "")})"));
        return levels;
    }

    /// <summary>Worker threads: as asked, but never more than the machine's cores or the trials to play.</summary>
    public static int Threads(int? asked, int cores, int trials) => Math.Clamp(asked ?? cores, 1, Math.Max(1, Math.Min(cores, trials)));

    /// <summary>Per level, its trials in seed order: the order the workers finished in never shows.</summary>
    public static List<LevelBalance> Summarise(LoadedContent content, IEnumerable<TrialResult> trials) =>
        trials.GroupBy(t => t.LevelIndex).OrderBy(g => g.Key)
            .Select(g => LevelBalance.From(content, g.Key, g.OrderBy(t => t.Seed).ToList()))
            .ToList();

    private static void WriteTable(List<LevelBalance> levels, BalanceJobs jobs, TextWriter stdout)
    {
        var text = new StringWriter();
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = InteractionSupport.No,
            Out = new AnsiConsoleOutput(text),
        });
        console.Profile.Width = TableWidth;
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance: {jobs.Levels} levels x {jobs.Seeds} seeds (seeds {jobs.FirstSeed} to {jobs.FirstSeed + (ulong)jobs.Seeds - 1}), bot {jobs.Bot.Name}"));
        stdout.WriteLine($"bot: {jobs.Bot.Describe()}");
        var table = new Table().Border(TableBorder.Markdown);
        foreach (var (name, right) in new[]
                 {
                     ("level", true), ("title", false), ("type", false), ("cycle", true), ("win", true), ("mean s", true),
                     ("median s", true), ("p90 s", true), ("worst s", true), ("plays", true), ("pickups", true), ("losses", true),
                     ("+2/+4", true), ("missed row", true), ("ran out", true), ("s ridden after lost", true),
                 })
            table.AddColumn(new TableColumn(name) { Alignment = right ? Justify.Right : Justify.Left });
        foreach (var l in levels)
            table.AddRow(string.Create(CultureInfo.InvariantCulture, $"{l.LevelNumber}"), Markup.Escape(l.Title), l.Type.ToString(),
                string.Create(CultureInfo.InvariantCulture, $"{l.Cycle + 1}"),
                string.Create(CultureInfo.InvariantCulture, $"{l.WinRate * 100:F0} %"),
                string.Create(CultureInfo.InvariantCulture, $"{l.MeanSeconds:F1}"),
                string.Create(CultureInfo.InvariantCulture, $"{l.MedianSeconds:F1}"),
                string.Create(CultureInfo.InvariantCulture, $"{l.P90Seconds:F1}"),
                string.Create(CultureInfo.InvariantCulture, $"{l.WorstSeconds:F1}"),
                string.Create(CultureInfo.InvariantCulture, $"{l.MeanPlays:F1}"),
                string.Create(CultureInfo.InvariantCulture, $"{l.MeanPickups:F1}"),
                string.Create(CultureInfo.InvariantCulture, $"{l.Losses}"),
                string.Create(CultureInfo.InvariantCulture, $"{l.LossCauses.Draw}"),
                string.Create(CultureInfo.InvariantCulture, $"{l.LossCauses.MissedRow}"),
                string.Create(CultureInfo.InvariantCulture, $"{l.LossCauses.RanOut}"),
                l.MedianSecondsAfterLost is { } after ? string.Create(CultureInfo.InvariantCulture, $"{after:F1}") : "-");
        console.Write(table);
        // Without the padding the table is drawn with, it pastes as it is into a note.
        foreach (var line in text.ToString().Split('\n'))
            if (line.TrimEnd() is { Length: > 0 } row) stdout.WriteLine(row);
        WhereLost(levels, stdout);
    }

    private const string Bars = "▁▂▃▄▅▆▇█";

    /// <summary>
    /// Per level with losses, a bar per row of how many runs were lost there (the row the hand was touching or about to
    /// meet when the run could no longer be won), scaled to the level's worst row; after the '|', the runs lost behind every row.
    /// </summary>
    public static void WhereLost(IReadOnlyList<LevelBalance> levels, TextWriter stdout)
    {
        var lost = levels.Where(l => l.Losses > 0 && l.LostAtRows.Count > 0).ToList();
        if (lost.Count == 0) return;
        stdout.WriteLine("where runs are lost: a bar per row, from row 1, of the runs that could no longer be won at it (at the row the hand was touching or about to meet); after '|', behind every row");
        int title = lost.Max(l => l.Title.Length);
        int bars = lost.Max(l => l.LostAtRows.Count + 1);
        foreach (var l in lost)
        {
            int peak = Math.Max(1, l.LostAtRows.Max());
            string Bar(int n) => n == 0 ? " " : Bars[Math.Min(Bars.Length - 1, (n * Bars.Length - 1) / peak)].ToString();
            var rows = string.Concat(l.LostAtRows.Take(l.LostAtRows.Count - 1).Select(Bar)) + "|" + Bar(l.LostAtRows[^1]);
            string most = l.WorstRow is var (row, count)
                ? row == l.LostAtRows.Count ? string.Create(CultureInfo.InvariantCulture, $"most behind every row ({count} of {l.Losses})")
                    : string.Create(CultureInfo.InvariantCulture, $"most at row {row} ({count} of {l.Losses})")
                : "";
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {l.LevelNumber,3}  {l.Title.PadRight(title)}  {rows.PadRight(bars)}  {most}"));
        }
    }
}
