using Platform;
using Platform.Settings;

namespace Desktop.Audio;

/// <summary>The "MusicVolume" and "SfxVolume" settings, 0 to 100; a value out of range reads as the default, with one warning.</summary>
internal sealed class AudioSettings
{
    public const string MusicKey = PlayerSettings.MusicVolumeKey;
    public const string SfxKey = PlayerSettings.SfxVolumeKey;
    public const int DefaultMusic = PlayerSettings.DefaultMusicVolume;
    public const int DefaultSfx = PlayerSettings.DefaultSfxVolume;

    // The game's own reader: one range check and one warn-once rule for both layers.
    private readonly PlayerSettings _settings;

    public AudioSettings(ISettingsStore store, Log log) => _settings = new PlayerSettings(store, log);

    public AudioVolumes Read(bool muted) => new(_settings.MusicVolume, _settings.SfxVolume, muted);
}
