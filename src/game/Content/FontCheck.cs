using System.Buffers.Binary;

namespace Game.Scripts.Core;

/// <summary>
/// Whether a font file is a TrueType font the game's rasteriser can read safely. The rasteriser trusts every
/// offset in the file, so a damaged or foreign file would crash the window: every table it reads, every glyph's
/// place and every glyph's outline is checked to lie inside the file before it is handed on.
/// </summary>
internal static class FontCheck
{
    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp"];

    /// <summary>What is wrong with the font, in words, or null when it is sound.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "it is too short to be a font";
        uint version = U32(font, 0);
        if (version is not (0x00010000 or 0x74727565)) return "it is not a TrueType font (a .ttf file)";
        int tables = U16(font, 4);
        if (tables is 0 or > 64 || 12 + 16 * tables > font.Length) return "its table directory is damaged";
        var found = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            int at = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(font.Slice(at, 4));
            long offset = U32(font, at + 8), length = U32(font, at + 12);
            if (offset + length > font.Length) return $"its '{tag}' table lies past the end of the file";
            found[tag] = ((int)offset, (int)length);
        }
        foreach (var tag in Required)
            if (!found.ContainsKey(tag)) return $"it has no '{tag}' table";
        var head = Table(font, found["head"]);
        if (head.Length < 54 || U32(head, 12) != 0x5F0F3CF5) return "its 'head' table is damaged";
        int locaFormat = U16(head, 50);
        if (locaFormat > 1) return "its 'head' table names an unknown glyph index format";
        var maxp = Table(font, found["maxp"]);
        if (maxp.Length < 6) return "its 'maxp' table is damaged";
        int glyphs = U16(maxp, 4);
        if (glyphs == 0) return "it has no glyphs";
        var hhea = Table(font, found["hhea"]);
        if (hhea.Length < 36) return "its 'hhea' table is damaged";
        int metrics = U16(hhea, 34);
        if (metrics == 0 || metrics > glyphs || found["hmtx"].Length < 4L * metrics + 2L * (glyphs - metrics)) return "its 'hmtx' table is damaged";
        if (CmapProblem(Table(font, found["cmap"])) is { } cmap) return cmap;

        var loca = Table(font, found["loca"]);
        var glyf = Table(font, found["glyf"]);
        int entry = locaFormat == 0 ? 2 : 4;
        if (loca.Length < (long)(glyphs + 1) * entry) return "its 'loca' table is damaged";
        for (int g = 0; g < glyphs; g++)
        {
            long start = Place(loca, locaFormat, g), end = Place(loca, locaFormat, g + 1);
            if (start > end || end > glyf.Length) return $"glyph {g} lies outside its 'glyf' table";
            if (end > start && !GlyphFits(glyf.Slice((int)start, (int)(end - start)), glyphs)) return $"glyph {g} is damaged";
        }
        return null;
    }

    /// <summary>
    /// The characters the font draws: those its Unicode character map gives a glyph. Call on a font
    /// <see cref="Problem"/> passed; an empty set when it has no map the game reads.
    /// </summary>
    public static HashSet<int> Codepoints(ReadOnlySpan<byte> font)
    {
        var found = new HashSet<int>();
        var cmap = FindTable(font, "cmap");
        if (cmap.Length < 4) return found;
        // The fullest map: a 32-bit one (format 12) where there is one, else the 16-bit one (format 4).
        int best = -1, bestFormat = 0;
        for (int i = 0, count = U16(cmap, 2); i < count && 12 + 8 * i <= cmap.Length; i++)
        {
            int platform = U16(cmap, 4 + 8 * i), encoding = U16(cmap, 6 + 8 * i);
            long offset = U32(cmap, 8 + 8 * i);
            if (offset + 4 > cmap.Length || !IsUnicode(platform, encoding)) continue;
            int format = U16(cmap, (int)offset);
            if (format is 4 or 12 && format > bestFormat) (best, bestFormat) = ((int)offset, format);
        }
        if (best < 0) return found;
        var sub = cmap[best..];
        if (bestFormat == 12)
        {
            long groups = U32(sub, 12);
            for (long g = 0; g < groups && 16 + 12 * (g + 1) <= sub.Length; g++)
            {
                int at = (int)(16 + 12 * g);
                long start = U32(sub, at), end = Math.Min(U32(sub, at + 4), 0x10FFFF);
                uint glyph = U32(sub, at + 8);
                for (long c = start; c <= end; c++)
                    if (glyph + (c - start) != 0) found.Add((int)c);
            }
            return found;
        }
        int segments = U16(sub, 6) / 2;
        int ends = 14, starts = 16 + 2 * segments, deltas = 16 + 4 * segments, ranges = 16 + 6 * segments;
        for (int seg = 0; seg < segments; seg++)
        {
            int end = U16(sub, ends + 2 * seg), start = U16(sub, starts + 2 * seg);
            int delta = U16(sub, deltas + 2 * seg), range = U16(sub, ranges + 2 * seg);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = ranges + 2 * seg + range + 2 * (c - start);
                    glyph = U16(sub, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) found.Add(c);
            }
        }
        return found;
    }

    private static string? CmapProblem(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "its 'cmap' table is damaged";
        int count = U16(cmap, 2);
        if (4 + 8L * count > cmap.Length) return "its 'cmap' table is damaged";
        bool usable = false;
        for (int i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + 8 * i), encoding = U16(cmap, 6 + 8 * i);
            long offset = U32(cmap, 8 + 8 * i);
            if (offset + 4 > cmap.Length) return "its 'cmap' table points past its end";
            int format = U16(cmap, (int)offset);
            long length = format >= 8 ? (offset + 8 <= cmap.Length ? U32(cmap, (int)offset + 4) : long.MaxValue) : U16(cmap, (int)offset + 2);
            if (offset + length > cmap.Length) return "its 'cmap' table points past its end";
            var sub = cmap.Slice((int)offset, (int)length);
            if (format == 4 && (sub.Length < 14 || 16 + 8L * (U16(sub, 6) / 2) > sub.Length)) return "its character map is damaged";
            if (format == 12 && (sub.Length < 16 || 16 + 12L * U32(sub, 12) > sub.Length)) return "its character map is damaged";
            usable |= IsUnicode(platform, encoding) && format is 4 or 12;
        }
        return usable ? null : "it has no Unicode character map";
    }

    /// <summary>A character map the game reads: Unicode, or Windows' Unicode (BMP or full).</summary>
    private static bool IsUnicode(int platform, int encoding) => platform == 0 || (platform == 3 && encoding is 1 or 10);

    /// <summary>
    /// The table of that tag (the last listed, as <see cref="Problem"/> checks), or an empty span when the directory
    /// has none that lies inside the file.
    /// </summary>
    private static ReadOnlySpan<byte> FindTable(ReadOnlySpan<byte> font, string tag)
    {
        ReadOnlySpan<byte> table = default;
        for (int i = 0, tables = U16(font, 4); i < tables; i++)
        {
            int at = 12 + 16 * i;
            if (at + 16 > font.Length) break;
            if (System.Text.Encoding.ASCII.GetString(font.Slice(at, 4)) != tag) continue;
            long offset = U32(font, at + 8), length = U32(font, at + 12);
            if (offset + length <= font.Length) table = font.Slice((int)offset, (int)length);
        }
        return table;
    }

    /// <summary>A glyph's outline, as the rasteriser walks it, ends inside the glyph's own bytes.</summary>
    private static bool GlyphFits(ReadOnlySpan<byte> g, int glyphs)
    {
        if (g.Length < 10) return false;
        int contours = (short)U16(g, 0);
        int at = 10;
        if (contours >= 0)
        {
            if (at + 2L * contours + 2 > g.Length) return false;
            int points = contours == 0 ? 0 : U16(g, at + 2 * (contours - 1)) + 1;
            at += 2 * contours;
            at += 2 + U16(g, at);
            if (at > g.Length) return false;
            long xBytes = 0, yBytes = 0;
            for (int p = 0; p < points;)
            {
                if (at >= g.Length) return false;
                int flag = g[at++], repeat = 1;
                if ((flag & 8) != 0)
                {
                    if (at >= g.Length) return false;
                    repeat += g[at++];
                }
                xBytes += repeat * ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2);
                yBytes += repeat * ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
                p += repeat;
            }
            return at + xBytes + yBytes <= g.Length;
        }
        // A composite: parts naming other glyphs, each with its offsets and scale.
        while (true)
        {
            if (at + 4 > g.Length) return false;
            int flags = U16(g, at), part = U16(g, at + 2);
            if (part >= glyphs) return false;
            at += 4 + ((flags & 1) != 0 ? 4 : 2);
            at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            if (at > g.Length) return false;
            if ((flags & 0x20) == 0) return true;
        }
    }

    private static long Place(ReadOnlySpan<byte> loca, int format, int glyph) => format == 0 ? U16(loca, 2 * glyph) * 2L : U32(loca, 4 * glyph);
    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, (int Offset, int Length) t) => font.Slice(t.Offset, t.Length);
    private static int U16(ReadOnlySpan<byte> b, int at) => at + 2 <= b.Length ? BinaryPrimitives.ReadUInt16BigEndian(b[at..]) : 0;
    private static uint U32(ReadOnlySpan<byte> b, int at) => at + 4 <= b.Length ? BinaryPrimitives.ReadUInt32BigEndian(b[at..]) : 0;
}
