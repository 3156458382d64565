using Raylib_cs;

namespace Desktop.Art;

/// <summary>
/// One interface font rasterised on the CPU (glyphs, their page and its mipmaps), waiting for a GL context to
/// become a <see cref="Font"/>. raylib's font rasteriser and image functions touch no GL and no shared state,
/// so this can be made on a worker while the window opens.
/// </summary>
internal sealed unsafe class UiFontImage : IDisposable
{
    private const int GlyphPadding = 4;

    private Image _page;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private readonly int _count;
    private readonly int _size;

    private UiFontImage(Image page, GlyphInfo* glyphs, Rectangle* recs, int count, int size)
    {
        _size = size;
        _page = page;
        _glyphs = glyphs;
        _recs = recs;
        _count = count;
    }

    /// <summary>
    /// raylib's own font loading, with the glyph page's mipmaps made on the CPU: text is mostly drawn well below
    /// its size, and GL's first mipmap generation costs a tenth of a second on software GL.
    /// </summary>
    public static UiFontImage Rasterise(string path, int size, int[] codepoints)
    {
        byte[] data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new InvalidDataException($"sprite atlas: could not load the font '{path}'");
        Rectangle* recs = null;
        var page = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        for (int i = 0; i < codepoints.Length; i++)
        {
            // As raylib's loader leaves them: each glyph's picture cut from the page.
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(page, recs[i]);
        }
        Raylib.ImageMipmaps(ref page);
        return new UiFontImage(page, glyphs, recs, codepoints.Length, size);
    }

    /// <summary>
    /// The glyph tables as the window's font will have them, with no texture: layout needs only these, so text can be
    /// measured without a window. The face copies what it reads; this image keeps its own.
    /// </summary>
    public FontFace Metrics() => new(new Font { BaseSize = _size, GlyphCount = _count, GlyphPadding = GlyphPadding, Recs = _recs, Glyphs = _glyphs });

    /// <summary>Uploads the page (needs the GL context) and hands the glyphs over to the font.</summary>
    public Font Upload(string path)
    {
        var texture = Raylib.LoadTextureFromImage(_page);
        Raylib.UnloadImage(_page);
        _page = default;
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

    public void Dispose()
    {
        if (_page.Data != null) Raylib.UnloadImage(_page);
        _page = default;
        if (_glyphs != null) Raylib.UnloadFontData(_glyphs, _count);
        _glyphs = null;
        if (_recs != null) Raylib.MemFree(_recs);
        _recs = null;
    }
}
