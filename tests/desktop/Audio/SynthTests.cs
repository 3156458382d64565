/*
 * Generates each sound effect and a spread of music loops as 16-bit PCM and measures the samples
 * themselves, without playing anything. Level reduces a buffer to its RMS and peak as fractions of
 * full scale, and the loudness checks compare those with fixed bounds. Other checks cover buffer
 * length, the first and last samples, repeatability from the same input, and the share of energy
 * in high frequencies.
 */
using Desktop.Audio;
using Platform.Audio;

namespace Desktop.Tests.Audio;

/// <summary>The generated buffers: bounded in length, clearly audible, never clipped, and without clicks at their edges or seam.</summary>
public class SynthTests
{
    private const float FullScale = short.MaxValue;

    private static (float Rms, float Peak) Level(short[] pcm)
    {
        double sum = 0;
        int peak = 0;
        foreach (short s in pcm)
        {
            // The sum is kept as a double because the squares of a long buffer would overflow an
            // int.
            sum += (double)s * s;
            // Widening to int comes first because Math.Abs throws on short.MinValue, which has no
            // positive counterpart as a short.
            peak = Math.Max(peak, Math.Abs((int)s));
        }
        // The divisor of at least 1 makes an empty buffer measure as silence instead of NaN.
        return ((float)(Math.Sqrt(sum / Math.Max(1, pcm.Length)) / FullScale), peak / FullScale);
    }

    public static TheoryData<SoundCue> Cues() => new(Enum.GetValues<SoundCue>());

    [Theory]
    [MemberData(nameof(Cues))]
    public void EveryEffect_IsShortAudibleUnclipped_AndStartsAndEndsInSilence(SoundCue cue)
    {
        var pcm = EffectSynth.Make(cue);
        float seconds = pcm.Length / (float)Synth.SampleRate;
        Assert.InRange(seconds, 0.05f, EffectSynth.MaxSeconds);
        var (rms, peak) = Level(pcm);
        Assert.True(rms > 0.02f, $"{cue} is too quiet to hear: rms {rms:F3}");
        Assert.InRange(peak, 0.3f, 0.9f);
        // Edges that jump from or to silence are heard as clicks.
        Assert.True(Math.Abs(pcm[0]) < 0.05f * FullScale, $"{cue} starts at {pcm[0]}");
        Assert.True(Math.Abs(pcm[^1]) < 0.02f * FullScale, $"{cue} ends at {pcm[^1]}");
        // Making the cue again must give identical samples, so the synthesis may not depend on
        // unseeded randomness or on state left by an earlier call.
        Assert.Equal(pcm, EffectSynth.Make(cue));
    }

    /// <summary>
    /// One theme per mode, with root, tempo and seed varied by its index: index 1 gives root 5, the
    /// minimum tempo plus 20, and seed 7919. The appended theme takes the highest root, tempo and
    /// seed together.
    /// </summary>
    public static TheoryData<MusicTheme> Themes() => new(
        Enum.GetValues<MusicMode>().Select((m, i) => new MusicTheme(i * 5 % 12, m, MusicTheme.MinTempoBpm + i * 20, i * 7919))
            .Append(new MusicTheme(11, MusicMode.Major, MusicTheme.MaxTempoBpm, int.MaxValue)));

    [Theory]
    [MemberData(nameof(Themes))]
    public void EveryMusicLoop_IsBoundedAudibleUnclipped_AndLoopsWithoutASeam(MusicTheme theme)
    {
        var pcm = MusicSynth.Make(theme);
        Assert.Equal(Synth.Samples(MusicSynth.LoopSeconds(theme)), pcm.Length);
        Assert.True(pcm.Length <= Synth.Samples(MusicSynth.MaxSeconds));
        var (rms, peak) = Level(pcm);
        Assert.True(rms > 0.05f, $"{theme} is too quiet: rms {rms:F3}");
        Assert.True(peak <= 0.81f, $"{theme} peaks at {peak:F3}");
        // Round the seam the wave moves no more than it does anywhere inside the loop.
        int largestStep = 0;
        // The loop's own largest sample-to-sample step is the yardstick: on repeat the last sample
        // is followed by the first, and that step must not stand out.
        for (int i = 1; i < pcm.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(pcm[i] - pcm[i - 1]));
        Assert.True(Math.Abs(pcm[0] - pcm[^1]) <= largestStep, $"the seam jumps {Math.Abs(pcm[0] - pcm[^1])}, more than {largestStep}");
    }

    [Fact]
    public void ATheme_AlwaysMakesTheSameLoop_AndEachPartOfItChangesTheTune()
    {
        var theme = new MusicTheme(7, MusicMode.Major, 100, 11);
        var loop = MusicSynth.Make(theme);
        Assert.Equal(loop, MusicSynth.Make(theme));
        // Each variant changes one field and keeps the rest, so a field the synthesis ignored
        // would give an equal loop and fail here.
        foreach (var other in new[] { theme with { Seed = 12 }, theme with { RootSemitone = 2 }, theme with { Mode = MusicMode.Dorian } })
            Assert.NotEqual(loop, MusicSynth.Make(other));
        Assert.NotEqual(MusicSynth.LoopSeconds(theme), MusicSynth.LoopSeconds(theme with { TempoBpm = 84 }));
    }

    [Fact]
    public void TheMusic_IsMellow_ItsEnergyAboveFiveKilohertzSmall()
    {
        // Soft over an evening: most of the loop's energy lies well below the range where sounds turn shrill.
        foreach (var cycle in new[] { new MusicTheme(7, MusicMode.Major, 100, 11), new MusicTheme(2, MusicMode.Dorian, 84, 37) })
        {
            var pcm = MusicSynth.Make(cycle).Select(s => s / FullScale).ToArray();
            // LowPass filters the array in place, so it gets a copy; what remains after
            // subtracting the copy from pcm is the part above about 5 kHz.
            var low = (float[])pcm.Clone();
            Synth.LowPass(low, 5000f);
            double all = 0, high = 0;
            for (int i = 0; i < pcm.Length; i++)
            {
                all += pcm[i] * pcm[i];
                high += (pcm[i] - low[i]) * (pcm[i] - low[i]);
            }
            Assert.True(high / all < 0.05, $"{cycle}: {high / all:P1} of the energy above 5 kHz");
        }
    }
}
