using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Desktop.Art;

/// <summary>
/// Glyph bitmaps rasterised once at a large size and kept in managed memory, so text for the art can be drawn
/// at any size (box-filtered from a summed-area table) and from several threads.
/// </summary>
internal sealed class GlyphFont
{
    private sealed record Glyph(int OffsetX, int OffsetY, int Advance, int Width, int Height, double[] Sum);

    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly Glyph _fallback;

    private GlyphFont(int baseSize, Dictionary<int, Glyph> glyphs)
    {
        BaseSize = baseSize;
        _glyphs = glyphs;
        _fallback = glyphs.TryGetValue('?', out var q) ? q : glyphs.Values.First();
    }

    /// <summary>Pixel height the glyphs were rasterised at (line height, as in the font's own size).</summary>
    public int BaseSize { get; }

    public static unsafe GlyphFont Load(string ttfPath, int baseSize, IEnumerable<int> codepoints)
    {
        if (!File.Exists(ttfPath)) throw new FileNotFoundException($"font file not found: {ttfPath}", ttfPath);
        byte[] data = File.ReadAllBytes(ttfPath);
        int[] cps = codepoints.Distinct().ToArray();
        var glyphs = new Dictionary<int, Glyph>();
        GlyphInfo* infos;
        fixed (byte* d = data)
        fixed (int* c = cps)
            infos = Raylib.LoadFontData(d, data.Length, baseSize, c, cps.Length, FontType.Default);
        if (infos == null) throw new InvalidDataException($"not a font Raylib can read: {ttfPath}");
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                var g = infos[i];
                var img = g.Image;
                int w = img.Width, h = img.Height;
                int stride = img.Format switch
                {
                    PixelFormat.UncompressedGrayscale => 1,
                    PixelFormat.UncompressedGrayAlpha => 2,
                    PixelFormat.UncompressedR8G8B8A8 => 4,
                    _ => throw new InvalidDataException($"unexpected glyph format {img.Format} in {ttfPath}"),
                };
                var sum = new double[(w + 1) * (h + 1)];
                byte* px = (byte*)img.Data;
                for (int y = 0; y < h; y++)
                {
                    double row = 0;
                    for (int x = 0; x < w; x++)
                    {
                        // Coverage is the grey value; in the other layouts the alpha byte carries it.
                        int at = (y * w + x) * stride;
                        row += (px == null ? 0 : px[at + (stride == 1 ? 0 : stride - 1)]) / 255.0;
                        sum[(y + 1) * (w + 1) + x + 1] = sum[y * (w + 1) + x + 1] + row;
                    }
                }
                glyphs[g.Value] = new Glyph(g.OffsetX, g.OffsetY, g.AdvanceX, w, h, sum);
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, cps.Length);
        }
        return new GlyphFont(baseSize, glyphs);
    }

    private Glyph Find(int codepoint) => _glyphs.TryGetValue(codepoint, out var g) ? g : _fallback;

    public float Measure(string text, float size, float spacing = 0f)
    {
        float scale = size / BaseSize, w = 0f;
        var e = text.EnumerateRunes();
        int count = 0;
        foreach (var r in e)
        {
            w += Find(r.Value).Advance * scale;
            count++;
        }
        return w + Math.Max(0, count - 1) * spacing;
    }

    /// <summary>The text's coverage on one line, top-left at (0, 0) of the mask; size is the line height in pixels.</summary>
    public Mask Render(string text, float size, float spacing = 0f)
    {
        float scale = size / BaseSize;
        int width = (int)MathF.Ceiling(Measure(text, size, spacing)) + 4;
        int height = (int)MathF.Ceiling(size * 1.15f) + 4;
        var mask = new Mask(width, height);
        float pen = 2f;
        foreach (var r in text.EnumerateRunes())
        {
            var g = Find(r.Value);
            if (g.Width > 0 && g.Height > 0) Stamp(mask, g, pen + g.OffsetX * scale, 2f + g.OffsetY * scale, scale);
            pen += g.Advance * scale + spacing;
        }
        return mask;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Stamp(Mask mask, Glyph g, float left, float top, float scale)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(left)), y0 = Math.Max(0, (int)MathF.Floor(top));
        int x1 = Math.Min(mask.Width, (int)MathF.Ceiling(left + g.Width * scale));
        int y1 = Math.Min(mask.Height, (int)MathF.Ceiling(top + g.Height * scale));
        float inv = 1f / scale;
        double area = (double)inv * inv;
        for (int y = y0; y < y1; y++)
        {
            float sy0 = (y - top) * inv, sy1 = (y + 1 - top) * inv;
            for (int x = x0; x < x1; x++)
            {
                float sx0 = (x - left) * inv, sx1 = (x + 1 - left) * inv;
                double covered = Integral(g, sx1, sy1) - Integral(g, sx0, sy1) - Integral(g, sx1, sy0) + Integral(g, sx0, sy0);
                float v = (float)(covered / area);
                if (v > 0f) mask[x, y] = MathF.Min(1f, mask[x, y] + v);
            }
        }
    }

    // Coverage summed over [0, x) × [0, y) of the glyph, bilinear between whole pixels.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double Integral(Glyph g, float x, float y)
    {
        x = Math.Clamp(x, 0f, g.Width);
        y = Math.Clamp(y, 0f, g.Height);
        int ix = Math.Min((int)x, g.Width - 1), iy = Math.Min((int)y, g.Height - 1);
        double fx = x - ix, fy = y - iy;
        int w = g.Width + 1;
        double a = g.Sum[iy * w + ix], b = g.Sum[iy * w + ix + 1];
        double c = g.Sum[(iy + 1) * w + ix], d = g.Sum[(iy + 1) * w + ix + 1];
        return (a * (1 - fx) + b * fx) * (1 - fy) + (c * (1 - fx) + d * fx) * fy;
    }

    /// <summary>
    /// Text with an outline and a soft drop shadow, its ink centred on <paramref name="centre"/>. A text's
    /// height in pixels is that of its tallest glyph ink, so digits of one size line up.
    /// </summary>
    public void DrawOutlined(ArtCanvas canvas, string text, float size, Vector2 centre, Ink fill, Vector4 outline,
        float outlineWidth, Vector2 shadowOffset, float shadowBlur, Vector4 shadow, bool upsideDown = false, bool underline = false, float spacing = 0f)
    {
        int pad = (int)MathF.Ceiling(outlineWidth) + 3;
        var glyphs = Render(text, size, spacing).Padded(pad);
        if (underline && glyphs.InkBounds() is Box ink)
        {
            // Tells a 6 from a 9 when the card is upside down.
            float y = ink.Y1 + size * 0.09f, r = size * 0.032f, inset = (ink.X1 - ink.X0) * 0.1f;
            glyphs.Add(Shape.Capsule(new Vector2(ink.X0 + inset, y), new Vector2(ink.X1 - inset, y), r));
        }
        if (upsideDown) glyphs = glyphs.Rotated180();
        glyphs.CentreInkOn(centre);
        var outer = outlineWidth > 0f ? glyphs.Dilated(outlineWidth) : glyphs;
        if (shadow.W > 0f) canvas.Shadow(outer, shadowOffset, shadowBlur, shadow);
        if (outlineWidth > 0f) canvas.Fill(outer, outline);
        canvas.Fill(glyphs, fill);
    }
}
