using System.Globalization;
using Game.Scripts.Tools;
using Platform.Files;

namespace Desktop.Designer;

/// <summary>A level's figures as an earlier balance report's CSV gives them.</summary>
internal sealed record EarlierLevel(int LevelNumber, string Title, double WinRate, double MeanSeconds, double? MedianSecondsAfterLost, int? Seeds = null);

/// <summary>Refused earlier report: says which file and, where it has one, which line.</summary>
internal sealed class EarlierReportException(string message) : Exception(message);

/// <summary>
/// `--balance --compare OLD.csv`: each level's change from an earlier report, so a designer sees what an edit did
/// without reading two tables side by side. Levels are matched by number; a changed title is pointed out.
/// </summary>
internal static class BalanceComparison
{
    /// <summary>Far more than a report of any season; a bigger file is not a report.</summary>
    public const long MaxBytes = 4 << 20;

    /// <summary>
    /// A change in win rate is marked when it is more than twice the noise of the two measurements (the standard error
    /// of a difference of two rates over their seeds) and at least a point: 40 seeds a level measure a 90 % rate
    /// only to about ±5 points, 200 seeds to about ±2.
    /// </summary>
    public static bool Marked(double rate, int seeds, double was, int wasSeeds)
    {
        double noise = Math.Sqrt(rate * (1 - rate) / Math.Max(1, seeds) + was * (1 - was) / Math.Max(1, wasSeeds));
        double change = Math.Abs(rate - was);
        return change >= 0.01 - 1e-9 && change > 2 * noise + 1e-9;
    }

    /// <exception cref="EarlierReportException">The file cannot be read or is not a balance report's CSV.</exception>
    public static List<EarlierLevel> Read(string path)
    {
        string text;
        try { text = BoundedFile.ReadAllText(path, MaxBytes); }
        catch (FileNotFoundException) { throw new EarlierReportException($"no file '{path}'"); }
        catch (RefusedFileException e) { throw new EarlierReportException($"'{path}': {e.Reason}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new EarlierReportException($"cannot read '{path}': {e.Message}"); }

        var records = Records(text, path);
        if (records.Count == 0) throw new EarlierReportException($"'{path}' is empty, not a balance report's CSV");
        var header = records[0].Fields;
        int Column(string name, bool required)
        {
            int i = Array.IndexOf(header, name);
            if (i < 0 && required) throw new EarlierReportException($"'{path}' line 1: no column '{name}', so it is not a balance report's CSV");
            return i;
        }
        int level = Column("level", true), title = Column("title", true), win = Column("win_rate", true),
            mean = Column("mean_seconds", true), after = Column("median_seconds_after_lost", false), seedsColumn = Column("seeds", false);
        var levels = new List<EarlierLevel>();
        foreach (var (line, f) in records.Skip(1))
        {
            string Where(string what) => $"'{path}' line {line}: {what}";
            if (f.Length != header.Length) throw new EarlierReportException(Where($"{f.Length} fields where the header has {header.Length}"));
            var inv = CultureInfo.InvariantCulture;
            if (!int.TryParse(f[level], NumberStyles.None, inv, out int number) || number < 1)
                throw new EarlierReportException(Where($"level '{f[level]}' is not a level number"));
            if (!double.TryParse(f[win], NumberStyles.Float, inv, out double rate) || rate is < 0 or > 1)
                throw new EarlierReportException(Where($"win_rate '{f[win]}' is not a fraction from 0 to 1"));
            if (!double.TryParse(f[mean], NumberStyles.Float, inv, out double seconds) || seconds < 0)
                throw new EarlierReportException(Where($"mean_seconds '{f[mean]}' is not a time"));
            double? ride = null;
            if (after >= 0 && f[after].Length > 0)
            {
                if (!double.TryParse(f[after], NumberStyles.Float, inv, out double a) || a < 0)
                    throw new EarlierReportException(Where($"median_seconds_after_lost '{f[after]}' is not a time"));
                ride = a;
            }
            int? seeds = null;
            if (seedsColumn >= 0)
            {
                if (!int.TryParse(f[seedsColumn], NumberStyles.None, inv, out int n) || n < 1)
                    throw new EarlierReportException(Where($"seeds '{f[seedsColumn]}' is not a count"));
                seeds = n;
            }
            if (levels.Any(l => l.LevelNumber == number)) throw new EarlierReportException(Where($"level {number} comes twice"));
            levels.Add(new EarlierLevel(number, f[title], rate, seconds, ride, seeds));
        }
        return levels;
    }

    /// <summary>Records of a CSV as the report writes it (RFC 4180 quotes), each with the line it starts on.</summary>
    private static List<(int Line, string[] Fields)> Records(string text, string path)
    {
        var records = new List<(int, string[])>();
        var fields = new List<string>();
        var field = new System.Text.StringBuilder();
        int line = 1, start = 1;
        bool quoted = false, any = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"' && i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else { if (c == '\n') line++; field.Append(c); }
                continue;
            }
            switch (c)
            {
                case '"' when field.Length == 0: quoted = true; any = true; break;
                case ',': fields.Add(field.ToString()); field.Clear(); any = true; break;
                case '\r': break;
                case '\n':
                    if (any || field.Length > 0) { fields.Add(field.ToString()); records.Add((start, fields.ToArray())); }
                    fields.Clear(); field.Clear(); any = false; start = ++line;
                    break;
                default: field.Append(c); any = true; break;
            }
        }
        if (quoted) throw new EarlierReportException($"'{path}' line {start}: a quoted field is never closed");
        if (any || field.Length > 0) { fields.Add(field.ToString()); records.Add((start, fields.ToArray())); }
        return records;
    }

    /// <summary>One row per level of this run: its win rate and times beside the earlier ones, and the change.</summary>
    public static void Write(IReadOnlyList<LevelBalance> levels, IReadOnlyList<EarlierLevel> earlier, string name, string bot, TextWriter stdout)
    {
        var inv = CultureInfo.InvariantCulture;
        var byNumber = earlier.ToDictionary(l => l.LevelNumber);
        stdout.WriteLine($"compared with {name} (this run's bot: {bot}):");
        var rows = new List<string[]> { new[] { "level", "title", "win", "was", "change", "mean s", "was", "change", "ride after lost", "was", "" } };
        var marked = new List<string>();
        foreach (var l in levels)
        {
            string after = l.MedianSecondsAfterLost is { } a ? a.ToString("F1", inv) : "-";
            if (!byNumber.TryGetValue(l.LevelNumber, out var old))
            {
                rows.Add([$"{l.LevelNumber}", l.Title, Percent(l.WinRate), "-", "new", l.MeanSeconds.ToString("F1", inv), "-", "", after, "-", ""]);
                continue;
            }
            double points = (l.WinRate - old.WinRate) * 100;
            bool mark = Marked(l.WinRate, l.Seeds, old.WinRate, old.Seeds ?? l.Seeds);
            if (mark) marked.Add(string.Create(inv, $"{l.LevelNumber} {l.Title} {points:+0.0;-0.0}"));
            string title = old.Title == l.Title ? l.Title : $"{l.Title} (was {old.Title})";
            rows.Add([
                $"{l.LevelNumber}", title, Percent(l.WinRate), Percent(old.WinRate), string.Create(inv, $"{points:+0.0;-0.0;0.0}"),
                l.MeanSeconds.ToString("F1", inv), old.MeanSeconds.ToString("F1", inv), string.Create(inv, $"{l.MeanSeconds - old.MeanSeconds:+0.0;-0.0;0.0}"),
                after, old.MedianSecondsAfterLost is { } oa ? oa.ToString("F1", inv) : "-", mark ? "<-" : "",
            ]);
        }
        int[] width = Enumerable.Range(0, rows[0].Length).Select(c => rows.Max(r => r[c].Length)).ToArray();
        bool[] right = [true, false, true, true, true, true, true, true, true, true, false];
        foreach (var r in rows)
            stdout.WriteLine(("  " + string.Join("  ", r.Select((v, c) => right[c] ? v.PadLeft(width[c]) : v.PadRight(width[c])))).TrimEnd());
        foreach (var gone in earlier.Where(o => levels.All(l => l.LevelNumber != o.LevelNumber)))
            stdout.WriteLine($"  level {gone.LevelNumber} ({gone.Title}) is in {name} but not in this run");
        // "<-" marks a change beyond the seeds' noise: the rest may be chance.
        stdout.WriteLine(marked.Count == 0
            ? "no level's win rate moved by more than the seeds' noise (twice the standard error)"
            : string.Create(inv, $"moved by more than the seeds' noise (twice the standard error), marked <-: {marked.Count} level{(marked.Count == 1 ? "" : "s")} ({string.Join(", ", marked)})"));
    }

    private static string Percent(double rate) => string.Create(CultureInfo.InvariantCulture, $"{rate * 100:F1} %");
}
