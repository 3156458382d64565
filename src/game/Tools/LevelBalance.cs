using System.Globalization;
using System.Text;
using Game.Scripts.Core;

namespace Game.Scripts.Tools;

/// <summary>
/// One level of the catalogue over every seed of a balance run. <see cref="LostAtRows"/> counts the lost runs by the
/// row where each was lost (index 0 is row 1; the last entry, one past the level's rows, is "behind every row").
/// </summary>
public sealed record LevelBalance(
    int LevelIndex, string Title, LevelType Type, int Cycle, int Seeds,
    double WinRate, double MeanSeconds, double P90Seconds, double MeanPlays, double MeanPickups,
    LossCause? TopLossCause, int Losses, double? MedianSecondsAfterLost = null)
{
    /// <summary>Level numbers as the game shows them, from 1.</summary>
    public int LevelNumber => LevelIndex + 1;

    public double MedianSeconds { get; init; }
    public double WorstSeconds { get; init; }

    /// <summary>Lost runs by cause: +2/+4, missed row, ran out of track.</summary>
    public (int Draw, int MissedRow, int RanOut) LossCauses { get; init; }

    public IReadOnlyList<int> LostAtRows { get; init; } = [];

    /// <summary>The row where most runs were lost (from 1; the earliest of a tie), and how many; none without a loss.</summary>
    public (int Row, int Count)? WorstRow
    {
        get
        {
            int best = -1;
            for (int i = 0; i < LostAtRows.Count; i++)
                if (LostAtRows[i] > 0 && (best < 0 || LostAtRows[i] > LostAtRows[best])) best = i;
            return best < 0 ? null : (best + 1, LostAtRows[best]);
        }
    }

    public static LevelBalance From(LoadedContent content, int levelIndex, IReadOnlyList<TrialResult> trials)
    {
        if (trials.Count == 0) throw new ArgumentException("a level needs at least one trial", nameof(trials));
        int tutorials = content.Tutorials.Count;
        var level = levelIndex < tutorials ? content.Tutorials[levelIndex] : content.Levels[(levelIndex - tutorials) % content.Levels.Count];
        var times = trials.Select(t => t.Seconds).Order().ToArray();
        var causes = trials.Where(t => !t.Won && t.Cause != null).GroupBy(t => t.Cause!.Value)
            .OrderByDescending(g => g.Count()).ThenBy(g => g.Key).ToList();
        int Lost(LossCause c) => trials.Count(t => !t.Won && t.Cause == c);
        var rows = new int[level.Rows.Count + 1];
        foreach (var t in trials)
            if (!t.Won && t.LostAtRow is { } r) rows[Math.Clamp(r, 1, rows.Length) - 1]++;
        return new LevelBalance(
            levelIndex,
            level.File.Title ?? Path.GetFileName(level.ResourcePath),
            levelIndex < tutorials ? LevelType.Tutorial : LevelType.Main,
            levelIndex / Math.Max(1, content.Progression.LevelsInCycle),
            trials.Count,
            trials.Count(t => t.Won) / (double)trials.Count,
            times.Average(),
            // Nearest rank: the time that 90 % of the plays stay within.
            times[Math.Max(0, (int)Math.Ceiling(0.9 * times.Length) - 1)],
            trials.Average(t => t.Plays),
            trials.Average(t => t.Pickups),
            causes.Count > 0 ? causes[0].Key : null,
            trials.Count(t => !t.Won),
            Median(trials.Where(t => !t.Won && t.SecondsAfterLost != null).Select(t => t.SecondsAfterLost!.Value)))
        {
            MedianSeconds = Median(times) ?? 0,
            WorstSeconds = times[^1],
            LossCauses = (Lost(LossCause.Draw), Lost(LossCause.MissedRow), Lost(LossCause.RanOut)),
            LostAtRows = rows,
        };
    }

    /// <summary>The middle value (the mean of the two middle ones for an even count); none of nothing.</summary>
    public static double? Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        if (v.Length == 0) return null;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    public const string CsvHeader = "level,title,type,cycle,seeds,win_rate,mean_seconds,p90_seconds,mean_plays,mean_pickups,losses,top_loss_cause,median_seconds_after_lost,median_seconds,worst_seconds,losses_draw,losses_missed_row,losses_ran_out,lost_at_rows";

    public string ToCsv() => string.Create(CultureInfo.InvariantCulture,
        $"{LevelNumber},{CsvField(Title)},{Type},{Cycle + 1},{Seeds},{WinRate:F3},{MeanSeconds:F2},{P90Seconds:F2},{MeanPlays:F2},{MeanPickups:F2},{Losses},{TrialResult.CauseText(TopLossCause)},{(MedianSecondsAfterLost is { } m ? m.ToString("F2", CultureInfo.InvariantCulture) : "")},{MedianSeconds:F2},{WorstSeconds:F2},{LossCauses.Draw},{LossCauses.MissedRow},{LossCauses.RanOut},{LostAtRowsText()}");

    /// <summary>The rows where runs were lost, as "row:count" pairs separated by spaces (rows with no loss left out).</summary>
    public string LostAtRowsText() =>
        string.Join(' ', LostAtRows.Select((n, i) => (n, i)).Where(p => p.n > 0).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.i + 1}:{p.n}")));

    public static string Csv(IEnumerable<LevelBalance> levels)
    {
        var text = new StringBuilder(CsvHeader).Append('\n');
        foreach (var l in levels) text.Append(l.ToCsv()).Append('\n');
        return text.ToString();
    }

    private static string CsvField(string s) =>
        s.IndexOfAny([',', '"', '\n', '\r']) < 0 ? s : "\"" + s.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
