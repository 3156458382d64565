/*
 * Checks the sprite catalogue from two sides: names that content files and game code ask for must
 * resolve through ArtCatalog.Find, and entries must keep the size, naming and opacity that drawing
 * relies on. The wanted names come from JSON under the test output's content folder, walked by
 * StringsUnder and collected by Named, plus the hand-kept CodeNames list. The opacity test draws
 * on an in-memory ArtCanvas, so it opens no window.
 */
using System.Text.Json;
using Desktop.Art;

namespace Desktop.Tests.Art;

public class ArtCatalogTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    // Sprites the game code asks for by name (not in any content file).
    private static readonly string[] CodeNames =
    [
        "button", "panel", "pill", "bar_back", "bar_fill", "coin", "count_badge", "help_arrow", "swipe_hand",
        "logo", "loading_background", "track", "card_back",
    ];

    /// <summary>
    /// Walks depth first and yields string values whose property name passes the key.
    /// {"a":{"sprite":"x"}} gives "x" for the key "sprite", while a string directly inside an array
    /// has no name and is passed over.
    /// </summary>
    private static IEnumerable<string> StringsUnder(JsonElement e, Func<string, bool> key)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String && key(p.Name)) yield return p.Value.GetString()!;
                    foreach (var s in StringsUnder(p.Value, key)) yield return s;
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    foreach (var s in StringsUnder(item, key)) yield return s;
                break;
        }
    }

    private static List<string> Named(string file, Func<string, bool> key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // StringsUnder is lazy, so the list must be filled before the document is disposed.
        return StringsUnder(doc.RootElement, key).ToList();
    }

    [Fact]
    public void HasEverySpriteTheShippedContentAndTheGameAskFor()
    {
        var faces = Named(Path.Combine(Content, "Defs", "DefsFacade.json"), k => k == "sprite");
        var rewards = Directory.GetFiles(Path.Combine(Content, "Cycles"), "*.json")
            .SelectMany(f => Named(f, k => k.EndsWith("Reward", StringComparison.Ordinal))).ToList();
        // Without this floor, a renamed property would leave nothing to look up and the test would
        // pass.
        Assert.True(faces.Count >= 55, $"only {faces.Count} face sprites read: has the catalogue file moved?");
        Assert.NotEmpty(rewards);

        var missing = faces.Concat(rewards).Concat(CodeNames).Distinct().Where(n => ArtCatalog.Find(n) is null).ToList();
        Assert.True(missing.Count == 0, "no art for: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Find must answer null, not throw. "Card_red_7" differs from a drawn name only in case, so
    /// lookup has to be case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("card_purple_3")]
    [InlineData("Card_red_7")]
    [InlineData("card_red_plus4")] // only black cards make players pick up four
    [InlineData("")]
    public void RefusesNamesItDoesNotDraw(string name) => Assert.Null(ArtCatalog.Find(name));

    [Fact]
    public void CardSpritesAreCardSizedAndDrawnFromTheirName()
    {
        foreach (var e in ArtCatalog.Cards)
        {
            Assert.Equal((CardArt.Width, CardArt.Height), (e.Width, e.Height));
            Assert.True(e.Name == ArtCatalog.CardBack || e.Name.StartsWith(ArtCatalog.SleevePrefix, StringComparison.Ordinal) || CardFace.For(e.Name) is not null, e.Name);
        }
    }

    /// <summary>A sprite said to be opaque is drawn unblended on a surface: one see-through pixel would show what is behind.</summary>
    [Fact]
    public void SpritesSaidToBeOpaqueHaveNoSeeThroughPixel()
    {
        Assert.NotEmpty(ArtCatalog.Opaque);
        // Code points 32 to 126, printable ASCII.
        var font = GlyphFont.Load(Path.Combine(Content, "Fonts", "DejaVuSans-Bold.ttf"), 64, Enumerable.Range(32, 95));
        foreach (var name in ArtCatalog.Opaque)
        {
            var entry = ArtCatalog.Find(name);
            Assert.True(entry != null, $"'{name}' is not in the catalogue");
            var canvas = new ArtCanvas(entry.Width, entry.Height);
            entry.Draw(canvas, font);
            // W is alpha; the limit leaves room for float rounding, as 0.999 × 255 ≈ 254.7 still
            // rounds to 255.
            for (int y = 0; y < entry.Height; y++)
                for (int x = 0; x < entry.Width; x++)
                    Assert.True(canvas[x, y].W >= 0.999f, $"'{name}' is see-through at ({x}, {y}): alpha {canvas[x, y].W}");
        }
    }
}
