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
    public static unsafe void Save(FrameView view, string path)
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
            // Encoded here and written by us: raylib's own file export ignores a failed close, so a full
            // disk (or a link to /dev/full) would pass for a saved picture.
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0) throw new IOException($"could not encode the screenshot '{full}'");
            try
            {
                using var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.None);
                file.Write(new ReadOnlySpan<byte>(png, size));
            }
            finally { Raylib.MemFree(png); }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
