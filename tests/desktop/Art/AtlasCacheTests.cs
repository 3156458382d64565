using Desktop.Art;
using Platform;

namespace Desktop.Tests.Art;

/// <summary>The drawn atlas kept on disk: used only when it is whole and made by the same code and font.</summary>
public sealed class AtlasCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckdrift-atlas-cache").FullName;
    private readonly string _font = Path.Combine(AppContext.BaseDirectory, "content", "Fonts", SpriteAtlas.BoldFontFile);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly (int Width, int Height)[] Sizes = [(64, 32), (8, 8)];

    private string Saved() => Saved(Sizes);

    /// <summary>Pages of random pixels with their mipmaps, each page seeded by its index, saved under the key for <paramref name="sizes"/>.</summary>
    private string Saved(IReadOnlyList<(int Width, int Height)> sizes)
    {
        var key = AtlasCache.KeyFor(_font, sizes);
        string path = AtlasCache.PathFor(_dir, key);
        var pages = sizes.Select((s, i) => Page(s.Width, s.Height, seed: 7 + i)).ToList();
        try
        {
            AtlasCache.Save(path, key, pages);
            return path;
        }
        finally { foreach (var p in pages) p.Dispose(); }
    }

    internal static AtlasPage Page(int width, int height, int seed)
    {
        var page = new AtlasPage(width, height);
        // Only the full-size level is random, width * height * 4 bytes of it. BuildMipmaps then
        // derives the smaller levels, so it has to run after the fill.
        new Random(seed).NextBytes(page.Bytes[..(width * height * 4)]);
        page.BuildMipmaps();
        return page;
    }

    [Fact]
    public void WhatIsSavedReadsBackByteForByte()
    {
        string path = Saved();
        var log = new Log();
        using var cached = AtlasCache.TryLoad(path, AtlasCache.KeyFor(_font, Sizes), Sizes, log);
        Assert.NotNull(cached);

        for (int i = 0; i < Sizes.Length; i++)
        {
            // Page i was saved with seed 7 + i, so the same seed gives the expected bytes again,
            // mipmaps included.
            using var again = Page(Sizes[i].Width, Sizes[i].Height, seed: 7 + i);
            using var read = cached!.TryRead(i, log);
            Assert.NotNull(read);
            Assert.True(again.Bytes.SequenceEqual(read!.Bytes), $"page {i}");
        }
    }

    /// <summary>
    /// Strips put together again, each at its level, row and width, are the page: over hash chunks (a page past
    /// 4 MB), at an odd width, and with strips that end inside a row and run from one level into the next.
    /// </summary>
    [Theory]
    [InlineData(1100, 1000, CachedAtlas.StripBytes)]
    [InlineData(1100, 1000, 1_000_003)]
    [InlineData(300, 200, 1200)] // one row of the first level a strip
    [InlineData(300, 200, 1999)]
    public unsafe void StreamedStripsAreThePage(int width, int height, int stripBytes)
    {
        (int, int)[] sizes = [(8, 8), (width, height)];
        // The page under test is second, behind a small one, so streaming also has to find a page
        // that does not start the pixel data. Its index of 1 gives it seed 7 + 1 = 8.
        string path = Saved(sizes);
        using var expected = Page(width, height, seed: 8);
        var log = new Log();
        using var cached = AtlasCache.TryLoad(path, AtlasCache.KeyFor(_font, sizes), sizes, log);

        // Byte offset of each mipmap level within the page, every level following the one before.
        // For 300x200, level 1 starts at 300 * 200 * 4 = 240000 and level 2 at 240000 + 150 * 100
        // * 4 = 300000.
        var levelStart = new long[expected.Mipmaps];
        for (int level = 1; level < expected.Mipmaps; level++)
            levelStart[level] = levelStart[level - 1] + (long)Math.Max(1, width >> (level - 1)) * Math.Max(1, height >> (level - 1)) * 4;
        var rebuilt = new byte[expected.Length];
        // Counts the writes to each byte. Comparing pixels alone would not notice a strip
        // delivered twice.
        var times = new int[expected.Length];
        bool whole = cached!.TryStream(1, (level, y, w, rows, pixels) =>
        {
            // The sink gets whole rows of a single level, even where a strip of the file ends
            // inside a row or crosses into the next level.
            Assert.Equal(Math.Max(1, width >> level), w);
            Assert.InRange(y + rows, 1, Math.Max(1, height >> level));
            int at = (int)(levelStart[level] + (long)y * w * 4);
            new ReadOnlySpan<byte>((void*)pixels, rows * w * 4).CopyTo(rebuilt.AsSpan(at));
            for (int k = 0; k < rows * w * 4; k++) times[at + k]++;
        }, log, stripBytes: stripBytes);

        Assert.True(whole);
        Assert.All(times, t => Assert.Equal(1, t));
        Assert.True(expected.Bytes.SequenceEqual(rebuilt));
    }

    /// <summary>
    /// Pages streamed in turn, each naming the ones after it, whose first chunks then inflate ahead: every page
    /// still comes whole and matches its hash (a chunk taken for the wrong page would not).
    /// </summary>
    [Fact]
    public unsafe void PagesStreamedInTurnInflatingTheNextAheadComeWhole()
    {
        (int, int)[] sizes = [(1100, 1000), (700, 900), (8, 8)];
        string path = Saved(sizes);
        var log = new Log();
        using var cached = AtlasCache.TryLoad(path, AtlasCache.KeyFor(_font, sizes), sizes, log);
        cached!.InflateAhead([0, 1, 2]);
        for (int i = 0; i < sizes.Length; i++)
        {
            using var expected = Page(sizes[i].Item1, sizes[i].Item2, seed: 7 + i);
            var rebuilt = new List<byte>();
            bool whole = cached.TryStream(i, (level, y, w, rows, pixels) => rebuilt.AddRange(new ReadOnlySpan<byte>((void*)pixels, rows * w * 4)), log,
                then: Enumerable.Range(i + 1, sizes.Length - i - 1).ToList());
            Assert.True(whole, $"page {i}");
            Assert.True(expected.Bytes.SequenceEqual(rebuilt.ToArray()), $"page {i}");
        }
    }

    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "a byte flipped in the pixels", path => { var b = File.ReadAllBytes(path); b[^100] ^= 0x40; File.WriteAllBytes(path, b); } },
        { "cut short", path => { var b = File.ReadAllBytes(path); File.WriteAllBytes(path, b[..^1]); } },
        { "not a cache", path => File.WriteAllText(path, new string('x', (int)new FileInfo(path).Length)) },
        { "empty", path => File.WriteAllBytes(path, []) },
        // Odd files would hang the start (a pipe) or fill memory (a device, a huge file) if read.
        { "a named pipe", path => OddFile.Make("fifo", path) },
        { "a link to /dev/zero", path => OddFile.Make("/dev/zero", path) },
        { "an 8 GiB sparse file", path => OddFile.Make("sparse", path) },
        { "a folder", path => OddFile.Make("folder", path) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsNotUsedAndSaysWhy(string what, Action<string> damage)
    {
        string path = Saved();
        damage(path);
        var log = new Log();
        var lines = new List<string>();
        log.AddSink(e => lines.Add(e.Message));

        using var cached = AtlasCache.TryLoad(path, AtlasCache.KeyFor(_font, Sizes), Sizes, log);
        // Damage may be refused by TryLoad or found only when a page's bytes are checked, so a
        // null cache and one failing page both count as unusable. Reading, streaming and verifying
        // are tried separately because each must refuse the file by itself.
        bool readable = cached != null && Enumerable.Range(0, Sizes.Length).All(i => { using var p = cached.TryRead(i, log); return p != null; });
        bool streamable = cached != null && Enumerable.Range(0, Sizes.Length).All(i => cached.TryStream(i, (_, _, _, _, _) => { }, log));
        bool verified = cached != null && Enumerable.Range(0, Sizes.Length).All(i => cached.Verify(i, log));

        Assert.False(readable, what);
        Assert.False(streamable, what);
        Assert.False(verified, what);
        Assert.Contains(lines, l => l.Contains("not using the cache", StringComparison.Ordinal) && l.Contains(path, StringComparison.Ordinal));
    }

    [Fact]
    public void AFileMadeForOtherPagesOrByOtherCodeIsNotUsed()
    {
        string path = Saved();
        (int, int)[] other = [(64, 32), (16, 4)];
        Assert.Null(AtlasCache.TryLoad(path, AtlasCache.KeyFor(_font, other), other, new Log()));
        Assert.Null(AtlasCache.TryLoad(path, AtlasCache.KeyFor(_font, Sizes, CardColourScheme.ColourBlind), Sizes, new Log()));
        var otherKey = AtlasCache.KeyFor(_font, Sizes);
        otherKey[0] ^= 1; // what another build of the drawing code would give
        Assert.Null(AtlasCache.TryLoad(path, otherKey, Sizes, new Log()));
        Assert.Null(AtlasCache.TryLoad(Path.Combine(_dir, "none.bin"), otherKey, Sizes, new Log()));
    }

    /// <summary>
    /// Two builds (a developer's and the published program) draw under two keys: each keeps its own file, so
    /// running one never makes the other's next start draw again; only the files used last are kept.
    /// </summary>
    [Fact]
    public void EachKeyKeepsItsOwnFileAndOnlyTheLastUsedAreKept()
    {
        var keys = Enumerable.Range(0, AtlasCache.KeptFiles + 2).Select(i => { var k = AtlasCache.KeyFor(_font, Sizes); k[0] ^= (byte)(i + 1); return k; }).ToList();
        using var page0 = Page(64, 32, seed: 1);
        using var page1 = Page(8, 8, seed: 2);
        var t = DateTime.UtcNow.AddHours(-1);
        File.WriteAllBytes(Path.Combine(_dir, "sprite-atlas.bin"), [1, 2, 3]); // an older program's single file
        File.SetLastWriteTimeUtc(Path.Combine(_dir, "sprite-atlas.bin"), t.AddMinutes(-1));
        string keptElse = Path.Combine(_dir, "startup.jitprofile");
        File.WriteAllBytes(keptElse, [1]);
        for (int i = 0; i < keys.Count; i++)
        {
            string path = AtlasCache.PathFor(_dir, keys[i]);
            AtlasCache.Save(path, keys[i], [page0, page1]);
            File.SetLastWriteTimeUtc(path, t.AddMinutes(i));
            if (i == 1)
            {
                // The first build runs again between the others' starts: it is used, so it stays.
                AtlasCache.KeepRecent(AtlasCache.PathFor(_dir, keys[0]));
                t = t.AddMinutes(30);
            }
        }
        AtlasCache.KeepRecent(AtlasCache.PathFor(_dir, keys[^1]));

        bool Loads(int i)
        {
            using var c = AtlasCache.TryLoad(AtlasCache.PathFor(_dir, keys[i]), keys[i], Sizes, new Log());
            return c != null;
        }
        Assert.NotEqual(AtlasCache.PathFor(_dir, keys[0]), AtlasCache.PathFor(_dir, keys[1]));
        Assert.Equal(AtlasCache.KeptFiles, Directory.GetFiles(_dir, "sprite-atlas*").Length);
        Assert.True(Loads(0), "used again, so kept");
        Assert.True(Loads(keys.Count - 1) && Loads(keys.Count - 2), "the newest are kept");
        Assert.False(Loads(1) || Loads(2), "the oldest unused ones are removed");
        Assert.True(File.Exists(keptElse), "other files of the folder are left alone");
    }

    [Fact]
    public void MipmapsAreTheBoxAverageOfTheLevelAbove()
    {
        using var page = new AtlasPage(4, 2);
        Assert.Equal(3, page.Mipmaps); // 4x2, 2x1, 1x1
        Assert.Equal((4 * 2 + 2 * 1 + 1) * 4, page.Length);
        var b = page.Bytes;
        byte[] level0 = [0, 10, 20, 255, 4, 10, 20, 255, 8, 0, 0, 0, 0, 0, 0, 0, 8, 10, 20, 255, 0, 10, 20, 255, 0, 0, 0, 0, 0, 0, 0, 0];
        level0.CopyTo(b);
        page.BuildMipmaps();
        // Each channel is averaged by itself, without weighting by alpha. The left 2x2 block has
        // first channel (0 + 4 + 8 + 0) / 4 = 3, and the right one 8 / 4 = 2 although its pixels
        // are transparent. Level 1 starts at byte 4 * 2 * 4 = 32.
        Assert.Equal(new byte[] { 3, 10, 20, 255, 2, 0, 0, 0 }, b.Slice(32, 8).ToArray());
        // The last level averages the two pixels of level 1, with halves rounded up: (3 + 2) / 2 =
        // 2.5 gives 3, and (255 + 0) / 2 = 127.5 gives 128.
        Assert.Equal(new byte[] { 3, 5, 10, 128 }, b.Slice(40, 4).ToArray());
    }
}

/// <summary>The real atlas through the cache: the second start reads what the first drew, the same pixels.</summary>
[Collection(GlCollection.Name)]
public sealed class AtlasCacheRoundTripTests : IDisposable
{
    private readonly AtlasFixture _f;
    private readonly string _dir = Directory.CreateTempSubdirectory("deckdrift-atlas").FullName;

    public AtlasCacheRoundTripTests(AtlasFixture fixture) => _f = fixture;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableTheory]
    [InlineData(300, 200, 1999)] // strips ending inside rows, some running into the next level
    [InlineData(1100, 1000, CachedAtlas.StripBytes)]
    public void AStripUploadedTextureHoldsThePageAtEveryLevel(int width, int height, int stripBytes)
    {
        Skip.If(_f.Atlas is null, "needs an X display (run under xvfb-run)");
        (int, int)[] sizes = [(width, height)];
        string font = Path.Combine(AppContext.BaseDirectory, "content", "Fonts", SpriteAtlas.BoldFontFile);
        string path = AtlasCache.PathFor(_dir, AtlasCache.KeyFor(font, sizes));
        using var page = AtlasCacheTests.Page(width, height, seed: 3);
        AtlasCache.Save(path, AtlasCache.KeyFor(font, sizes), [page]);
        var log = new Log();
        using var cached = AtlasCache.TryLoad(path, AtlasCache.KeyFor(font, sizes), sizes, log);

        var levels = _f.Window.Run(() =>
        {
            Skip.IfNot(TextureStrips.Available(log), "this raylib build has no sub-image upload");
            var texture = TextureStrips.CreateEmpty(width, height, page.Mipmaps);
            try
            {
                var (matched, glFailed) = TextureStrips.Fill(texture, sink => cached!.TryStream(0, sink, log, stripBytes: stripBytes));
                Assert.True(matched);
                Assert.False(glFailed);
                return Enumerable.Range(0, page.Mipmaps).Select(level => TextureStrips.ReadLevel(texture, level)).ToArray();
            }
            finally { Raylib_cs.Raylib.UnloadTexture(texture); }
        });

        long at = 0;
        for (int level = 0; level < levels.Length; level++)
        {
            Assert.True(page.Bytes.Slice((int)at, levels[level].Length).SequenceEqual(levels[level]), $"level {level}");
            at += levels[level].Length;
        }
        Assert.Equal(page.Length, at);
    }

    [SkippableFact]
    public void TheCachedAtlasIsTheDrawnOneAndADamagedCacheIsDrawnAgain()
    {
        Skip.If(_f.Atlas is null, "needs an X display (run under xvfb-run)");
        string fonts = Path.Combine(AppContext.BaseDirectory, "content", "Fonts");
        string[] sprites = ["card_red_7", "logo", "track"];
        var lines = new List<string>();
        var log = new Log();
        log.AddSink(e => { lock (lines) lines.Add(e.Message); });

        // Prepared here, off the GL thread, as the game prepares it while its window opens.
        byte[][] Pixels(CardColourScheme palette = CardColourScheme.Standard)
        {
            using var prepared = SpriteAtlas.Prepare(log, fonts, _dir, palette: palette);
            return _f.Window.Run(() =>
            {
                using var atlas = SpriteAtlas.Create(prepared);
                return sprites.Select(atlas.ReadPixels).ToArray();
            });
        }

        var drawn = Pixels();
        Assert.Contains(lines, l => l.Contains("(drawn:", StringComparison.Ordinal)); // the first start draws
        lines.Clear();
        var cached = Pixels();
        Assert.Contains(lines, l => l.Contains("(from the cache:", StringComparison.Ordinal));
        if (!lines.Any(l => l.Contains("uploaded whole", StringComparison.Ordinal)))
            Assert.Contains(lines, l => l.Contains("read and upload in strips", StringComparison.Ordinal));
        for (int i = 0; i < sprites.Length; i++) Assert.True(drawn[i].AsSpan().SequenceEqual(cached[i]), sprites[i]);

        // A byte of the cards' page (found while it streams) and one of the loading screen's (found before the window).
        var layout = SpriteAtlas.PageLayout();
        var key = AtlasCache.KeyFor(Path.Combine(fonts, SpriteAtlas.BoldFontFile), layout.Select(p => (p.Width, p.Height)).ToList());
        string file = AtlasCache.PathFor(_dir, key);
        Assert.Equal([file], Directory.GetFiles(_dir, "sprite-atlas*"));
        int first = layout.ToList().FindIndex(p => p.Sheet == ArtSheet.Loading);
        Assert.True(first > 0, "the cards' page comes first");
        IReadOnlyList<(long Offset, long Length)> spans;
        using (var open = AtlasCache.TryLoad(file, key, layout.Select(p => (p.Width, p.Height)).ToList(), new Log()))
            spans = open!.PageSpans();
        foreach (long at in new[] { spans[0].Offset + spans[0].Length / 2, spans[first].Offset + Math.Min(1000, spans[first].Length / 2) })
        {
            using (var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite))
            {
                stream.Position = at;
                int b = stream.ReadByte();
                stream.Position = at;
                stream.WriteByte((byte)(b ^ 0xFF));
            }
            lines.Clear();
            var redrawn = Pixels();
            Assert.Contains(lines, l => l.Contains("damaged", StringComparison.Ordinal));
            for (int i = 0; i < sprites.Length; i++) Assert.True(drawn[i].AsSpan().SequenceEqual(redrawn[i]), $"{sprites[i]} after damage at {at}");
            // ... and the file was written whole again.
            lines.Clear();
            Assert.True(drawn.Zip(Pixels()).All(p => p.First.AsSpan().SequenceEqual(p.Second)));
            Assert.DoesNotContain(lines, l => l.Contains("not using the cache", StringComparison.Ordinal));
        }

        // The player's palette reaches the workers that draw the cards, and the cache keeps it apart.
        lines.Clear();
        var blind = Pixels(CardColourScheme.ColourBlind);
        Assert.Contains(lines, l => l.Contains("(drawn:", StringComparison.Ordinal));
        Assert.False(drawn[0].AsSpan().SequenceEqual(blind[0]), "the red 7 in the colour-blind palette");
        Assert.True(drawn[2].AsSpan().SequenceEqual(blind[2]), "the track");
    }
}

public class PixelRunsTests
{
    public static TheoryData<uint[]> Pictures => new()
    {
        { Enumerable.Repeat(0xFF00FF00u, 1000).ToArray() }, // flat
        { Enumerable.Range(0, 1000).Select(i => (uint)i).ToArray() }, // no two alike
        { [1, 1, 2, 2, 2, 3, 3, 3, 3, 4, 1, 1] }, // runs of two stay literals, three become a run
        { Enumerable.Range(0, 5000).Select(i => (uint)(i / 7 % 3 == 0 ? 0 : i)).ToArray() }, // runs between literals
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void RunsDecodeToThePixelsTheyCameFrom(uint[] pixels)
    {
        var back = new uint[pixels.Length];
        Assert.True(PixelRuns.TryDecode(PixelRuns.Encode(pixels), back));
        Assert.Equal(pixels, back);
        // As the cache inflates them: in pieces that end anywhere, inside a run's head and pixel or a literal stretch.
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(PixelRuns.Encode(pixels)).ToArray();
        foreach (int piece in new[] { 1, 2, 3, 7 })
        {
            var pieced = new uint[pixels.Length];
            var decoder = new PixelRuns.Decoder(pieced);
            for (int at = 0; at < words.Length; at += piece)
                Assert.True(decoder.Feed(words.AsSpan(at, Math.Min(piece, words.Length - at))), $"pieces of {piece}");
            Assert.True(decoder.Done, $"pieces of {piece}");
            Assert.Equal(pixels, pieced);
        }
    }

    [Fact]
    public void RunsThatDoNotMakeExactlyThePageAreRefused()
    {
        byte[] runs = PixelRuns.Encode(Enumerable.Repeat(7u, 100).ToArray());
        Assert.False(PixelRuns.TryDecode(runs, new uint[99]), "one pixel too many");
        Assert.False(PixelRuns.TryDecode(runs, new uint[101]), "one pixel short");
        Assert.False(PixelRuns.TryDecode(runs[..^4], new uint[100]), "a run without its pixel");
        Assert.False(PixelRuns.TryDecode(runs[..^1], new uint[100]), "cut inside a word");
    }
}
