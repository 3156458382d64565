using System.Numerics;

namespace Desktop;

/// <summary>
/// Fits the fixed-size reference frame into the window with its aspect kept (bars on the long side),
/// and maps window pixels back into reference pixels with the same scale and offset.
/// </summary>
internal readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 ReferenceSize)
{
    public static Letterbox Fit(float windowWidth, float windowHeight, float referenceWidth, float referenceHeight)
    {
        float scale = MathF.Min(windowWidth / referenceWidth, windowHeight / referenceHeight);
        if (!(scale > 0f)) scale = 1f; // a minimised window reports 0×0
        var offset = new Vector2((windowWidth - referenceWidth * scale) * 0.5f, (windowHeight - referenceHeight * scale) * 0.5f);
        return new Letterbox(scale, offset, new Vector2(referenceWidth, referenceHeight));
    }

    /// <summary>Where the frame lands in the window: x, y, width, height in window pixels.</summary>
    public Vector4 Destination => new(Offset.X, Offset.Y, ReferenceSize.X * Scale, ReferenceSize.Y * Scale);

    /// <summary>Window pixels to reference pixels, held inside the frame so the bars act as its edge.</summary>
    public Vector2 ToReference(Vector2 windowPixels) =>
        Vector2.Clamp((windowPixels - Offset) / Scale, Vector2.Zero, ReferenceSize);
}
