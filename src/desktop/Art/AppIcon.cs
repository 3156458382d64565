using System.Numerics;
using Raylib_cs;

namespace Desktop.Art;

/// <summary>
/// The program's icon for desktop menus: the logo's fan of cards on a rounded tile in the loading screen's colours.
/// Drawn on the CPU and written by raylib's image code, so no window is needed.
/// </summary>
internal static class AppIcon
{
    public const int Size = 256;

    public static void Draw(ArtCanvas c)
    {
        float s = c.Width;
        var tile = Shape.RoundRect(new Vector2(s / 2f), new Vector2(s / 2f - s * 0.03f), s * 0.2f);
        c.Fill(tile, Ink.Vertical(0f, Rgba.Hex("#4C5BE0"), s, Rgba.Hex("#F0789F")));
        // A fan of scale k spans about 280k across and from 190k above its pivot to 37k below.
        float k = s * 0.8f / 280f;
        CardArt.Fan(c, new Vector2(s / 2f, s / 2f + 76f * k), k, [CardInk.Blue, CardInk.Red, CardInk.Yellow], spreadDegrees: 24f);
    }

    /// <summary>The sizes a Windows icon file carries: the shell picks the nearest for lists, menus and the taskbar.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 256];

    /// <summary>Writes the icon as a PNG, or as a Windows icon file when the path ends in .ico; the folder is created if needed.</summary>
    public static void Write(string path)
    {
        string full = Path.GetFullPath(path);
        byte[] bytes = full.EndsWith(".ico", StringComparison.OrdinalIgnoreCase) ? Ico() : Png(Size);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Through the program's one file writer: a failed write or close is an error, not a saved icon.
        Platform.Settings.DurableFile.Write(full, stream => stream.Write(bytes));
    }

    /// <summary>The icon at <paramref name="size"/> pixels square, as PNG bytes.</summary>
    public static unsafe byte[] Png(int size)
    {
        var canvas = new ArtCanvas(size, size);
        Draw(canvas);
        byte[] rgba = canvas.ToRgba8();
        // A tool-like run: raylib's chatter would be the only thing on stdout.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        try
        {
            rgba.CopyTo(new Span<byte>(image.Data, rgba.Length));
            int length = 0;
            sbyte* ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            byte* data = Raylib.ExportImageToMemory(image, ext, &length);
            if (data == null || length <= 0) throw new IOException("could not encode the icon as a PNG");
            try { return new ReadOnlySpan<byte>(data, length).ToArray(); }
            finally { Raylib.MemFree(data); }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// A Windows icon file: a directory of <see cref="IcoSizes"/>, each image stored as PNG (which Windows reads
    /// in icon files since Vista), smallest first.
    /// </summary>
    public static byte[] Ico()
    {
        var images = IcoSizes.Select(Png).ToArray();
        using var ico = new MemoryStream();
        using var w = new BinaryWriter(ico);
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)images.Length);
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            byte side = (byte)(IcoSizes[i] >= 256 ? 0 : IcoSizes[i]); // 0 stands for 256
            w.Write(side);
            w.Write(side);
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        w.Flush();
        return ico.ToArray();
    }
}
