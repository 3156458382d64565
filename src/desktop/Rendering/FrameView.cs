using Raylib_cs;

namespace Desktop;

/// <summary>
/// Where a frame of the reference size is drawn in the framebuffer that is bound: the window (letterboxed,
/// drawn at the window's own resolution) or a render texture of the reference size. Rectangles are in
/// framebuffer pixels, y down.
/// </summary>
internal readonly record struct FrameView(int FramebufferWidth, int FramebufferHeight, int X, int Y, int Width, int Height,
    int ReferenceWidth, int ReferenceHeight)
{
    /// <summary>The whole of a framebuffer of the reference size (a render texture, a window that fits exactly).</summary>
    public static FrameView Whole(int width, int height) => new(width, height, 0, 0, width, height, width, height);

    public static FrameView Of(RenderTexture2D target) => Whole(target.Texture.Width, target.Texture.Height);

    /// <summary>The letterboxed place of the frame in a window's framebuffer, on whole pixels.</summary>
    public static FrameView InWindow(Letterbox box, int framebufferWidth, int framebufferHeight)
    {
        var d = box.Destination;
        int x = (int)MathF.Round(d.X), y = (int)MathF.Round(d.Y);
        int w = Math.Max(1, (int)MathF.Round(d.X + d.Z) - x), h = Math.Max(1, (int)MathF.Round(d.Y + d.W) - y);
        return new FrameView(framebufferWidth, framebufferHeight, x, y, w, h, (int)box.ReferenceSize.X, (int)box.ReferenceSize.Y);
    }

    /// <summary>True when the frame leaves bars of the framebuffer uncovered.</summary>
    public bool HasBars => X > 0 || Y > 0 || Width < FramebufferWidth || Height < FramebufferHeight;

    public float ScaleX => Width / (float)ReferenceWidth;
    public float ScaleY => Height / (float)ReferenceHeight;

    /// <summary>GL's viewport counts rows from the bottom of the framebuffer.</summary>
    public int GlY => FramebufferHeight - (Y + Height);
}
