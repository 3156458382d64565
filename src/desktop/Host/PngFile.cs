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
    public static void Write(Image image, string path)
    {
        var bytes = Encode(image, path);
        DurableFile.Write(path, stream => stream.Write(bytes));
    }

    /// <summary>The image's PNG file in memory; <paramref name="path"/> names it in the error.</summary>
    public static unsafe byte[] Encode(Image image, string path)
    {
        int size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (png == null || size <= 0) throw new IOException($"could not encode the picture '{path}'");
        try { return new ReadOnlySpan<byte>(png, size).ToArray(); }
        finally { Raylib.MemFree(png); }
    }
}
