using Platform.Audio;

namespace Desktop.Audio;

/// <summary>
/// A cycle's music: eight bars made from its theme, meant to loop under play for an evening without wearing.
/// Soft pad chords, a round bass, a sparse bell melody whose first phrase comes back, and brushed percussion.
/// The progression, bass figure, melody and density all follow the seed; the key and mode set the mood, the tempo
/// the pace. Tails that run past the last bar are wrapped round to the first, so the loop has no seam.
/// </summary>
internal static class MusicSynth
{
    public const int Bars = 8;
    public const int BeatsPerBar = 4;
    /// <summary>The longest loop a theme can make: eight bars at the slowest tempo.</summary>
    public static readonly float MaxSeconds = Bars * BeatsPerBar * 60f / MusicTheme.MinTempoBpm;

    private static readonly int[][] Progressions =
    [
        [0, 4, 5, 3], // I V vi IV
        [0, 5, 3, 4], // I vi IV V
        [5, 3, 0, 4], // vi IV I V
        [0, 3, 1, 4], // I IV ii V
        [0, 3, 0, 4], // I IV I V
        [0, 2, 3, 4], // I iii IV V
    ];

    private static int[] ScaleOf(MusicMode mode) => mode switch
    {
        MusicMode.Minor => [0, 2, 3, 5, 7, 8, 10],
        MusicMode.Dorian => [0, 2, 3, 5, 7, 9, 10],
        MusicMode.Mixolydian => [0, 2, 4, 5, 7, 9, 10],
        MusicMode.Lydian => [0, 2, 4, 6, 7, 9, 11],
        _ => [0, 2, 4, 5, 7, 9, 11],
    };

    public static float LoopSeconds(MusicTheme theme) => Bars * BeatsPerBar * 60f / Math.Clamp(theme.TempoBpm, MusicTheme.MinTempoBpm, MusicTheme.MaxTempoBpm);

    public static short[] Make(MusicTheme theme)
    {
        float beat = 60f / Math.Clamp(theme.TempoBpm, MusicTheme.MinTempoBpm, MusicTheme.MaxTempoBpm);
        var mix = new float[Synth.Samples(LoopSeconds(theme))];
        var rng = new Synth.Noise((uint)theme.Seed * 2654435761u + 1u);
        int root = ((theme.RootSemitone % 12) + 12) % 12;
        int[] harmony = ScaleOf(theme.Mode);
        int[] melodyScale = theme.Mode == MusicMode.Pentatonic ? [0, 2, 4, 7, 9] : harmony;
        int[] progression = Progressions[rng.Below(Progressions.Length)];
        int Start(float beats) => Synth.Samples(beats * beat);

        // Chord tones of a scale degree, as semitones above the key's root.
        int[] Chord(int degree) => [Degree(harmony, degree), Degree(harmony, degree + 2), Degree(harmony, degree + 4)];

        var pad = new float[mix.Length];
        var bass = new float[mix.Length];
        bool walkingBass = rng.Below(2) == 1;
        for (int c = 0; c < progression.Length; c++)
        {
            var chord = Chord(progression[c]);
            float at = c * 2 * BeatsPerBar;
            foreach (int tone in chord)
                Synth.Tone(pad, Start(at), 2 * BeatsPerBar * beat + 0.6f, Synth.MidiToHz(60 + root + Wrap(tone)), Synth.MidiToHz(60 + root + Wrap(tone)),
                    0.1f, Voice.Triangle, attack: 0.5f, decay: 6f, wrap: true);
            for (int bar = 0; bar < 2; bar++)
            {
                float barAt = at + bar * BeatsPerBar;
                int bassNote = 36 + root + chord[0] % 12;
                Synth.Tone(bass, Start(barAt), beat * 1.8f, Synth.MidiToHz(bassNote), Synth.MidiToHz(bassNote), 0.5f, Voice.Sine, attack: 0.01f, decay: 0.6f, wrap: true);
                int second = walkingBass ? 36 + root + chord[2] % 12 : bassNote;
                Synth.Tone(bass, Start(barAt + 2), beat * 1.5f, Synth.MidiToHz(second), Synth.MidiToHz(second), 0.42f, Voice.Sine, attack: 0.01f, decay: 0.5f, wrap: true);
                if (walkingBass && bar == 1)
                    Synth.Tone(bass, Start(barAt + 3.5f), beat * 0.5f, Synth.MidiToHz(bassNote + 12), Synth.MidiToHz(bassNote + 12), 0.25f, Voice.Sine, attack: 0.01f, decay: 0.15f, wrap: true);
            }
        }
        Synth.LowPass(pad, 1500f, wrap: true);

        var melody = new float[mix.Length];
        float rest = 0.3f + 0.25f * (rng.Next() * 0.5f + 0.5f);
        var phrase = MakePhrase(ref rng, melodyScale, rest, bars: 2);
        var answer = MakePhrase(ref rng, melodyScale, rest, bars: 2);
        var close = MakePhrase(ref rng, melodyScale, rest, bars: 2);
        // A A' B A-with-ending: the tune comes back, so the ear has something to hold.
        var form = new List<(float Beat, int Step, float Beats)>();
        void Put(List<(float, int, float)> notes, int barOffset)
        {
            foreach (var (b, s, l) in notes) form.Add((b + barOffset * BeatsPerBar, s, l));
        }
        Put(phrase, 0);
        Put(answer, 2);
        Put(phrase, 4);
        Put(close.Where(n => n.Item1 < BeatsPerBar * 2 - 2f).ToList(), 6);
        form.Add((Bars * BeatsPerBar - 2f, 0, 2f));
        foreach (var (b, step, length) in form)
        {
            int semis = 12 * FloorDiv(step, melodyScale.Length) + melodyScale[Mod(step, melodyScale.Length)];
            float hz = Synth.MidiToHz(72 + root + semis);
            Synth.Tone(melody, Start(b), length * beat + 0.5f, hz, hz, 0.22f, Voice.Bell, attack: 0.004f, decay: 0.28f + 0.1f * length, wrap: true);
        }

        var drums = new float[mix.Length];
        bool backbeat = theme.TempoBpm >= 96;
        for (int beatIndex = 0; beatIndex < Bars * BeatsPerBar; beatIndex++)
        {
            if (beatIndex % 2 == 0)
                Synth.Tone(drums, Start(beatIndex), 0.2f, 120f, 45f, 0.55f, Voice.Sine, attack: 0.002f, decay: 0.07f, wrap: true);
            else if (backbeat)
                Synth.NoiseBurst(drums, Start(beatIndex), 0.12f, 0.16f, 3500f, 2500f, (uint)(900 + beatIndex), highHz: 600f, decay: 0.04f, wrap: true);
            Synth.NoiseBurst(drums, Start(beatIndex + 0.5f), 0.04f, 0.06f, 9000f, 9000f, (uint)(100 + beatIndex), highHz: 6000f, decay: 0.012f, wrap: true);
        }

        for (int i = 0; i < mix.Length; i++) mix[i] = pad[i] * 0.9f + bass[i] * 0.7f + melody[i] * 0.55f + drums[i] * 0.35f;
        Synth.LowPass(mix, 7000f, wrap: true);
        return Synth.ToPcm16(mix, 0.8f);
    }

    /// <summary>
    /// Two bars of eighth notes as (beat, scale step, length in beats): a gentle walk over the scale that leans on
    /// the chord's root on strong beats and leaves room between notes.
    /// </summary>
    private static List<(float Beat, int Step, float Beats)> MakePhrase(ref Synth.Noise rng, int[] scale, float rest, int bars)
    {
        var notes = new List<(float, int, float)>();
        int step = rng.Below(scale.Length);
        int slots = bars * BeatsPerBar * 2;
        for (int slot = 0; slot < slots;)
        {
            bool strong = slot % 4 == 0;
            if (!strong && rng.Next() * 0.5f + 0.5f < rest) { slot++; continue; }
            int move = rng.Below(5) - 2; // −2 … 2 steps: no leaps to jar
            step = Math.Clamp(step + move, -2, scale.Length + 2);
            if (strong && rng.Below(3) == 0) step = step >= scale.Length ? scale.Length : 0;
            int length = Math.Min(slots - slot, rng.Below(3) == 0 ? 2 : 1);
            notes.Add((slot * 0.5f, step, length * 0.5f));
            slot += length;
        }
        return notes;
    }

    private static int Degree(int[] scale, int degree) => 12 * FloorDiv(degree, scale.Length) + scale[Mod(degree, scale.Length)];
    private static int Wrap(int semitones) => ((semitones % 12) + 12) % 12;
    private static int Mod(int a, int n) => ((a % n) + n) % n;
    private static int FloorDiv(int a, int n) => (int)Math.Floor(a / (double)n);
}
