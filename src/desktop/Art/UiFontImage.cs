using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Log = Platform.Log;

namespace Desktop.Art;

/// <summary>
/// One interface font rasterised on the CPU (glyphs, their page and its mipmaps), waiting for a GL context to
/// become a <see cref="Font"/>. raylib's font rasteriser touches no GL and no shared state, so this can be made
/// on a worker while the window opens. The page holds coverage only, one byte a pixel, packed as tight as its
/// glyphs allow: text is white tinted by its colour, so the texture needs no colour of its own.
/// </summary>
internal sealed unsafe class UiFontImage : IDisposable
{
    public const int GlyphPadding = 4;

    private byte* _page;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private readonly int _count;
    private readonly int _size;

    private UiFontImage(byte* page, int width, int height, GlyphInfo* glyphs, Rectangle* recs, int count, int size)
    {
        _size = size;
        _page = page;
        Width = width;
        Height = height;
        _glyphs = glyphs;
        _recs = recs;
        _count = count;
    }

    /// <summary>The page's size at level 0.</summary>
    public int Width { get; }
    public int Height { get; }
    public int Mipmaps => AtlasPage.MipCount(Width, Height);
    /// <summary>The page's bytes, every level together: what the texture holds.</summary>
    public long PageBytes => ChainLength(Width, Height);

    /// <summary>
    /// raylib's glyphs, packed onto a page of our own with its mipmaps made on the CPU (text is mostly drawn well
    /// below its size, and GL's first mipmap generation costs a tenth of a second on software GL). Each glyph's
    /// own picture is freed once it is on the page: nothing draws from it.
    /// </summary>
    public static UiFontImage Rasterise(string path, int size, int[] codepoints)
    {
        byte[] data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new InvalidDataException($"sprite atlas: could not load the font '{path}'");
        int n = codepoints.Length;
        Rectangle* recs = null;
        byte* page = null;
        try
        {
            var boxes = new (int Width, int Height)[n];
            for (int i = 0; i < n; i++)
            {
                var image = glyphs[i].Image;
                if (image.Data != null && image.Format != PixelFormat.UncompressedGrayscale)
                    throw new InvalidDataException($"sprite atlas: unexpected glyph format {image.Format} in '{path}'");
                boxes[i] = (image.Width, image.Height);
            }
            var (width, height, places) = Pack(boxes, GlyphPadding);
            long length = ChainLength(width, height);
            page = (byte*)NativeMemory.AllocZeroed((nuint)length);
            recs = (Rectangle*)Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
            for (int i = 0; i < n; i++)
            {
                var image = glyphs[i].Image;
                var (x, y) = places[i];
                recs[i] = new Rectangle(x, y, image.Width, image.Height);
                byte* from = (byte*)image.Data;
                if (from != null)
                    for (int row = 0; row < image.Height; row++)
                        new ReadOnlySpan<byte>(from + row * image.Width, image.Width).CopyTo(new Span<byte>(page + (long)(y + row) * width + x, image.Width));
                Raylib.UnloadImage(image);
                glyphs[i].Image = default;
            }
            BuildMipmaps(page, width, height);
            var made = new UiFontImage(page, width, height, glyphs, recs, n, size);
            page = null;
            recs = null;
            glyphs = null;
            return made;
        }
        finally
        {
            if (page != null) NativeMemory.Free(page);
            if (recs != null) Raylib.MemFree(recs);
            if (glyphs != null) Raylib.UnloadFontData(glyphs, n);
        }
    }

    /// <summary>
    /// Where each glyph's picture goes (its top left), <paramref name="padding"/> clear pixels round each, on the
    /// power-of-two width that packs them into the least area, the page only as tall as its glyphs (to a multiple
    /// of four). A glyph with no picture (a space of no width) still gets a clear spot.
    /// </summary>
    internal static (int Width, int Height, (int X, int Y)[] Places) Pack(IReadOnlyList<(int Width, int Height)> glyphs, int padding)
    {
        var boxes = glyphs.Select((g, i) => (Name: i.ToString("D5", CultureInfo.InvariantCulture),
            Width: g.Width + 2 * padding, Height: g.Height + 2 * padding)).ToList();
        int widest = boxes.Count == 0 ? 1 : boxes.Max(b => b.Width);
        (int Width, int Height, List<AtlasSlot> Slots)? best = null;
        for (int width = 64; width <= MaxPageSide; width *= 2)
        {
            if (width < widest) continue;
            var slots = AtlasLayout.Pack(boxes, width, MaxPageSide, padding: 0);
            if (slots.Any(s => s.Page > 0)) continue;
            int height = ((slots.Count == 0 ? 1 : slots.Max(s => s.Y + s.Height)) + 3) & ~3;
            if (best is not { } b || (long)width * height < (long)b.Width * b.Height) best = (width, height, slots);
        }
        if (best is not { } chosen) throw new InvalidDataException($"sprite atlas: {glyphs.Count} glyphs do not fit a {MaxPageSide}x{MaxPageSide} page");
        var places = new (int X, int Y)[boxes.Count];
        foreach (var s in chosen.Slots) places[int.Parse(s.Name, CultureInfo.InvariantCulture)] = (s.X + padding, s.Y + padding);
        return (chosen.Width, chosen.Height, places);
    }

    /// <summary>A side every GL the game runs on takes.</summary>
    private const int MaxPageSide = 4096;

    private static long ChainLength(int width, int height)
    {
        long total = 0;
        for (int level = AtlasPage.MipCount(width, height), w = width, h = height; level > 0; level--, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h;
        return total;
    }

    /// <summary>Each level below 0 the 2×2 box average of the one above, as GL's own generation makes them.</summary>
    private static void BuildMipmaps(byte* page, int width, int height)
    {
        byte* src = page;
        for (int level = 1, w = width, h = height; level < AtlasPage.MipCount(width, height); level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            byte* dst = src + (long)w * h;
            for (int y = 0; y < nh; y++)
            {
                byte* r0 = src + (long)Math.Min(2 * y, h - 1) * w, r1 = src + (long)Math.Min(2 * y + 1, h - 1) * w;
                byte* o = dst + (long)y * nw;
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    o[x] = (byte)((r0[x0] + r0[x1] + r1[x0] + r1[x1] + 2) >> 2);
                }
            }
            src = dst;
            w = nw;
            h = nh;
        }
    }

    /// <summary>
    /// The glyph tables as the window's font will have them, with no texture: layout needs only these, so text can be
    /// measured without a window. The face copies what it reads; this image keeps its own.
    /// </summary>
    public FontFace Metrics() => new(new Font { BaseSize = _size, GlyphCount = _count, GlyphPadding = GlyphPadding, Recs = _recs, Glyphs = _glyphs });

    /// <summary>
    /// Uploads the page (needs the GL context), frees it, and hands the glyphs over to the font. The page goes up
    /// as one channel GL shows as white with that channel as alpha; where GL cannot, as raylib's grey and alpha.
    /// </summary>
    public Font Upload(string path, Log log)
    {
        var texture = TextureStrips.Available(log) ? UploadCoverage() : default;
        if (texture.Id == 0) texture = UploadGreyAlpha();
        NativeMemory.Free(_page);
        _page = null;
        if (texture.Id == 0) throw new InvalidDataException($"sprite atlas: could not load the font '{path}'");
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = _size, GlyphCount = _count, GlyphPadding = GlyphPadding, Texture = texture, Recs = _recs, Glyphs = _glyphs,
        };
        _recs = null;
        _glyphs = null;
        return font;
    }

    private Texture2D UploadCoverage()
    {
        var texture = TextureStrips.CreateEmpty(Width, Height, Mipmaps, coverage: true);
        if (texture.Id == 0) return default;
        byte* page = _page;
        int width = Width, height = Height, levels = Mipmaps;
        var (_, glFailed) = TextureStrips.Fill(texture, sink =>
        {
            long at = 0;
            for (int level = 0, w = width, h = height; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                sink(level, 0, w, h, (nint)(page + at));
                at += (long)w * h;
            }
            return true;
        });
        if (!glFailed && TextureStrips.ShowAsCoverage(texture)) return texture;
        Raylib.UnloadTexture(texture);
        return default;
    }

    private Texture2D UploadGreyAlpha()
    {
        long length = ChainLength(Width, Height);
        byte* pairs = (byte*)NativeMemory.Alloc((nuint)(length * 2));
        try
        {
            for (long i = 0; i < length; i++)
            {
                pairs[2 * i] = 255;
                pairs[2 * i + 1] = _page[i];
            }
            var image = new Image { Data = pairs, Width = Width, Height = Height, Mipmaps = Mipmaps, Format = PixelFormat.UncompressedGrayAlpha };
            return Raylib.LoadTextureFromImage(image);
        }
        finally { NativeMemory.Free(pairs); }
    }

    public void Dispose()
    {
        if (_page != null) NativeMemory.Free(_page);
        _page = null;
        if (_glyphs != null) Raylib.UnloadFontData(_glyphs, _count);
        _glyphs = null;
        if (_recs != null) Raylib.MemFree(_recs);
        _recs = null;
    }
}
