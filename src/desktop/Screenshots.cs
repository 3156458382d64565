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

    /// <summary>Writes the render texture as a PNG, creating the folder if needed; throws when any byte did not land.</summary>
    public static unsafe void Save(RenderTexture2D target, string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image); // render textures are stored upside down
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
