using System.Numerics;
using Platform.UI;

namespace Desktop;

/// <summary>What text layout needs to know of a font: glyphs by codepoint and their advances at the base size.</summary>
internal interface IGlyphMetrics
{
    float BaseSize { get; }
    /// <summary>The glyph drawn for a codepoint (a replacement glyph when the font lacks it).</summary>
    int GlyphIndex(int codepoint);
    float Advance(int glyphIndex);
}

/// <summary>A glyph's pen position: x along the line, y the top of its line box; layout units from the rectangle's top left, y down.</summary>
internal struct PlacedGlyph
{
    public int Glyph;
    public float X;
    public float Y;
}

internal struct TextLine
{
    public int Start;
    public int End;
    public float Width;
}

/// <summary>
/// Lines and glyph positions of one text in its rectangle: wrapped at spaces (a word wider than the rectangle
/// is split between letters), explicit line breaks kept, each line aligned on its own, the block aligned
/// vertically. A text that may shrink (<see cref="Text.MinFontSize"/>) and does not fit its rectangle at its
/// size is laid out at the largest size down to that floor at which it does. Recomputed only when an input
/// changes, into arrays that are kept, so a steady text costs nothing per frame.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Line pitch as a multiple of the font size.</summary>
    public const float LineSpacing = 1.12f;

    private string? _text;
    private IGlyphMetrics? _metrics;
    private float _askedSize, _minSize, _fontSize, _width, _height;
    private TextAlignment _alignment;
    private bool _wrap;

    // Most labels fit, so a layout handed from one text to another seldom has to grow.
    private const int InitialCapacity = 64;
    private int[] _codepoints = new int[InitialCapacity];
    private int[] _glyphOf = new int[InitialCapacity];
    private float[] _advance = new float[InitialCapacity];
    private int _count;
    private TextLine[] _lines = new TextLine[4];
    private int _lineCount;
    private PlacedGlyph[] _placed = new PlacedGlyph[InitialCapacity];
    private int _placedCount;
    private bool _splitsWord;

    /// <summary>Kept by the renderer to find layouts it no longer needs.</summary>
    public long LastDrawnFrame { get; set; }

    /// <summary>The size the text is laid out at: its own, or less where it had to shrink to fit.</summary>
    public float FontSize => _fontSize;
    /// <summary>Every line within the rectangle's width, the block within its height, and no word split between letters.</summary>
    public bool Fits { get; private set; }
    /// <summary>A word wider than the rectangle had to be broken between letters.</summary>
    public bool SplitsWord => _splitsWord;
    /// <summary>From the top of the first line box to the bottom of the last, in layout units.</summary>
    public float BlockHeight => _fontSize + (_lineCount - 1) * _fontSize * LineSpacing;
    /// <summary>Characters the kept arrays hold without growing.</summary>
    public int Capacity => _codepoints.Length;
    public ReadOnlySpan<TextLine> Lines => _lines.AsSpan(0, _lineCount);
    /// <summary>Visible glyphs only: spaces and line breaks take room but are not listed.</summary>
    public ReadOnlySpan<PlacedGlyph> Glyphs => _placed.AsSpan(0, _placedCount);

    /// <summary>Lays out <paramref name="text"/> in its rectangle by the rules the renderer draws it with.</summary>
    public bool Update(Text text, IGlyphMetrics metrics, Vector2 rectSize) =>
        Update(text.Value, metrics, text.FontSize, rectSize, text.Alignment, text.WordWrap, text.MinFontSize);

    /// <summary>Lays the text out unless nothing changed since the last call; true when it did the work.</summary>
    public bool Update(string text, IGlyphMetrics metrics, float fontSize, Vector2 rectSize, TextAlignment alignment, bool wordWrap,
        float minFontSize = 0f)
    {
        if (ReferenceEquals(metrics, _metrics) && fontSize == _askedSize && minFontSize == _minSize && rectSize.X == _width && rectSize.Y == _height
            && alignment == _alignment && wordWrap == _wrap && string.Equals(text, _text, StringComparison.Ordinal))
            return false;
        _text = text;
        _metrics = metrics;
        _askedSize = fontSize;
        _minSize = minFontSize;
        _width = rectSize.X;
        _height = rectSize.Y;
        _alignment = alignment;
        _wrap = wordWrap;
        Decode(text, metrics);
        if (!LayOutAt(fontSize) && minFontSize > 0f && minFontSize < fontSize)
        {
            // Advances grow with the size, so fitting is monotonic: halve the gap a few times, then keep the
            // largest size that fitted (the floor when none did). Only a changed text pays for it.
            float lo = minFontSize, hi = fontSize;
            bool any = LayOutAt(lo);
            if (any)
            {
                for (int i = 0; i < 10 && hi - lo > fontSize * 0.005f; i++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (LayOutAt(mid)) lo = mid; else hi = mid;
                }
            }
            LayOutAt(lo);
        }
        Place();
        return true;
    }

    /// <summary>Breaks the decoded text into lines at <paramref name="size"/>; true when it fits the rectangle.</summary>
    private bool LayOutAt(float size)
    {
        _fontSize = size;
        BreakLines();
        float slack = size * 0.01f;
        bool fits = !_splitsWord && BlockHeight <= _height + slack;
        for (int l = 0; fits && l < _lineCount; l++) fits = _lines[l].Width <= _width + slack;
        Fits = fits;
        return fits;
    }

    /// <summary>Glyphs and their advances per unit of font size, so one decoding serves every size tried.</summary>
    private void Decode(string text, IGlyphMetrics metrics)
    {
        if (_codepoints.Length < text.Length)
        {
            int size = Math.Max(text.Length, _codepoints.Length * 2);
            _codepoints = new int[size];
            _glyphOf = new int[size];
            _advance = new float[size];
            _placed = new PlacedGlyph[size];
        }
        float scale = metrics.BaseSize > 0f ? 1f / metrics.BaseSize : 0f;
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            _codepoints[n] = cp;
            if (cp == '\n')
            {
                _glyphOf[n] = -1;
                _advance[n] = 0f;
            }
            else
            {
                int g = metrics.GlyphIndex(cp);
                _glyphOf[n] = g;
                _advance[n] = metrics.Advance(g) * scale;
            }
            n++;
        }
        _count = n;
    }

    private void BreakLines()
    {
        _lineCount = 0;
        _splitsWord = false;
        float size = _fontSize;
        int start = 0, lastSpace = -1;
        float x = 0f;
        float limit = _width + _fontSize * 0.01f; // rounding slack: a line that fits exactly must not wrap
        for (int i = 0; i < _count; i++)
        {
            int cp = _codepoints[i];
            if (cp == '\n')
            {
                AddLine(start, i);
                start = i + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }
            if (cp == ' ')
            {
                lastSpace = i;
                x += _advance[i] * size;
                continue;
            }
            if (_wrap && i > start && x + _advance[i] * size > limit)
            {
                if (lastSpace >= start)
                {
                    AddLine(start, lastSpace);
                    start = lastSpace + 1;
                }
                else
                {
                    AddLine(start, i);
                    start = i;
                    _splitsWord = true;
                }
                lastSpace = -1;
                x = 0f;
                for (int k = start; k < i; k++) x += _advance[k] * size;
            }
            x += _advance[i] * size;
        }
        AddLine(start, _count);
    }

    private void AddLine(int start, int end)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        int visibleEnd = end;
        while (visibleEnd > start && _codepoints[visibleEnd - 1] == ' ') visibleEnd--;
        float width = 0f;
        for (int k = start; k < visibleEnd; k++) width += _advance[k];
        width *= _fontSize;
        _lines[_lineCount++] = new TextLine { Start = start, End = end, Width = width };
    }

    private void Place()
    {
        _placedCount = 0;
        int column = (int)_alignment % 3, row = (int)_alignment / 3;
        float pitch = _fontSize * LineSpacing;
        float blockHeight = _fontSize + (_lineCount - 1) * pitch;
        float top = row switch { 0 => 0f, 1 => (_height - blockHeight) * 0.5f, _ => _height - blockHeight };
        for (int l = 0; l < _lineCount; l++)
        {
            var line = _lines[l];
            float x = column switch { 0 => 0f, 1 => (_width - line.Width) * 0.5f, _ => _width - line.Width };
            float y = top + l * pitch;
            for (int k = line.Start; k < line.End; k++)
            {
                int cp = _codepoints[k];
                if (cp != ' ' && cp != '\n' && cp != '\t')
                    _placed[_placedCount++] = new PlacedGlyph { Glyph = _glyphOf[k], X = x, Y = y };
                x += _advance[k] * _fontSize;
            }
        }
    }
}
