using Platform.Audio;

namespace Desktop.Audio;

/// <summary>
/// The sound effects, made from tones and noise at start-up. Each is short and soft at its edges; how loud it
/// is against the others is its peak here, before the player's volume.
/// </summary>
internal static class EffectSynth
{
    /// <summary>No effect runs longer: the mixer ducks the music for at most this long per effect.</summary>
    public const float MaxSeconds = 2f;

    public static short[] Make(SoundCue cue)
    {
        var (samples, peak) = cue switch
        {
            SoundCue.CardPlayed => (CardPlayed(), 0.55f),
            SoundCue.CardPickedUp => (CardPickedUp(), 0.55f),
            SoundCue.CardsDrawn => (CardsDrawn(), 0.6f),
            SoundCue.CardThrown => (CardThrown(), 0.4f),
            SoundCue.RowCleared => (RowCleared(), 0.45f),
            SoundCue.LevelWon => (LevelWon(), 0.7f),
            SoundCue.LevelLost => (LevelLost(), 0.6f),
            SoundCue.CoinLanded => (CoinLanded(), 0.35f),
            SoundCue.ButtonPressed => (ButtonPressed(), 0.45f),
            SoundCue.RewardOpened => (RewardOpened(), 0.7f),
            _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, null),
        };
        return Synth.ToPcm16(samples, peak);
    }

    /// <summary>How long the effect sounds, for the mixer's ducking.</summary>
    public static float Seconds(short[] pcm) => pcm.Length / (float)Synth.SampleRate;

    private static float[] Buffer(float seconds) => new float[Synth.Samples(seconds)];

    private static float Hz(float midi) => Synth.MidiToHz(midi);

    /// <summary>A card slapped down: a papery snap and a bright upward blip.</summary>
    private static float[] CardPlayed()
    {
        var b = Buffer(0.16f);
        Synth.NoiseBurst(b, 0, 0.05f, 0.6f, 5000f, 1800f, seed: 11, highHz: 900f, decay: 0.012f);
        Synth.Tone(b, 0, 0.15f, Hz(81), Hz(88), 0.5f, Voice.Triangle, attack: 0.002f, decay: 0.045f);
        return b;
    }

    /// <summary>A card taken on: a soft low plop that dips in pitch.</summary>
    private static float[] CardPickedUp()
    {
        var b = Buffer(0.22f);
        Synth.Tone(b, 0, 0.22f, Hz(62), Hz(55), 0.6f, Voice.Sine, attack: 0.004f, decay: 0.07f);
        Synth.Tone(b, 0, 0.12f, Hz(74), Hz(67), 0.2f, Voice.Triangle, attack: 0.003f, decay: 0.04f);
        Synth.NoiseBurst(b, 0, 0.03f, 0.15f, 1500f, 800f, seed: 23, decay: 0.01f);
        return b;
    }

    /// <summary>A +2 or +4: a riffle of cards and a falling two-note "uh-oh".</summary>
    private static float[] CardsDrawn()
    {
        var b = Buffer(0.55f);
        for (int i = 0; i < 6; i++)
            Synth.NoiseBurst(b, Synth.Samples(i * 0.045f), 0.035f, 0.35f, 4500f - i * 350f, 2000f, seed: (uint)(31 + i), highHz: 700f, decay: 0.01f);
        Synth.Tone(b, Synth.Samples(0.05f), 0.2f, Hz(67), Hz(67), 0.35f, Voice.SoftSquare, attack: 0.01f, decay: 0.12f);
        Synth.Tone(b, Synth.Samples(0.22f), 0.33f, Hz(62), Hz(61), 0.35f, Voice.SoftSquare, attack: 0.01f, decay: 0.14f);
        Synth.LowPass(b, 3200f);
        return b;
    }

    /// <summary>Air parted by a flying card: noise swelling and fading as its colour rises.</summary>
    private static float[] CardThrown()
    {
        var b = Buffer(0.3f);
        Synth.NoiseBurst(b, 0, 0.3f, 1f, 500f, 3200f, seed: 41, highHz: 250f, shape: x => MathF.Sin(MathF.PI * MathF.Pow(x, 0.7f)));
        return b;
    }

    /// <summary>A row swept clean: a quick rising sparkle of three glassy notes.</summary>
    private static float[] RowCleared()
    {
        var b = Buffer(0.55f);
        float[] notes = [84, 88, 91];
        for (int i = 0; i < notes.Length; i++)
            Synth.Tone(b, Synth.Samples(i * 0.045f), 0.45f, Hz(notes[i]), Hz(notes[i]), 0.4f, Voice.Bell, attack: 0.002f, decay: 0.12f);
        Synth.NoiseBurst(b, 0, 0.2f, 0.06f, 9000f, 9000f, seed: 53, highHz: 5000f, decay: 0.06f);
        return b;
    }

    /// <summary>The win: a bright arpeggio up to the octave, then a held major chord.</summary>
    private static float[] LevelWon()
    {
        var b = Buffer(1.5f);
        float[] run = [72, 76, 79, 84];
        for (int i = 0; i < run.Length; i++)
        {
            Synth.Tone(b, Synth.Samples(i * 0.11f), 0.4f, Hz(run[i]), Hz(run[i]), 0.35f, Voice.Bell, attack: 0.003f, decay: 0.16f);
            Synth.Tone(b, Synth.Samples(i * 0.11f), 0.3f, Hz(run[i] - 12), Hz(run[i] - 12), 0.18f, Voice.Triangle, attack: 0.005f, decay: 0.1f);
        }
        int chordAt = Synth.Samples(0.46f);
        foreach (float n in new float[] { 72, 76, 79, 84 })
            Synth.Tone(b, chordAt, 1.04f, Hz(n), Hz(n), 0.16f, Voice.Triangle, attack: 0.02f, decay: 0.38f);
        Synth.Tone(b, chordAt, 1.04f, Hz(48), Hz(48), 0.25f, Voice.Sine, attack: 0.01f, decay: 0.35f);
        return b;
    }

    /// <summary>The loss: three falling steps and a sagging last note, muted, more sigh than buzzer.</summary>
    private static float[] LevelLost()
    {
        var b = Buffer(1.45f);
        float[] steps = [67, 66, 65];
        for (int i = 0; i < steps.Length; i++)
            Synth.Tone(b, Synth.Samples(i * 0.24f), 0.26f, Hz(steps[i]), Hz(steps[i] - 0.2f), 0.4f, Voice.SoftSquare, attack: 0.01f, decay: 0.14f);
        Synth.Tone(b, Synth.Samples(0.72f), 0.73f, Hz(64), Hz(62.5f), 0.45f, Voice.SoftSquare, attack: 0.015f, decay: 0.3f);
        Synth.LowPass(b, 1400f);
        return b;
    }

    /// <summary>A coin into the purse: a short bright ting, two bells a fifth apart. The game raises its pitch coin by coin.</summary>
    private static float[] CoinLanded()
    {
        var b = Buffer(0.28f);
        Synth.Tone(b, 0, 0.28f, Hz(76), Hz(76), 0.5f, Voice.Bell, attack: 0.001f, decay: 0.07f);
        Synth.Tone(b, Synth.Samples(0.03f), 0.25f, Hz(83), Hz(83), 0.35f, Voice.Bell, attack: 0.001f, decay: 0.06f);
        return b;
    }

    /// <summary>A button: a small rounded pop.</summary>
    private static float[] ButtonPressed()
    {
        var b = Buffer(0.09f);
        Synth.Tone(b, 0, 0.09f, Hz(74), Hz(81), 0.6f, Voice.Sine, attack: 0.002f, decay: 0.025f);
        Synth.NoiseBurst(b, 0, 0.015f, 0.12f, 3000f, 3000f, seed: 61, decay: 0.004f);
        return b;
    }

    /// <summary>The cycle's reward: a shimmering rise that opens on a wide bright chord.</summary>
    private static float[] RewardOpened()
    {
        var b = Buffer(1.9f);
        Synth.NoiseBurst(b, 0, 0.55f, 0.35f, 800f, 7000f, seed: 71, highHz: 400f, shape: x => x * x);
        for (int i = 0; i < 8; i++)
            Synth.Tone(b, Synth.Samples(i * 0.06f), 0.2f, Hz(72 + i * 2), Hz(72 + i * 2), 0.1f + i * 0.015f, Voice.Bell, decay: 0.06f);
        int open = Synth.Samples(0.5f);
        foreach (float n in new float[] { 60, 67, 72, 76, 79, 84 })
            Synth.Tone(b, open, 1.4f, Hz(n), Hz(n), 0.14f, n < 70 ? Voice.Triangle : Voice.Bell, attack: 0.004f, decay: 0.45f);
        return b;
    }
}
