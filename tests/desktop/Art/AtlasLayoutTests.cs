/*
 * Checks how AtlasLayout.Pack places sprites on pages: each one once, at its own size, inside the
 * page, aligned to 4 pixels and apart from its neighbours. It also checks that all the cards share
 * one page and that a sprite too big for a page is refused.
 */
using Desktop.Art;

namespace Desktop.Tests.Art;

public class AtlasLayoutTests
{
    /// <summary>
    /// Slots clash only on the same page and when closer than gap on both axes. With gap 7, a slot
    /// ending at x = 40 clashes with one starting at 46 but not at 47.
    /// </summary>
    private static bool Overlap(AtlasSlot a, AtlasSlot b, int gap) =>
        a.Page == b.Page && a.X < b.X + b.Width + gap && b.X < a.X + a.Width + gap && a.Y < b.Y + b.Height + gap && b.Y < a.Y + a.Height + gap;

    [Fact]
    public void SlotsStayOnTheirPageApartAndAligned()
    {
        // The added sizes are not all multiples of 4, so alignment cannot come from the sprite
        // sizes alone.
        List<(string Name, int Width, int Height)> sprites =
            [.. ArtCatalog.All.Where(e => e.Sheet == ArtSheet.Interface).Select(e => (e.Name, e.Width, e.Height)), ("odd_a", 37, 13), ("odd_b", 101, 99), ("odd_c", 3, 250)];
        var slots = AtlasLayout.Pack(sprites, 1024, 1024, padding: 8);

        // Comparing sorted names catches a sprite left out as well as one placed twice.
        Assert.Equal(sprites.Select(s => s.Name).Order(), slots.Select(s => s.Name).Order());
        Assert.True(slots.Max(s => s.Page) >= 1, "fixture should overflow the first page");
        foreach (var s in slots)
        {
            var wanted = sprites.Single(x => x.Name == s.Name);
            Assert.Equal((wanted.Width, wanted.Height), (s.Width, s.Height));
            Assert.True(s.X >= 0 && s.Y >= 0 && s.X + s.Width <= 1024 && s.Y + s.Height <= 1024, $"{s} leaves the page");
            Assert.True(s.X % 4 == 0 && s.Y % 4 == 0, $"{s} is not aligned");
        }
        for (int i = 0; i < slots.Count; i++)
            for (int j = i + 1; j < slots.Count; j++)
                Assert.False(Overlap(slots[i], slots[j], 8 - 1), $"{slots[i]} and {slots[j]} are closer than the padding");
    }

    [Fact]
    public void AllCardsFitOnOnePage()
    {
        var slots = AtlasLayout.Pack(ArtCatalog.Cards.Select(e => (e.Name, e.Width, e.Height)), 4096, 2048, padding: 8);
        Assert.All(slots, s => Assert.Equal(0, s.Page));
    }

    [Fact]
    public void ASpriteLargerThanAPageIsRefusedByName()
    {
        var e = Assert.Throws<ArgumentException>(() => AtlasLayout.Pack([("small", 10, 10), ("huge", 300, 20)], 256, 256, 4));
        Assert.Contains("'huge'", e.Message);
    }
}
