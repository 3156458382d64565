namespace Desktop.Art;

/// <summary>Where one sprite sits: page number and its pixel rectangle on that page.</summary>
internal readonly record struct AtlasSlot(string Name, int Page, int X, int Y, int Width, int Height);

/// <summary>
/// Shelf packing of sprites onto fixed-size pages, tallest first. Slots start on multiples of four and are kept
/// <c>padding</c> pixels apart, so the first mipmap levels do not mix neighbours.
/// </summary>
internal static class AtlasLayout
{
    public static List<AtlasSlot> Pack(IEnumerable<(string Name, int Width, int Height)> sprites, int pageWidth, int pageHeight, int padding)
    {
        var slots = new List<AtlasSlot>();
        int page = 0, x = 0, y = 0, shelf = 0;
        foreach (var (name, w, h) in sprites.OrderByDescending(s => s.Height).ThenByDescending(s => s.Width).ThenBy(s => s.Name, StringComparer.Ordinal))
        {
            if (w <= 0 || h <= 0) throw new ArgumentException($"sprite '{name}' has no size ({w}x{h})");
            if (w > pageWidth || h > pageHeight)
                throw new ArgumentException($"sprite '{name}' ({w}x{h}) is larger than an atlas page ({pageWidth}x{pageHeight})");
            if (x + w > pageWidth)
            {
                x = 0;
                y = Align(y + shelf + padding);
                shelf = 0;
            }
            if (y + h > pageHeight)
            {
                page++;
                x = y = shelf = 0;
            }
            slots.Add(new AtlasSlot(name, page, x, y, w, h));
            x = Align(x + w + padding);
            shelf = Math.Max(shelf, h);
        }
        return slots;
    }

    private static int Align(int v) => (v + 3) & ~3;
}
