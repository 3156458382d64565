using Platform.Audio;

namespace Desktop.Audio;

/// <summary>The player's volumes, in percent (0–100), and whether everything is muted.</summary>
internal readonly record struct AudioVolumes(int MusicPercent, int SfxPercent, bool Muted = false);

/// <summary>
/// The gains the host plays at: the player's volumes on a squared curve (a slider's middle sounds like the
/// middle), each effect at its own level, and the music ducked while an effect sounds, jingles deepest, then
/// brought back up over <see cref="RecoverSeconds"/>.
/// </summary>
internal sealed class AudioMixer
{
    /// <summary>Music under ordinary effects, and under the win, loss and reward jingles.</summary>
    public const float DuckedLevel = 0.55f;
    public const float JingleDuckedLevel = 0.25f;
    public const float DuckSeconds = 0.04f;
    public const float RecoverSeconds = 0.6f;
    /// <summary>The music's level before the player's volume: it sits under the effects.</summary>
    public const float MusicLevel = 0.6f;

    private float _duck = 1f;
    private float _duckTarget = 1f;
    private float _holdSeconds;

    public AudioMixer(AudioVolumes volumes) => Volumes = volumes;

    public AudioVolumes Volumes { get; set; }

    /// <summary>The music's gain now: its volume, its level, the duck.</summary>
    public float MusicGain => Volumes.Muted ? 0f : Curve(Volumes.MusicPercent) * MusicLevel * _duck;

    /// <summary>The haptic clicks' gain: they are effects too, at the effects' volume.</summary>
    public float ClickGain => Volumes.Muted ? 0f : Curve(Volumes.SfxPercent);

    public float EffectGain(SoundCue cue) => Volumes.Muted ? 0f : Curve(Volumes.SfxPercent) * CueLevel(cue);

    /// <summary>An effect of <paramref name="seconds"/> starts: the music steps aside for it.</summary>
    public void OnEffect(SoundCue cue, float seconds)
    {
        if (Curve(Volumes.SfxPercent) <= 0f || Volumes.Muted) return; // an effect nobody hears leaves the music alone
        bool jingle = cue is SoundCue.LevelWon or SoundCue.LevelLost or SoundCue.RewardOpened;
        _duckTarget = MathF.Min(_duckTarget, jingle ? JingleDuckedLevel : DuckedLevel);
        _holdSeconds = MathF.Max(_holdSeconds, MathF.Min(seconds, EffectSynth.MaxSeconds));
    }

    public void Advance(float seconds)
    {
        if (!(seconds > 0f)) return;
        if (_holdSeconds > 0f)
        {
            _holdSeconds -= seconds;
            _duck = MathF.Max(_duckTarget, _duck - seconds / DuckSeconds);
            return;
        }
        _duckTarget = 1f;
        _duck = MathF.Min(1f, _duck + seconds / RecoverSeconds);
    }

    private static float Curve(int percent)
    {
        float v = Math.Clamp(percent, 0, 100) / 100f;
        return v * v;
    }

    /// <summary>Frequent small sounds sit lower than the moments.</summary>
    private static float CueLevel(SoundCue cue) => cue switch
    {
        SoundCue.CardThrown => 0.6f,
        SoundCue.CoinLanded => 0.7f,
        SoundCue.ButtonPressed => 0.7f,
        _ => 1f,
    };
}
