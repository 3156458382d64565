using Platform;
using Platform.Settings;

/// <summary>
/// The player's own settings (volumes, palette, text size, motion, window), kept in the settings store beside
/// the progress that <see cref="GameManager"/> keeps. A stored value out of its range reads as the default and
/// is reported once, so a hand-edited file never breaks the game and never floods the log.
/// </summary>
public sealed class PlayerSettings
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string SfxVolumeKey = "SfxVolume";
    public const string ColourBlindPaletteKey = "ColourBlindPalette";
    public const string LargeTextKey = "LargeText";
    public const string ReducedMotionKey = "ReducedMotion";
    /// <summary>Read by the program when it opens the window: 0 off, 4 for 4× multisampling.</summary>
    public const string AntialiasingKey = "antialiasing";
    public const string FullscreenKey = "Fullscreen";
    public const string SleeveKey = "Sleeve";
    /// <summary>The language the player chose, its code's letters as one number (see <see cref="PackLanguage"/>); absent: the system's.</summary>
    public const string LanguageKey = "Language";

    /// <summary>How many card sleeves there are; the first is the plain back, always unlocked.</summary>
    public const int SleeveCount = 9;

    public const int DefaultMusicVolume = 70;
    public const int DefaultSfxVolume = 80;

    private readonly ISettingsStore _store;
    private readonly Log _log;
    private readonly Dictionary<string, int> _warned = new(StringComparer.Ordinal);

    public PlayerSettings(ISettingsStore store, Log log)
    {
        _store = store;
        _log = log;
    }

    /// <summary>Music volume, 0 to 100 %.</summary>
    public int MusicVolume
    {
        get => ReadRange(MusicVolumeKey, 0, 100, DefaultMusicVolume);
        set => _store.SetInt(MusicVolumeKey, Math.Clamp(value, 0, 100));
    }

    /// <summary>Sound effects volume, 0 to 100 %.</summary>
    public int SfxVolume
    {
        get => ReadRange(SfxVolumeKey, 0, 100, DefaultSfxVolume);
        set => _store.SetInt(SfxVolumeKey, Math.Clamp(value, 0, 100));
    }

    /// <summary>Card colours chosen to stay apart under the common kinds of colour blindness; drawn from the next start.</summary>
    public bool ColourBlindPalette
    {
        get => ReadSwitch(ColourBlindPaletteKey);
        set => WriteSwitch(ColourBlindPaletteKey, value);
    }

    public bool LargeText
    {
        get => ReadSwitch(LargeTextKey);
        set => WriteSwitch(LargeTextKey, value);
    }

    /// <summary>No camera shake, and thrown cards fly low without spinning.</summary>
    public bool ReducedMotion
    {
        get => ReadSwitch(ReducedMotionKey);
        set => WriteSwitch(ReducedMotionKey, value);
    }

    /// <summary>4× multisampling of the window, from the next start (the window is made with it).</summary>
    public bool Antialiasing
    {
        get
        {
            if (!_store.HasKey(AntialiasingKey)) return false;
            int v = _store.GetInt(AntialiasingKey);
            if (v is 0 or 4) return v == 4;
            Warn(AntialiasingKey, v, "0 or 4", "0");
            return false;
        }
        set => _store.SetInt(AntialiasingKey, value ? 4 : 0);
    }

    /// <summary>The card sleeve the player chose, 0 to <see cref="SleeveCount"/> − 1.</summary>
    public int Sleeve
    {
        get => ReadRange(SleeveKey, 0, SleeveCount - 1, 0);
        set => _store.SetInt(SleeveKey, Math.Clamp(value, 0, SleeveCount - 1));
    }

    /// <summary>The language the player chose in the settings ("de"), or null to follow the system's.</summary>
    public string? Language
    {
        get
        {
            if (!_store.HasKey(LanguageKey)) return null;
            int v = _store.GetInt(LanguageKey);
            if (UnpackLanguage(v) is { } code) return code;
            Warn(LanguageKey, v, "a language's code", "the system's language");
            return null;
        }
        set
        {
            if (value != null && PackLanguage(value) is int packed) _store.SetInt(LanguageKey, packed);
            else _store.DeleteKey(LanguageKey);
        }
    }

    private const string CodeLetters = "-abcdefghijklmnopqrstuvwxyz";

    /// <summary>
    /// The store keeps whole numbers: a code of up to six letters and dashes is kept as its letters in base 28
    /// ("de" is 4 × 28 + 5 = 117); null for a longer code, which is then used for the run only.
    /// </summary>
    public static int? PackLanguage(string code)
    {
        if (code.Length is 0 or > 6) return null;
        int n = 0;
        foreach (char c in code.ToLowerInvariant().Replace('_', '-'))
        {
            int d = CodeLetters.IndexOf(c);
            if (d < 0) return null;
            n = n * 28 + d + 1;
        }
        return n;
    }

    public static string? UnpackLanguage(int packed)
    {
        if (packed <= 0) return null;
        var letters = new List<char>();
        for (int n = packed; n > 0; n /= 28)
        {
            int d = n % 28;
            if (d == 0) return null;
            letters.Add(CodeLetters[d - 1]);
        }
        letters.Reverse();
        return letters.Count is >= 2 and <= 6 && char.IsAsciiLetter(letters[0]) ? new string(letters.ToArray()) : null;
    }

    /// <summary>Each sleeve's main colour, the edge a card shows in the stack (the back art itself has a white border).</summary>
    public static readonly Platform.Color[] SleeveEdges =
    [
        new(0.27f, 0.21f, 0.63f), new(0.17f, 0.5f, 0.78f), new(0.18f, 0.55f, 0.34f), new(0.91f, 0.44f, 0.23f),
        new(0.18f, 0.71f, 0.6f), new(0.48f, 0.21f, 0.72f), new(0.75f, 0.19f, 0.18f), new(0.16f, 0.16f, 0.28f),
        new(0.85f, 0.62f, 0.16f),
    ];

    public static string SleeveSprite(int sleeve) => "sleeve_" + sleeve.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private bool ReadSwitch(string key)
    {
        if (!_store.HasKey(key)) return false;
        int v = _store.GetInt(key);
        if (v is 0 or 1) return v == 1;
        Warn(key, v, "0 or 1", "0");
        return false;
    }

    private void WriteSwitch(string key, bool value) => _store.SetInt(key, value ? 1 : 0);

    private int ReadRange(string key, int min, int max, int fallback)
    {
        if (!_store.HasKey(key)) return fallback;
        int v = _store.GetInt(key, fallback);
        if (v >= min && v <= max) return v;
        Warn(key, v, $"{min} to {max}", fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    // Read every time a panel refreshes: say it once per bad value, not once per read.
    private void Warn(string key, int stored, string expected, string used)
    {
        if (_warned.TryGetValue(key, out int before) && before == stored) return;
        _warned[key] = stored;
        _log.Warning($"settings: \"{key}\" is {stored}, not {expected}; using {used}");
    }
}
