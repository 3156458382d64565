namespace Platform.Audio;

/// <summary>Pitches that climb a major scale, so a run of rising sounds plays a tune rather than a siren.</summary>
public static class ScalePitch
{
    private static readonly int[] MajorSemitones = [0, 2, 4, 5, 7, 9, 11];

    /// <summary>The pitch factor of the <paramref name="step"/>th note of a major scale (0 is 1); negative steps read as 0.</summary>
    public static float Major(int step)
    {
        step = Math.Max(0, step);
        int semitones = 12 * (step / 7) + MajorSemitones[step % 7];
        return MathF.Pow(2f, semitones / 12f);
    }
}
