namespace Desktop;

/// <summary>Linear fog by view depth; the fog shader computes the same expression per vertex and clamps it per pixel.</summary>
internal static class Fog
{
    public const float Start = 12f;
    public const float End = 45f;

    /// <summary>0 keeps the surface colour, 1 is all fog.</summary>
    public static float Factor(float viewDepth, float start = Start, float end = End)
    {
        if (!(end > start)) return viewDepth >= end ? 1f : 0f;
        return Math.Clamp((viewDepth - start) / (end - start), 0f, 1f);
    }
}
