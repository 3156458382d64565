namespace Platform.Audio;

/// <summary>The moments the game gives a sound to; the host decides what each sounds like.</summary>
public enum SoundCue
{
    /// <summary>A track card was played on the hand's top card.</summary>
    CardPlayed,
    /// <summary>A card that could not be played was touched: its copy joins the hand.</summary>
    CardPickedUp,
    /// <summary>A +2 or +4 was touched: the hand draws several cards.</summary>
    CardsDrawn,
    /// <summary>The played card leaves the hand on its arc.</summary>
    CardThrown,
    /// <summary>A row was cleared by a play.</summary>
    RowCleared,
    LevelWon,
    LevelLost,
    /// <summary>One coin of the win screen reached the counter; its pitch climbs through the flight.</summary>
    CoinLanded,
    ButtonPressed,
    /// <summary>The reward at the end of a cycle opens.</summary>
    RewardOpened,
}

/// <summary>
/// Sound effects and music, asked for by the game and played by the host. Calls never fail and never wait:
/// a host without a sound device simply plays nothing.
/// </summary>
public interface ISoundService
{
    /// <summary>One effect; <paramref name="pitch"/> scales its frequency (1 as made, 2 an octave up).</summary>
    void Play(SoundCue cue, float pitch = 1f);

    /// <summary>Loops the music of <paramref name="theme"/>; a theme already playing carries on without a restart.</summary>
    void PlayMusic(MusicTheme theme);

    void StopMusic();
}

public sealed class NullSound : ISoundService
{
    public void Play(SoundCue cue, float pitch = 1f) { }
    public void PlayMusic(MusicTheme theme) { }
    public void StopMusic() { }
}

/// <summary>Keeps every call so tests can check what the game asked to hear.</summary>
public sealed class RecordingSound : ISoundService
{
    public List<(SoundCue Cue, float Pitch)> Effects { get; } = new();
    public List<MusicTheme?> Music { get; } = new();

    public IEnumerable<SoundCue> Cues => Effects.Select(e => e.Cue);

    public void Play(SoundCue cue, float pitch = 1f) => Effects.Add((cue, pitch));
    public void PlayMusic(MusicTheme theme) => Music.Add(theme);
    public void StopMusic() => Music.Add(null);
}
