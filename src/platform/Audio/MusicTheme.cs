namespace Platform.Audio;

/// <summary>The scale a tune is written in; it gives the tune most of its mood.</summary>
public enum MusicMode { Major, Minor, Dorian, Mixolydian, Lydian, Pentatonic }

/// <summary>
/// Everything a generated music loop is made from: the key's root (semitones above C, 0–11), the mode, the
/// tempo in beats per minute and the seed of its melody. The same theme always makes the same loop.
/// </summary>
public readonly record struct MusicTheme(int RootSemitone, MusicMode Mode, int TempoBpm, int Seed)
{
    public const int MinTempoBpm = 60;
    public const int MaxTempoBpm = 160;

    /// <summary>The names a key is written with, sharps only: "C", "C#", … "B".</summary>
    public static readonly string[] KeyNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    public string KeyName => KeyNames[((RootSemitone % 12) + 12) % 12];

    public override string ToString() => $"{KeyName} {Mode.ToString().ToLowerInvariant()}, {TempoBpm} bpm, seed {Seed}";

    /// <summary>
    /// A theme of its own for a cycle that names none, chosen from a few pleasant presets by the cycle's place
    /// and name, so cycles added later differ from their neighbours without anyone writing music for them.
    /// </summary>
    public static MusicTheme DefaultFor(int cycleIndex, string cycleName)
    {
        ReadOnlySpan<(int Root, MusicMode Mode, int Tempo)> presets =
        [
            (0, MusicMode.Major, 104),      // C major, easy-going
            (9, MusicMode.Pentatonic, 96),  // A pentatonic, sunny
            (2, MusicMode.Dorian, 88),      // D dorian, wistful
            (7, MusicMode.Mixolydian, 112), // G mixolydian, bouncy
            (5, MusicMode.Lydian, 92),      // F lydian, dreamy
            (4, MusicMode.Minor, 100),      // E minor, driving
        ];
        var p = presets[((cycleIndex % presets.Length) + presets.Length) % presets.Length];
        // FNV-1a: stable across runs and platforms, unlike string.GetHashCode.
        uint hash = 2166136261;
        foreach (char c in cycleName) hash = (hash ^ c) * 16777619;
        return new MusicTheme(p.Root, p.Mode, p.Tempo, (int)(hash & 0x7FFF_FFFF));
    }
}
