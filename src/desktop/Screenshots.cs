using Raylib_cs;

namespace Desktop;

public static class Screenshots
{
    public static string TimestampedName(DateTime now) => $"screenshot-{now:yyyyMMdd-HHmmss}.png";

    /// <summary>
    /// Writes the frame just drawn into the window's back buffer (call before it is shown) as an RGB PNG,
    /// cut to the frame's place in the window, creating the folder if needed.
    /// </summary>
    public static void Save(FrameView view, string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (view.HasBars) Raylib.ImageCrop(ref image, new Rectangle(view.X, view.Y, view.Width, view.Height));
            // The window shows no alpha; the picture keeps none either.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            if (!Raylib.ExportImage(image, full)) throw new IOException($"could not write the screenshot '{full}'");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
