/*
 * Checks how TextLayout breaks text into lines, places glyphs and decides when to lay out again.
 * The tests use a fake font whose glyphs are all 10 wide at size 10, so expected widths and
 * positions can be worked out by counting characters. Most tests go through Lay, which runs one
 * Update on a fresh layout, and then read its Lines or Glyphs. The last test instead keeps one
 * layout across several Update calls, because the result it checks depends on the previous inputs.
 */
using System.Numerics;
using Platform.UI;

namespace Desktop.Tests;

public class RenderTextLayoutTests
{
    /// <summary>Every glyph, space included, is as wide as the font is tall; glyph index = codepoint.</summary>
    private sealed class MonoFont : IGlyphMetrics
    {
        public float BaseSize => 10f;
        public int GlyphIndex(int codepoint) => codepoint;
        public float Advance(int glyphIndex) => 10f;
    }

    private static readonly MonoFont Mono = new();

    /// <summary>
    /// The font size passed equals the font's BaseSize, so advances stay unscaled and a line's
    /// width is 10 times its counted characters.
    /// </summary>
    private static TextLayout Lay(string text, float width, bool wrap = true, TextAlignment alignment = TextAlignment.TopLeft, float height = 100f)
    {
        var layout = new TextLayout();
        layout.Update(text, Mono, 10f, new Vector2(width, height), alignment, wrap);
        return layout;
    }

    /// <summary>
    /// Writes each line as its slice of the text and its width, joined by bars. End is exclusive,
    /// and the slice can hold more than the width counts: "ab :20" keeps a trailing space that adds
    /// nothing to the 20.
    /// </summary>
    private static string LinesOf(string text, TextLayout layout)
    {
        var parts = new List<string>();
        foreach (var line in layout.Lines) parts.Add($"{text[line.Start..line.End]}:{line.Width}");
        return string.Join("|", parts);
    }

    [Theory]
    [InlineData("hello world", 200f, true, "hello world:110")]
    [InlineData("hello world", 80f, true, "hello:50|world:50")]
    [InlineData("hello world", 50f, true, "hello:50|world:50")] // a line that fits exactly stays whole
    [InlineData("hello world", 49f, true, "hell:40|o:10|worl:40|d:10")]
    [InlineData("abcdefghij", 35f, true, "abc:30|def:30|ghi:30|j:10")] // a word wider than the box is split
    [InlineData("ab  cd", 45f, true, "ab :20|cd:20")] // trailing spaces take no width
    [InlineData("one two three", 90f, true, "one two:70|three:50")]
    [InlineData("one\ntwo", 1000f, true, "one:30|two:30")]
    [InlineData("one\n\ntwo", 1000f, true, "one:30|:0|two:30")]
    [InlineData("hello world", 20f, false, "hello world:110")]
    [InlineData("", 100f, true, ":0")]
    public void WrapsAtSpacesWithinTheWidth(string text, float width, bool wrap, string expected)
    {
        Assert.Equal(expected, LinesOf(text, Lay(text, width, wrap)));
    }

    [Fact]
    public void SpacesAndBreaksTakeRoomButGetNoQuads()
    {
        var layout = Lay("a b\nc", 1000f);

        var xs = new List<(int, float, float)>();
        foreach (var g in layout.Glyphs) xs.Add((g.Glyph, g.X, g.Y));
        // The space yields no glyph but still advances the pen by 10, which puts 'b' at 20 rather
        // than 10. The break returns X to 0 and moves Y down one line pitch.
        Assert.Equal(new[] { ('a', 0f, 0f), ('b', 20f, 0f), ('c', 0f, 10f * TextLayout.LineSpacing) }.Select(t => ((int)t.Item1, t.Item2, t.Item3)), xs);
    }

    public static TheoryData<TextAlignment, float, float> Alignments => new()
    {
        // "ab" is 20 wide and 10 tall in a 100 x 50 box: first glyph's pen position
        { TextAlignment.TopLeft, 0f, 0f },
        { TextAlignment.TopCenter, 40f, 0f },
        { TextAlignment.TopRight, 80f, 0f },
        { TextAlignment.MiddleLeft, 0f, 20f },
        { TextAlignment.MiddleCenter, 40f, 20f },
        { TextAlignment.MiddleRight, 80f, 20f },
        { TextAlignment.BottomLeft, 0f, 40f },
        { TextAlignment.BottomCenter, 40f, 40f },
        { TextAlignment.BottomRight, 80f, 40f },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void AlignsTheTextInItsBox(TextAlignment alignment, float x, float y)
    {
        var first = Lay("ab", 100f, alignment: alignment, height: 50f).Glyphs[0];
        Assert.Equal(x, first.X, 3);
        Assert.Equal(y, first.Y, 3);
    }

    [Fact]
    public void AlignsEachLineOnItsOwnAndCentresTheBlock()
    {
        var layout = Lay("abcd\nab", 100f, alignment: TextAlignment.MiddleCenter, height: 50f);

        float pitch = 10f * TextLayout.LineSpacing;
        // The block is one 10-high line plus one pitch, so no extra spacing counts below the last
        // line.
        float top = (50f - (10f + pitch)) / 2f;
        Assert.Equal(30f, layout.Glyphs[0].X, 3);
        Assert.Equal(top, layout.Glyphs[0].Y, 3);
        // Index 4 is the second line's 'a', as the break has no glyph. Its line is 20 wide and
        // starts at (100 - 20) / 2 = 40, while the 40-wide first line starts at 30.
        Assert.Equal(40f, layout.Glyphs[4].X, 3);
        Assert.Equal(top + pitch, layout.Glyphs[4].Y, 3);
    }

    [Fact]
    public void LaysOutAgainOnlyWhenAnInputChanges()
    {
        var layout = new TextLayout();
        var box = new Vector2(100f, 50f);
        Assert.True(layout.Update("12", Mono, 10f, box, TextAlignment.MiddleCenter, true));
        Assert.False(layout.Update(string.Concat("1", "2"), Mono, 10f, box, TextAlignment.MiddleCenter, true)); // equal text, another string

        Assert.True(layout.Update("123", Mono, 10f, box, TextAlignment.MiddleCenter, true));
        Assert.Equal(3, layout.Glyphs.Length);
        // Only the box changes here: 20 holds two glyphs, giving "12" and "3".
        Assert.True(layout.Update("123", Mono, 10f, new Vector2(20f, 50f), TextAlignment.MiddleCenter, true));
        Assert.Equal(2, layout.Lines.Length);
        // Doubling the font size makes each glyph 20 wide, so the same box takes one per line.
        Assert.True(layout.Update("123", Mono, 20f, new Vector2(20f, 50f), TextAlignment.MiddleCenter, true));
        Assert.Equal(3, layout.Lines.Length);
    }
}
