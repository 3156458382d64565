using Platform.Settings;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// An image written as a PNG: encoded in memory by raylib, written by the program's one file writer. raylib's
/// own file export ignores a failed write or close, so a full disk (or a link to /dev/full) would pass for a
/// saved picture, and it opens the path itself, through any link planted there.
/// </summary>
internal static class PngFile
{
    public static unsafe void Write(Image image, string path)
    {
        int size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (png == null || size <= 0) throw new IOException($"could not encode the picture '{path}'");
        try
        {
            var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
            DurableFile.Write(path, stream => stream.Write(bytes));
        }
        finally { Raylib.MemFree(png); }
    }
}
