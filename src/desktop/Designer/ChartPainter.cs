using System.Numerics;
using Raylib_cs;

namespace Desktop.Designer;

/// <summary>A drawn label's box, in canvas pixels, so a layout can be checked for overlaps and clipping.</summary>
internal readonly record struct LabelBox(string Text, float X0, float Y0, float X1, float Y1)
{
    public bool Overlaps(LabelBox o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
}

internal enum Anchor { Start, Centre, End }

/// <summary>
/// A small painter for charts: rectangles, anti-aliased lines and markers, and text, drawn on the CPU into a raylib
/// image and written as a PNG. Glyphs are rasterised by raylib's font loader at the exact size asked for, so text
/// stays crisp; no window, no GL and no native library beyond raylib.
/// </summary>
internal sealed unsafe class ChartPainter : IDisposable
{
    private sealed record Glyph(Image Image, int OffsetX, int OffsetY, int Advance);

    private readonly byte[] _regular, _bold;
    private readonly Dictionary<(bool Bold, int Size, int Codepoint), Glyph> _glyphs = new();
    private readonly List<LabelBox> _labels = new();
    private Image _image;

    public ChartPainter(int width, int height, string regularFont, string boldFont)
    {
        _regular = ReadFont(regularFont);
        _bold = ReadFont(boldFont);
        Width = width;
        Height = height;
        _image = Raylib.GenImageColor(width, height, Color.White);
    }

    public int Width { get; }
    public int Height { get; }
    public Image Image => _image;
    /// <summary>Every text drawn so far, with the box it takes.</summary>
    public IReadOnlyList<LabelBox> Labels => _labels;

    private static byte[] ReadFont(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"chart: font not found: {path}", path);
        return File.ReadAllBytes(path);
    }

    public static Color Hex(string hex, float alpha = 1f)
    {
        uint v = Convert.ToUInt32(hex.TrimStart('#'), 16);
        return new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v, (byte)MathF.Round(alpha * 255f));
    }

    private Span<Color> Pixels => new(_image.Data, Width * Height);

    /// <summary>A rectangle from (x0, y0) to (x1, y1), its edges on whole pixels; a see-through colour is blended.</summary>
    public void Fill(float x0, float y0, float x1, float y1, Color c)
    {
        int ix0 = Math.Max(0, (int)MathF.Round(MathF.Min(x0, x1))), ix1 = Math.Min(Width, (int)MathF.Round(MathF.Max(x0, x1)));
        int iy0 = Math.Max(0, (int)MathF.Round(MathF.Min(y0, y1))), iy1 = Math.Min(Height, (int)MathF.Round(MathF.Max(y0, y1)));
        if (ix1 <= ix0 || iy1 <= iy0 || c.A == 0) return;
        if (c.A == 255)
        {
            Raylib.ImageDrawRectangle(ref _image, ix0, iy0, ix1 - ix0, iy1 - iy0, c);
            return;
        }
        var px = Pixels;
        for (int y = iy0; y < iy1; y++)
            for (int x = ix0; x < ix1; x++)
                px[y * Width + x] = Blend(px[y * Width + x], c, 1f);
    }

    /// <summary>A rectangle's outline, one pixel wide, inside (x0, y0)–(x1, y1).</summary>
    public void Frame(float x0, float y0, float x1, float y1, Color c)
    {
        Fill(x0, y0, x1, y0 + 1, c);
        Fill(x0, y1 - 1, x1, y1, c);
        Fill(x0, y0, x0 + 1, y1, c);
        Fill(x1 - 1, y0, x1, y1, c);
    }

    /// <summary>A line of <paramref name="width"/> pixels with round ends; dashed when <paramref name="dash"/> is above 0.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color c, float dash = 0f, float gap = 0f)
    {
        float length = Vector2.Distance(a, b);
        if (dash <= 0f || length <= dash)
        {
            Segment(a, b, width, c);
            return;
        }
        var along = (b - a) / length;
        for (float t = 0f; t < length; t += dash + gap)
            Segment(a + along * t, a + along * MathF.Min(length, t + dash), width, c);
    }

    private void Segment(Vector2 a, Vector2 b, float width, Color c)
    {
        float r = width / 2f;
        var ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        Cover(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r, c, p =>
        {
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.DistanceSquared(p, a + ab * t) <= r * r;
        });
    }

    public void Dot(Vector2 centre, float radius, Color c) =>
        Cover(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius, c, p => Vector2.DistanceSquared(p, centre) <= radius * radius);

    /// <summary>A square on its corner, <paramref name="radius"/> from the centre to each corner.</summary>
    public void Diamond(Vector2 centre, float radius, Color c) =>
        Cover(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius, c, p => MathF.Abs(p.X - centre.X) + MathF.Abs(p.Y - centre.Y) <= radius);

    private const int Samples = 4;

    // Each pixel of the box takes the colour by the share of its 4 × 4 sample points inside the shape.
    private void Cover(float x0, float y0, float x1, float y1, Color c, Func<Vector2, bool> inside)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), ix1 = Math.Min(Width, (int)MathF.Ceiling(x1));
        int iy0 = Math.Max(0, (int)MathF.Floor(y0)), iy1 = Math.Min(Height, (int)MathF.Ceiling(y1));
        var px = Pixels;
        for (int y = iy0; y < iy1; y++)
            for (int x = ix0; x < ix1; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        if (inside(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples))) hits++;
                if (hits > 0) px[y * Width + x] = Blend(px[y * Width + x], c, hits / (float)(Samples * Samples));
            }
    }

    private static Color Blend(Color under, Color over, float coverage)
    {
        float a = over.A / 255f * coverage;
        byte Mix(byte u, byte o) => (byte)MathF.Round(u + (o - u) * a);
        return new Color(Mix(under.R, over.R), Mix(under.G, over.G), Mix(under.B, over.B), (byte)255);
    }

    /// <summary>The advance of <paramref name="text"/> on one line, in pixels.</summary>
    public int Measure(string text, int size, bool bold = false)
    {
        int w = 0;
        foreach (var r in text.EnumerateRunes()) w += GlyphOf(bold, size, r.Value).Advance;
        return w;
    }

    /// <summary>
    /// One line of text; <paramref name="size"/> is its line height in pixels, (x, y) is placed by the anchors
    /// (start, centre or end of the line across; top, middle or bottom of its line box down). Returns its box.
    /// </summary>
    public LabelBox Text(string text, float x, float y, int size, Color c, bool bold = false, Anchor across = Anchor.Start, Anchor down = Anchor.Start)
    {
        int w = Measure(text, size, bold);
        int left = (int)MathF.Round(x - Offset(w, across)), top = (int)MathF.Round(y - Offset(size, down));
        var box = new LabelBox(text, left, top, left + w, top + size);
        if (text.Length == 0) return box;
        Stamp(ref _image, text, left, top, size, c, bold);
        _labels.Add(box);
        return box;
    }

    /// <summary>One line of text turned a quarter left, reading upwards, centred on (x, y).</summary>
    public LabelBox TextUpwards(string text, float x, float y, int size, Color c, bool bold = false)
    {
        int w = Measure(text, size, bold);
        var line = Raylib.GenImageColor(w, size, Color.Blank);
        try
        {
            Stamp(ref line, text, 0, 0, size, Color.White, bold);
            Raylib.ImageRotateCCW(ref line);
            int left = (int)MathF.Round(x - size / 2f), top = (int)MathF.Round(y - w / 2f);
            Raylib.ImageDraw(ref _image, line, new Rectangle(0, 0, line.Width, line.Height), new Rectangle(left, top, line.Width, line.Height), c);
            var box = new LabelBox(text, left, top, left + size, top + w);
            _labels.Add(box);
            return box;
        }
        finally { Raylib.UnloadImage(line); }
    }

    private static float Offset(float extent, Anchor anchor) => anchor switch { Anchor.Centre => extent / 2f, Anchor.End => extent, _ => 0f };

    private void Stamp(ref Image target, string text, int left, int top, int size, Color c, bool bold)
    {
        int pen = left;
        foreach (var r in text.EnumerateRunes())
        {
            var g = GlyphOf(bold, size, r.Value);
            if (g.Image.Width > 0 && g.Image.Height > 0)
                Raylib.ImageDraw(ref target, g.Image, new Rectangle(0, 0, g.Image.Width, g.Image.Height),
                    new Rectangle(pen + g.OffsetX, top + g.OffsetY, g.Image.Width, g.Image.Height), c);
            pen += g.Advance;
        }
    }

    // raylib's loader gives each glyph's coverage as grey; as white with that coverage for alpha, ImageDraw tints and blends it.
    private Glyph GlyphOf(bool bold, int size, int codepoint)
    {
        if (_glyphs.TryGetValue((bold, size, codepoint), out var known)) return known;
        byte[] data = bold ? _bold : _regular;
        GlyphInfo* info;
        fixed (byte* d = data)
            info = Raylib.LoadFontData(d, data.Length, size, &codepoint, 1, FontType.Default);
        if (info == null) throw new IOException($"chart: not a font raylib can read ({(bold ? "bold" : "regular")} face)");
        try
        {
            var src = info->Image;
            var image = src.Width > 0 && src.Height > 0 ? Raylib.GenImageColor(src.Width, src.Height, Color.Blank) : default;
            if (image.Data != null && src.Data != null && src.Format == PixelFormat.UncompressedGrayscale)
            {
                var coverage = new ReadOnlySpan<byte>(src.Data, src.Width * src.Height);
                var to = new Span<Color>(image.Data, src.Width * src.Height);
                for (int i = 0; i < coverage.Length; i++) to[i] = new Color((byte)255, (byte)255, (byte)255, coverage[i]);
            }
            var glyph = new Glyph(image, info->OffsetX, info->OffsetY, info->AdvanceX);
            _glyphs[(bold, size, codepoint)] = glyph;
            return glyph;
        }
        finally { Raylib.UnloadFontData(info, 1); }
    }

    /// <summary>The picture as a PNG, through the program's one file writer.</summary>
    public void Save(string path) => PngFile.Write(_image, path);

    public void Dispose()
    {
        foreach (var g in _glyphs.Values) Raylib.UnloadImage(g.Image);
        _glyphs.Clear();
        if (_image.Data != null) Raylib.UnloadImage(_image);
        _image = default;
    }
}
