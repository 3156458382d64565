using Raylib_cs;

namespace Desktop;

public static class Screenshots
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
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (view.HasBars) Raylib.ImageCrop(ref image, new Rectangle(view.X, view.Y, view.Width, view.Height));
            // The window shows no alpha; the picture keeps none either.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            PngFile.Write(image, full);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
