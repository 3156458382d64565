using System.Numerics;
using Platform.UI;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Where the drawn part of an image goes and which part of its texture it shows. Fractions follow
/// <see cref="Image.FilledFraction"/>: 0,0 the bottom left of the rectangle, y up; screen and texture
/// rectangles have y down.
/// </summary>
internal static class ImageGeometry
{
    private static readonly Rect Whole = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// The drawn part as fractions of the rectangle: the fill, placed inside the box the sprite occupies
    /// (all of the rectangle, or with its aspect kept the largest centred box of the sprite's shape).
    /// </summary>
    public static Rect DrawnFraction(Rect fill, Vector2 rectSize, Vector2 spriteSize, bool preserveAspect)
    {
        var box = Whole;
        if (preserveAspect && spriteSize.X > 0f && spriteSize.Y > 0f && rectSize.X > 0f && rectSize.Y > 0f)
        {
            float rectAspect = rectSize.X / rectSize.Y, spriteAspect = spriteSize.X / spriteSize.Y;
            if (rectAspect > spriteAspect)
            {
                float w = spriteAspect / rectAspect;
                box = new Rect((1f - w) * 0.5f, 0f, w, 1f);
            }
            else
            {
                float h = rectAspect / spriteAspect;
                box = new Rect(0f, (1f - h) * 0.5f, 1f, h);
            }
        }
        return new Rect(box.X + fill.X * box.Width, box.Y + fill.Y * box.Height, fill.Width * box.Width, fill.Height * box.Height);
    }

    /// <summary>The part of a screen rectangle (top left, y down) that a fraction (y up) covers.</summary>
    public static Rect ScreenPart(Rect screen, Rect fraction) => new(
        screen.X + fraction.X * screen.Width,
        screen.Y + (1f - fraction.Y - fraction.Height) * screen.Height,
        fraction.Width * screen.Width,
        fraction.Height * screen.Height);

    /// <summary>The part of a texture source rectangle (pixels, top left, y down) that a fill fraction (y up) shows.</summary>
    public static Rectangle SourcePart(Rectangle source, Rect fill) => new(
        source.X + fill.X * source.Width,
        source.Y + (1f - fill.Y - fill.Height) * source.Height,
        fill.Width * source.Width,
        fill.Height * source.Height);

    /// <summary>A point of a world quad at fractions of its width and height (0,0 the bottom left).</summary>
    public static Vector3 QuadPoint(Vector3 bottomLeft, Vector3 topLeft, Vector3 bottomRight, float fx, float fy) =>
        bottomLeft + (bottomRight - bottomLeft) * fx + (topLeft - bottomLeft) * fy;
}
