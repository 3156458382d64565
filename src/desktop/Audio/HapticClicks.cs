using Platform.Services;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Haptic pulses on the desktop: a short generated click per pulse, the medium impact lower and
/// longer than the light one. Only created when a sound device is there.
/// </summary>
internal sealed unsafe class HapticClicks : IDisposable
{
    private const int SampleRate = 44100;
    private readonly Sound _light;
    private readonly Sound _medium;

    public HapticClicks()
    {
        _light = Make(ClickSamples(frequencyHz: 1900f, seconds: 0.022f, gain: 0.35f));
        _medium = Make(ClickSamples(frequencyHz: 950f, seconds: 0.045f, gain: 0.5f));
    }

    public void Play(HapticKind kind) => Play(kind, 1f);

    /// <summary>A click at <paramref name="volume"/> (0–1): clicks are effects, so they follow the effects' volume.</summary>
    public void Play(HapticKind kind, float volume)
    {
        if (volume <= 0f) return;
        var click = kind == HapticKind.MediumImpact ? _medium : _light;
        Raylib.SetSoundVolume(click, Math.Min(1f, volume));
        Raylib.PlaySound(click);
    }

    /// <summary>A decaying sine burst with a fast attack: heard as a tick rather than a tone.</summary>
    internal static short[] ClickSamples(float frequencyHz, float seconds, float gain)
    {
        int n = Math.Max(1, (int)(SampleRate * seconds));
        var samples = new short[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float attack = Math.Min(1f, i / 40f);
            float decay = MathF.Exp(-t / (seconds * 0.25f));
            samples[i] = (short)(MathF.Sin(2f * MathF.PI * frequencyHz * t) * attack * decay * gain * short.MaxValue);
        }
        return samples;
    }

    private static Sound Make(short[] samples)
    {
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound copies the samples into its own buffer, so the pinned array may go.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadSound(_light);
        Raylib.UnloadSound(_medium);
    }
}
