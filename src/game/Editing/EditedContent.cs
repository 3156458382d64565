using Game.Scripts.Core;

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
}
