using Raylib_cs;

namespace Desktop;

/// <summary>
/// A loaded raylib font with its glyph tables copied into managed arrays once, so laying out and drawing text
/// never searches the native tables (raylib's own lookup is a linear scan per character).
/// </summary>
internal sealed class FontFace : IGlyphMetrics
{
    private const int DirectRange = 0x2700;

    private readonly int[] _direct = new int[DirectRange];
    private readonly Dictionary<int, int> _beyond = new();
    private readonly int _fallback;

    public unsafe FontFace(Font font)
    {
        Font = font;
        BaseSize = font.BaseSize > 0 ? font.BaseSize : 10;
        Padding = font.GlyphPadding;
        int n = font.GlyphCount;
        Advances = new float[n];
        OffsetX = new float[n];
        OffsetY = new float[n];
        Recs = new Rectangle[n];
        Array.Fill(_direct, -1);
        for (int i = 0; i < n; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            Recs[i] = rec;
            OffsetX[i] = info.OffsetX;
            OffsetY[i] = info.OffsetY;
            Advances[i] = info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
            if (info.Value >= 0 && info.Value < DirectRange) { if (_direct[info.Value] < 0) _direct[info.Value] = i; }
            else _beyond.TryAdd(info.Value, i);
        }
        _fallback = Lookup('?') is int q and >= 0 ? q : 0;
        // raylib's loader gives the space its advance but leaves the other spaces (the no-break ones that keep
        // "80 %" and "« Océan »" on one line) at none: they take the space's, the narrow one half of it.
        if (Lookup(' ') is int space and >= 0)
            for (int i = 0; i < n; i++)
            {
                int cp = font.Glyphs[i].Value;
                if (Advances[i] == 0f && cp != ' ' && cp <= char.MaxValue && char.IsWhiteSpace((char)cp))
                    Advances[i] = Advances[space] * (cp == 0x202F ? 0.5f : 1f);
            }
    }

    public Font Font { get; }
    public uint TextureId => Font.Texture.Id;
    public float TextureWidth => Font.Texture.Width;
    public float TextureHeight => Font.Texture.Height;
    public float BaseSize { get; }
    public int Padding { get; }
    public float[] Advances { get; }
    public float[] OffsetX { get; }
    public float[] OffsetY { get; }
    public Rectangle[] Recs { get; }

    public int GlyphIndex(int codepoint)
    {
        int i = Lookup(codepoint);
        return i >= 0 ? i : _fallback;
    }

    /// <summary>
    /// The unsigned compare also rejects negative indices: -1 becomes 4294967295, giving 0.
    /// </summary>
    public float Advance(int glyphIndex) => (uint)glyphIndex < (uint)Advances.Length ? Advances[glyphIndex] : 0f;

    private int Lookup(int codepoint) =>
        (uint)codepoint < DirectRange ? _direct[codepoint] : _beyond.TryGetValue(codepoint, out int i) ? i : -1;
}
