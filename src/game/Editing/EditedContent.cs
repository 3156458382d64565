using System.Collections.Immutable;
using Game.Scripts.Core;
using Platform;

namespace Game.Scripts.Editing;

/// <summary>
/// The checked content with one level put in place of the one it was loaded from, so the same game code plays (and
/// the balance code measures) the level being edited, at its own place in the catalogue. A level the progression
/// does not list yet is played as one more main level after the others.
/// </summary>
public static class EditedContent
{
    /// <summary>The content with <paramref name="level"/> in its place, and the level's index in the catalogue (tutorials first).</summary>
    public static (LoadedContent Content, int LevelIndex) With(LoadedContent content, LoadedLevel level)
    {
        var tutorials = content.Tutorials.ToList();
        var levels = content.Levels.ToList();
        int index = -1;
        for (int i = 0; i < tutorials.Count; i++)
            if (Same(tutorials[i], level))
            {
                tutorials[i] = level;
                if (index < 0) index = i;
            }
        for (int i = 0; i < levels.Count; i++)
            if (Same(levels[i], level))
            {
                levels[i] = level;
                if (index < 0) index = tutorials.Count + i;
            }
        if (index < 0)
        {
            levels.Add(level);
            index = tutorials.Count + levels.Count - 1;
        }
        return (content.WithLevels(tutorials, levels), index);
    }

    /// <summary>
    /// The content with <paramref name="level"/> as its only level (a tutorial among the tutorials, a main level among
    /// the main levels), at index 0: a world built from it plays the level as the whole catalogue would (a level's
    /// play depends on its own file and the seed), and is built in a third less time, without the other levels' templates.
    /// </summary>
    public static LoadedContent Alone(LoadedContent content, LoadedLevel level)
    {
        bool tutorial = level.File.Type == LevelType.Tutorial;
        return content.WithLevels(tutorial ? [level] : [], tutorial ? [] : [level]);
    }

    private static bool Same(LoadedLevel a, LoadedLevel b) =>
        string.Equals(Trim(a.ResourcePath), Trim(b.ResourcePath), StringComparison.Ordinal);

    private static string Trim(string path) => path.EndsWith(".json", StringComparison.Ordinal) ? path[..^5] : path;

    /// <summary>The level checked as the content check checks it; null, with its problems, when it does not pass.</summary>
    public static LoadedLevel? Check(LoadedContent content, string resourcePath, LevelDocument level, List<ContentProblem> problems) =>
        ContentCheck.CheckLevel(resourcePath, level.ToFile(), content.Catalogue, problems, content.Tuning.Card.Width);

    /// <summary>Units of track the hand runs before the row a play-test starts from, so the player sees it coming.</summary>
    public const float PlayTestRunUp = 8f;

    /// <summary>
    /// The level to play from row <paramref name="row"/>: the player starts a short run before it and the rows before it
    /// are left out; the hand and everything else are the level's own. From the start when <paramref name="row"/> is null.
    /// </summary>
    /// <remarks>A play-test gives it the hand a clean run holds there: see <see cref="PlayTest"/>.</remarks>
    public static LevelDocument FromRow(LevelDocument level, int? row)
    {
        if (row is not int r || level.Rows is not { } rows || r < 0 || r >= rows.Count) return level;
        float z = rows[r].Z;
        float start = Math.Max(level.PlayerStartZ ?? 0f, Math.Max(ContentLimits.MinPlayerStartZ, z - PlayTestRunUp));
        // Rows within the run-up behind the start would be refused by the check; the rows before the chosen one go anyway.
        start = Math.Min(start, z - ContentLimits.MinRunUp - 0.01f);
        var kept = rows.Where(x => x.Z >= z && x.Z > start + ContentLimits.MinRunUp).ToList();
        return level with { PlayerStartZ = Math.Max(0f, start), Rows = [.. kept] };
    }

    /// <summary>
    /// The level a play-test plays from row <paramref name="row"/> (<see cref="FromRow"/>) with the hand a clean run
    /// holds on reaching that row (<see cref="CleanHand.At"/>); the level as it is from the start when <paramref name="row"/>
    /// is null. Null, with the hand that says why, when a clean run has played its last card before the row.
    /// </summary>
    public static (LevelDocument? Level, CleanHand? Hand) PlayTest(LoadedContent content, LevelDocument level, int? row)
    {
        if (row is not int r || level.Rows is not { } rows || r < 0 || r >= rows.Count) return (level, null);
        var hand = CleanHand.At(content, level, r);
        if (hand.Cards.Count == 0) return (null, hand);
        return (FromRow(level, r) with { InitialHand = hand.Cards }, hand);
    }
}

/// <summary>
/// The hand a run that makes no mistake holds on reaching a row, as the game's play leaves it. Such a run meets the
/// rows before it in their order along the track; in each that holds a card it can play on its top card it plays one
/// (its top card is thrown and the next comes on top), and a row that holds none (a dodge row) it slips past untouched,
/// which leaves the hand as it was. Only the top card decides, so the cards left are the level's hand less as many from
/// its top as rows were played, in the same order.
/// </summary>
/// <param name="Cards">The cards left, top first; empty when the run played its last card before the row.</param>
/// <param name="Played">Rows before the row in which the run played a card.</param>
/// <param name="Dodged">Rows before the row that it slipped past.</param>
/// <param name="EmptiedAtRow">The row (in the file's order) of its last card when it had none left before the row; else -1.</param>
public sealed record CleanHand(ImmutableList<string> Cards, int Played, int Dodged, int EmptiedAtRow)
{
    /// <summary>The clean run's hand on reaching row <paramref name="row"/> of <paramref name="level"/>, judged by the content's play rule and catalogue.</summary>
    public static CleanHand At(LoadedContent content, LevelDocument level, int row)
    {
        var hand = level.InitialHand ?? [];
        var rows = level.Rows ?? [];
        float z = rows[row].Z;
        // The rows the hand meets before it: along the track, ties in the file's order, as the game sorts them.
        var before = Enumerable.Range(0, rows.Count).Where(i => rows[i].Z < z).OrderBy(i => rows[i].Z).ToList();
        int played = 0, dodged = 0, emptiedAt = -1;
        // The play rule reads the catalogue of the world in scope; a world of the content's own answers for it here.
        var previous = World.Current;
        try
        {
            var rules = new World();
            rules.Services.Set(content.Catalogue);
            foreach (int i in before)
            {
                if (played >= hand.Count) break;
                bool playable = CardNotation.TryParse(hand[played], out var top, out _)
                    && rows[i].Cards.Any(c => CardNotation.TryParse(c.Card, out var card, out _) && content.PlayRule.CanPlay(top, card));
                if (!playable) { dodged++; continue; }
                if (++played == hand.Count) emptiedAt = i;
            }
        }
        finally { World.Current = previous; }
        return new CleanHand(hand.RemoveRange(0, played), played, dodged, emptiedAt);
    }

    /// <summary>How the editor says which hand a play-test from the row starts with; <paramref name="levelHand"/> is the level's own hand size.</summary>
    public string Describe(int levelHand) => Cards.Count == 0
        ? EmptiedAtRow < 0 ? "the level's hand is empty" : $"a clean run has won at row {EmptiedAtRow}, with its last card"
        : $"a clean run's hand: {Cards.Count} of {levelHand} cards ({Played} row{(Played == 1 ? "" : "s")} played before it, {Dodged} dodged)";
}
