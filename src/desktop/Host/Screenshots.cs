using Raylib_cs;

namespace Desktop;

internal static class Screenshots
{
    public static string TimestampedName(DateTime now) => $"screenshot-{now:yyyyMMdd-HHmmss}.png";

    /// <summary>A path in <paramref name="folder"/> no earlier screenshot holds: several in one second get -2, -3, ...</summary>
    public static string UniquePath(string folder, DateTime now)
    {
        string first = Path.Combine(folder, TimestampedName(now));
        string path = first;
        for (int n = 2; File.Exists(path); n++) path = Path.ChangeExtension(first, null) + $"-{n}.png";
        return path;
    }

    /// <summary>
    /// Writes the frame just drawn into the window's back buffer (call before it is shown) as an RGB PNG,
    /// cut to the frame's place in the window, creating the folder if needed.
    /// </summary>
    public static void Save(FrameView view, string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Rlgl.DrawRenderBatchActive();
        var image = ReadWindow();
        try
        {
            if (view.HasBars) Raylib.ImageCrop(ref image, new Rectangle(view.X, view.Y, view.Width, view.Height));
            // The window shows no alpha; the picture keeps none either.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            PngFile.Write(image, full);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// The window's pixels at the size GL draws (rows top down). raylib's LoadImageFromScreen multiplies the
    /// window's size by the desktop's scale, which on X11 (where the window is in pixels already) reads twice
    /// the framebuffer at 2× and leaves the frame in a corner of a black picture.
    /// </summary>
    private static unsafe Image ReadWindow()
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        return new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }
}
