using Platform;
using Platform.Settings;

namespace Desktop.Audio;

/// <summary>The "MusicVolume" and "SfxVolume" settings, 0 to 100; a value out of range reads as the default, with one warning.</summary>
public sealed class AudioSettings
{
    public const string MusicKey = "MusicVolume";
    public const string SfxKey = "SfxVolume";
    public const int DefaultMusic = 70;
    public const int DefaultSfx = 80;

    private readonly ISettingsStore _store;
    private readonly Log _log;
    private readonly Dictionary<string, int> _warnedAbout = new(StringComparer.Ordinal);

    public AudioSettings(ISettingsStore store, Log log)
    {
        _store = store;
        _log = log;
    }

    public AudioVolumes Read(bool muted) => new(ReadOne(MusicKey, DefaultMusic), ReadOne(SfxKey, DefaultSfx), muted);

    private int ReadOne(string key, int fallback)
    {
        if (!_store.HasKey(key)) return fallback;
        int stored = _store.GetInt(key, fallback);
        if (stored is >= 0 and <= 100) return stored;
        // Read again and again while the game runs: say it once per bad value, not once a frame.
        if (!_warnedAbout.TryGetValue(key, out int warned) || warned != stored)
            _log.Warning($"settings: \"{key}\" is {stored}, not 0 to 100; using {fallback}");
        _warnedAbout[key] = stored;
        return fallback;
    }
}
