/*
 * Overlays a cycle's optional music fields on a fallback theme, each checked on its own: a missing
 * or bad field keeps the fallback's value, and a bad one also adds a problem, so callers learn of
 * errors only from the list.
 */
using System.Globalization;
using Platform.Audio;

namespace Game.Scripts.Core;

/// <summary>Reads a cycle's "music" block over the cycle's own default theme, naming the field of any bad value.</summary>
internal static class CycleMusic
{
    /// <summary>
    /// The index is the semitone above C that becomes the root, so "Eb" gives 3; the order must not
    /// change.
    /// </summary>
    private static readonly string[] FlatNames = ["C", "Db", "D", "Eb", "E", "F", "Gb", "G", "Ab", "A", "Bb", "B"];

    public static MusicTheme Read(string file, CycleMusicFile? music, MusicTheme fallback, List<ContentProblem> problems)
    {
        if (music == null) return fallback;
        var theme = fallback;
        if (music.Key != null)
        {
            int root = Array.IndexOf(MusicTheme.KeyNames, music.Key);
            if (root < 0) root = Array.IndexOf(FlatNames, music.Key);
            if (root >= 0) theme = theme with { RootSemitone = root };
            else problems.Add(new(file, "music.key", $"'{music.Key}' is not a key; write C, C#, Db, D … B"));
        }
        if (music.Mode != null)
        {
            // Without the explicit -1, an unknown name would yield the enum's zero value and could
            // pass for a real mode.
            var mode = Enum.GetValues<MusicMode>().FirstOrDefault(m => ModeName(m) == music.Mode, (MusicMode)(-1));
            if (mode >= 0) theme = theme with { Mode = mode };
            else problems.Add(new(file, "music.mode", $"'{music.Mode}' is not a mode; write one of {string.Join(", ", Enum.GetValues<MusicMode>().Select(ModeName))}"));
        }
        if (music.Tempo is int tempo)
        {
            if (tempo is >= MusicTheme.MinTempoBpm and <= MusicTheme.MaxTempoBpm) theme = theme with { TempoBpm = tempo };
            else problems.Add(new(file, "music.tempo", string.Format(CultureInfo.InvariantCulture,
                "must be between {0} and {1} beats per minute, got {2}", MusicTheme.MinTempoBpm, MusicTheme.MaxTempoBpm, tempo)));
        }
        if (music.Seed is int seed)
        {
            // Zero is a valid seed; a negative one is reported and the fallback's seed stays.
            if (seed >= 0) theme = theme with { Seed = seed };
            else problems.Add(new(file, "music.seed", $"must be a whole number ≥ 0, got {seed}"));
        }
        return theme;
    }

    /// <summary>
    /// Serves both the match and the error's list of choices, so the two agree; matching is exact,
    /// so a capitalised mode is refused.
    /// </summary>
    public static string ModeName(MusicMode mode) => mode.ToString().ToLowerInvariant();
}
