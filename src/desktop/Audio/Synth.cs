namespace Desktop.Audio;

internal enum Voice
{
    Sine,
    Triangle,
    /// <summary>A square with its corners rounded off: hollow and warm, not buzzing.</summary>
    SoftSquare,
    /// <summary>A sine with an inharmonic partial that dies away first: struck metal, glass, a coin.</summary>
    Bell,
}

/// <summary>
/// The few building blocks every generated sound is made of: tones with a glide and an envelope, filtered
/// noise, and the step to 16-bit samples. Mono, <see cref="SampleRate"/> samples a second, all deterministic.
/// </summary>
internal static class Synth
{
    public const int SampleRate = 44100;
    /// <summary>Every tone and burst ends on a fade this long, so none stops with a click.</summary>
    private const float ReleaseSeconds = 0.006f;

    public static int Samples(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>xorshift32: the same seed gives the same noise on every machine.</summary>
    public struct Noise
    {
        private uint _state;
        public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

        /// <summary>Uniform in −1 … 1.</summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }

        public int Below(int n) => (int)((Next() * 0.5f + 0.5f) * n * 0.99999f);
    }

    /// <summary>
    /// Adds one tone to <paramref name="into"/> from <paramref name="startSample"/>: its pitch glides from
    /// <paramref name="hz"/> to <paramref name="hzEnd"/>, it rises over <paramref name="attack"/> seconds and falls
    /// away with the time constant <paramref name="decay"/> (infinity holds it). With <paramref name="wrap"/> a tail
    /// running past the end comes round to the start, which is how a loop stays seamless.
    /// </summary>
    public static void Tone(float[] into, int startSample, float seconds, float hz, float hzEnd, float gain, Voice voice,
        float attack = 0.004f, float decay = float.PositiveInfinity, bool wrap = false)
    {
        int n = Samples(seconds);
        double phase = 0;
        float invAttack = attack > 0f ? 1f / attack : float.PositiveInfinity;
        int release = Math.Min(n, Samples(ReleaseSeconds) + 1);
        for (int i = 0; i < n; i++)
        {
            int at = startSample + i;
            if (at >= into.Length)
            {
                if (!wrap) break;
                at %= into.Length;
            }
            if (at < 0) continue;
            float t = i / (float)SampleRate;
            float f = hz + (hzEnd - hz) * (i / (float)n);
            phase += 2.0 * Math.PI * f / SampleRate;
            float env = MathF.Min(1f, t * invAttack) * (float.IsPositiveInfinity(decay) ? 1f : MathF.Exp(-t / decay));
            if (i > n - release) env *= (n - i) / (float)release;
            into[at] += gain * env * Wave(voice, (float)phase, t);
        }
    }

    private static float Wave(Voice voice, float phase, float t) => voice switch
    {
        Voice.Sine => MathF.Sin(phase),
        Voice.Triangle => 2f / MathF.PI * MathF.Asin(MathF.Sin(phase)),
        Voice.SoftSquare => MathF.Tanh(3f * MathF.Sin(phase)) / 0.995f,
        _ => (MathF.Sin(phase) + 0.45f * MathF.Sin(2.76f * phase) * MathF.Exp(-t * 9f) + 0.2f * MathF.Sin(5.4f * phase) * MathF.Exp(-t * 20f)) / 1.65f,
    };

    /// <summary>
    /// Adds noise through a low-pass whose corner slides from <paramref name="lowHz"/> to <paramref name="lowHzEnd"/>,
    /// and through a high-pass at <paramref name="highHz"/> (0 for none), shaped like a tone.
    /// </summary>
    public static void NoiseBurst(float[] into, int startSample, float seconds, float gain, float lowHz, float lowHzEnd, uint seed,
        float highHz = 0f, float attack = 0.002f, float decay = float.PositiveInfinity, bool wrap = false, Func<float, float>? shape = null)
    {
        int n = Samples(seconds);
        var noise = new Noise(seed);
        float low = 0f, lowForHigh = 0f;
        float aHigh = highHz > 0f ? OnePole(highHz) : 0f;
        int release = Math.Min(n, Samples(ReleaseSeconds) + 1);
        for (int i = 0; i < n; i++)
        {
            int at = startSample + i;
            if (at >= into.Length)
            {
                if (!wrap) break;
                at %= into.Length;
            }
            float t = i / (float)SampleRate;
            float x = noise.Next();
            low += OnePole(lowHz + (lowHzEnd - lowHz) * (i / (float)n)) * (x - low);
            float y = low;
            if (highHz > 0f)
            {
                lowForHigh += aHigh * (y - lowForHigh);
                y -= lowForHigh;
            }
            float env = shape?.Invoke(i / (float)n)
                ?? MathF.Min(1f, attack > 0f ? t / attack : 1f) * (float.IsPositiveInfinity(decay) ? 1f : MathF.Exp(-t / decay));
            if (i > n - release) env *= (n - i) / (float)release;
            if (at >= 0) into[at] += gain * env * y;
        }
    }

    /// <summary>The coefficient of a one-pole low-pass with its corner at <paramref name="hz"/>.</summary>
    public static float OnePole(float hz) => 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(hz, 1f, SampleRate * 0.45f) / SampleRate);

    public static void LowPass(float[] samples, float hz, bool wrap = false)
    {
        float a = OnePole(hz), y = 0f;
        // A loop is filtered twice round, so its start already carries the state its end leaves.
        int passes = wrap ? 2 : 1;
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < samples.Length; i++)
            {
                y += a * (samples[i] - y);
                if (p == passes - 1) samples[i] = y;
            }
    }

    /// <summary>
    /// 16-bit samples scaled so the loudest one reaches <paramref name="peak"/> of full scale: nothing clips,
    /// and each sound keeps the level it was given relative to the others.
    /// </summary>
    public static short[] ToPcm16(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        float scale = max > 0f ? peak / max * short.MaxValue : 0f;
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * scale), -short.MaxValue, short.MaxValue);
        return pcm;
    }
}
