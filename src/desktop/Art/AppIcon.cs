using System.Numerics;
using Raylib_cs;

namespace Desktop.Art;

/// <summary>
/// The program's icon for desktop menus: the logo's fan of cards on a rounded tile in the loading screen's colours.
/// Drawn on the CPU and written by raylib's image code, so no window is needed.
/// </summary>
public static class AppIcon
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

    /// <summary>Writes the icon as a PNG; the folder is created if needed.</summary>
    public static unsafe void Write(string path)
    {
        var canvas = new ArtCanvas(Size, Size);
        Draw(canvas);
        byte[] rgba = canvas.ToRgba8();
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // A tool-like run: raylib's "file saved" chatter would be the only thing on stdout.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var image = Raylib.GenImageColor(Size, Size, Color.Blank);
        try
        {
            rgba.CopyTo(new Span<byte>(image.Data, rgba.Length));
            PngFile.Write(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
