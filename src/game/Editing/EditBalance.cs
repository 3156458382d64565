using System.Globalization;
using Game.Scripts.Core;
using Game.Scripts.Tools;

namespace Game.Scripts.Editing;

/// <summary>
/// One balance trial of the level being edited: the trial as <c>--balance</c> plays it, and the row of the level (its
/// index in the file's list) where the run was lost: the first row whose cards the hand had not yet passed when it
/// could no longer be won, as the balance report counts it; the number of rows when it was lost behind them all; none
/// for a win.
/// </summary>
public sealed record EditTrial(string Profile, TrialResult Trial, int? LostRow)
{
    /// <summary>Plays one trial of <paramref name="level"/> (checked), as the only level of <paramref name="content"/>.</summary>
    public static EditTrial Play(LoadedContent content, LevelDocument document, LoadedLevel level, ulong seed, BotProfile profile)
    {
        var trial = BalanceTrial.Play(EditedContent.Alone(content, level), 0, seed, profile);
        return new EditTrial(profile.Name, trial, trial.LostAtRow is int k ? RowOfRank(document, k) : null);
    }

    /// <summary>
    /// The row the hand meets <paramref name="rank"/>-th (from 1) along the track: the file's rows in the order of
    /// their z, a tie in the file's order; the number of rows for one past the last.
    /// </summary>
    public static int RowOfRank(LevelDocument level, int rank)
    {
        var rows = level.Rows ?? [];
        if (rank < 1 || rank > rows.Count) return rows.Count;
        return Enumerable.Range(0, rows.Count).OrderBy(i => rows[i].Z).ThenBy(i => i).ElementAt(rank - 1);
    }

    public string ToLine() => string.Create(CultureInfo.InvariantCulture, $"{Profile} {(LostRow is int r ? r.ToString(CultureInfo.InvariantCulture) : "-")} {Trial.ToLine()}");

    public static bool TryParse(string line, out EditTrial result)
    {
        result = null!;
        var p = line.Split(' ', 3);
        if (p.Length != 3 || BotProfile.Find(p[0]) is not { } profile || !TrialResult.TryParse(p[2], out var trial)) return false;
        int? row = null;
        if (p[1] != "-")
        {
            if (!int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out int r)) return false;
            row = r;
        }
        result = new EditTrial(profile.Name, trial, row);
        return true;
    }
}

/// <summary>What the editor's balance panel shows for one profile: the same win rate and mean time as <c>--balance</c>, and where runs are lost.</summary>
public sealed record EditBalanceFigures(string Profile, int Seeds, int Played, double WinRate, double MeanSeconds, IReadOnlyList<(int Row, int Losses)> LostRows)
{
    public bool Complete => Played >= Seeds;

    /// <summary>The figures of the trials in so far; the rows where runs were lost, most losses first.</summary>
    public static EditBalanceFigures From(string profile, int seeds, IReadOnlyCollection<EditTrial> trials)
    {
        int played = trials.Count;
        double winRate = played == 0 ? 0 : trials.Count(t => t.Trial.Won) / (double)played;
        double mean = played == 0 ? 0 : trials.Select(t => t.Trial.Seconds).Order().Average();
        var rows = trials.Where(t => t.LostRow != null).GroupBy(t => t.LostRow!.Value)
            .Select(g => (Row: g.Key, Losses: g.Count())).OrderByDescending(x => x.Losses).ThenBy(x => x.Row).ToList();
        return new(profile, seeds, played, winRate, mean, rows);
    }
}
