using System.Numerics;
using Desktop.Art;
using Game.Scripts.Core;
using Platform.Content;
using Platform.Languages;
using Raylib_cs;

namespace Desktop.Tests.Art;

/// <summary>The interface fonts' glyph pages: packed tight, drawn as white coverage, holding every shipped language.</summary>
[Collection(GlCollection.Name)]
public class UiFontTests
{
    private readonly AtlasFixture _f;

    public UiFontTests(AtlasFixture fixture) => _f = fixture;

    private SpriteAtlas Atlas()
    {
        Skip.If(_f.Atlas is null, "needs an X display (run under xvfb-run)");
        return _f.Atlas!;
    }

    public static TheoryData<string, (int Width, int Height)[]> GlyphSets => new()
    {
        { "one glyph", [(10, 10)] },
        { "a space of no width among letters", [(0, 0), (40, 70), (55, 96), (31, 50)] },
        { "a glyph as wide as the first page", [(64, 20), (3, 3)] },
        { "many glyphs of mixed sizes", Enumerable.Range(0, 300).Select(i => (5 + i * 37 % 90, 10 + i * 53 % 110)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(GlyphSets))]
    public void PackedGlyphsStayOnTheirPageWithTheirPaddingClear(string fixture, (int Width, int Height)[] glyphs)
    {
        const int Pad = UiFontImage.GlyphPadding;
        var (width, height, places) = UiFontImage.Pack(glyphs, Pad);

        Assert.True(width >= 64 && (width & (width - 1)) == 0, $"{fixture}: width {width} is not a power of two");
        Assert.True(height % 4 == 0, $"{fixture}: height {height}");
        // Tight: no more than twice the glyphs' padded area (a power-of-two square was up to four times it).
        long area = glyphs.Sum(g => (long)(g.Width + 2 * Pad) * (g.Height + 2 * Pad));
        Assert.True((long)width * height <= Math.Max(2 * area, 64L * 64), $"{fixture}: {width}x{height} for {area} px of glyphs");
        var boxes = glyphs.Select((g, i) => (X0: places[i].X - Pad, Y0: places[i].Y - Pad, X1: places[i].X + g.Width + Pad, Y1: places[i].Y + g.Height + Pad)).ToList();
        foreach (var b in boxes) Assert.True(b.X0 >= 0 && b.Y0 >= 0 && b.X1 <= width && b.Y1 <= height, $"{fixture}: {b} leaves the {width}x{height} page");
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                Assert.False(a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1, $"{fixture}: glyphs {i} and {j} share their padding");
            }
    }

    /// <summary>
    /// The player switches language while the game runs: every character of the new language's texts has a glyph in
    /// both interface fonts, and each draws as white ink on clear ground (a page of one channel shown wrongly draws
    /// red, or solid boxes).
    /// </summary>
    [SkippableFact]
    public void AfterASwitchOfLanguageEveryCharacterOfItsTextsDrawsInBothFonts()
    {
        var atlas = Atlas();
        var content = GameContent.Load(new ContentStore(Path.Combine(AppContext.BaseDirectory, "content")));
        var texts = new Localizer(content.Strings);
        Assert.True(texts.Languages.Count >= 4, "the shipped languages");
        foreach (var table in texts.Languages)
        {
            Assert.True(texts.Use(table.Code));
            var characters = table.Texts.Keys.Select(texts.Get)
                .Concat(content.Levels.Select(l => texts.Authored(TextKeys.LevelTitle(l.ResourcePath), l.File.Title ?? "")))
                .SelectMany(t => t.EnumerateRunes()).Select(r => r.Value).Where(cp => !char.IsWhiteSpace((char)cp) || cp > char.MaxValue)
                .Distinct().Order().ToArray();
            foreach (var font in new[] { atlas.Font, atlas.RegularFont })
            {
                var face = new FontFace(font);
                int fallback = face.GlyphIndex('?');
                var missing = characters.Where(cp => cp != '?' && face.GlyphIndex(cp) == fallback).Select(cp => char.ConvertFromUtf32(cp)).ToList();
                Assert.True(missing.Count == 0, $"{table.Code}: no glyph for {string.Join(" ", missing)}");
                var inkless = _f.Window.Run(() => WithoutWhiteInk(font, face, characters));
                Assert.True(inkless.Count == 0, $"{table.Code}: {string.Join(" ", inkless)} drew no white ink on clear ground");
            }
        }
    }

    /// <summary>
    /// The characters that, drawn white at the font's own size one to a cell over black, leave no white pixel, take
    /// a colour, or light the clear padding round their glyph (a page whose coverage is not read as alpha draws boxes).
    /// </summary>
    private static unsafe List<string> WithoutWhiteInk(Font font, FontFace face, int[] characters)
    {
        const int Cell = 128, Columns = 16, At = 12;
        int rows = (characters.Length + Columns - 1) / Columns;
        var target = Raylib.LoadRenderTexture(Cell * Columns, Cell * rows);
        var bad = new List<string>();
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            for (int i = 0; i < characters.Length; i++)
                Raylib.DrawTextCodepoint(font, characters[i], new Vector2(i % Columns * Cell + At, i / Columns * Cell + At), face.BaseSize, Color.White);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var px = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            for (int i = 0; i < characters.Length; i++)
            {
                int x0 = i % Columns * Cell, y0 = i / Columns * Cell;
                bool white = false, tinted = false;
                for (int y = y0; y < y0 + Cell; y++)
                    for (int x = x0; x < x0 + Cell; x++)
                    {
                        int at = (y * image.Width + x) * 4;
                        byte r = px[at], g = px[at + 1], b = px[at + 2];
                        white |= r > 200 && g > 200 && b > 200;
                        tinted |= Math.Abs(r - g) > 8 || Math.Abs(g - b) > 8;
                    }
                // Just inside the top left of the glyph's padded box: clear padding, so the ground shows.
                int glyph = face.GlyphIndex(characters[i]);
                int cx = x0 + At + (int)face.OffsetX[glyph] - face.Padding + 1, cy = y0 + At + (int)face.OffsetY[glyph] - face.Padding + 1;
                bool padLit = px[(cy * image.Width + cx) * 4] > 8;
                if (!white || tinted || padLit) bad.Add(char.ConvertFromUtf32(characters[i]));
            }
            Raylib.UnloadImage(image);
        }
        finally { Raylib.UnloadRenderTexture(target); }
        return bad;
    }
}
