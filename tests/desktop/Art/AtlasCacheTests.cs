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

    private string Saved()
    {
        string path = Path.Combine(_dir, AtlasCache.FileName);
        var pages = Sizes.Select(s => new AtlasPage(s.Width, s.Height)).ToList();
        try
        {
            var rng = new Random(7);
            foreach (var page in pages)
            {
                rng.NextBytes(page.Bytes[..(page.Width * page.Height * 4)]);
                page.BuildMipmaps();
            }
            AtlasCache.Save(path, AtlasCache.KeyFor(_font, Sizes), pages);
            return path;
        }
        finally { foreach (var p in pages) p.Dispose(); }
    }

    [Fact]
    public unsafe void WhatIsSavedReadsBackByteForByte()
    {
        string path = Saved();
        var log = new Log();
        using var mapped = AtlasCache.TryLoad(path, AtlasCache.KeyFor(_font, Sizes), Sizes, log);
        Assert.NotNull(mapped);

        using var again = new AtlasPage(64, 32);
        new Random(7).NextBytes(again.Bytes[..(64 * 32 * 4)]);
        again.BuildMipmaps();
        byte[]? read = null;
        Assert.True(mapped!.TryUse(0, at => read = new ReadOnlySpan<byte>((void*)at, (int)again.Length).ToArray(), log));
        Assert.True(again.Bytes.SequenceEqual(read));
    }

    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "a byte flipped in the pixels", path => { var b = File.ReadAllBytes(path); b[^100] ^= 0x40; File.WriteAllBytes(path, b); } },
        { "cut short", path => { var b = File.ReadAllBytes(path); File.WriteAllBytes(path, b[..^1]); } },
        { "not a cache", path => File.WriteAllText(path, new string('x', (int)new FileInfo(path).Length)) },
        { "empty", path => File.WriteAllBytes(path, []) },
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

        using var mapped = AtlasCache.TryLoad(path, AtlasCache.KeyFor(_font, Sizes), Sizes, log);
        bool usable = mapped != null && Enumerable.Range(0, Sizes.Length).All(i => mapped.TryUse(i, _ => { }, log));

        Assert.False(usable, what);
        Assert.Contains(lines, l => l.Contains("not using the cache", StringComparison.Ordinal) && l.Contains(path, StringComparison.Ordinal));
    }

    [Fact]
    public void AFileMadeForOtherPagesOrByOtherCodeIsNotUsed()
    {
        string path = Saved();
        (int, int)[] other = [(64, 32), (16, 4)];
        Assert.Null(AtlasCache.TryLoad(path, AtlasCache.KeyFor(_font, other), other, new Log()));
        var otherKey = AtlasCache.KeyFor(_font, Sizes);
        otherKey[0] ^= 1; // what another build of the drawing code would give
        Assert.Null(AtlasCache.TryLoad(path, otherKey, Sizes, new Log()));
        Assert.Null(AtlasCache.TryLoad(Path.Combine(_dir, "none.bin"), otherKey, Sizes, new Log()));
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
        Assert.Equal(new byte[] { 3, 10, 20, 255, 2, 0, 0, 0 }, b.Slice(32, 8).ToArray());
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

    [SkippableFact]
    public void TheCachedAtlasIsTheDrawnOneAndADamagedCacheIsDrawnAgain()
    {
        Skip.If(_f.Atlas is null, "needs an X display (run under xvfb-run)");
        string fonts = Path.Combine(AppContext.BaseDirectory, "content", "Fonts");
        string[] sprites = ["card_red_7", "logo", "track"];
        var lines = new List<string>();
        var log = new Log();
        log.AddSink(e => lines.Add(e.Message));

        byte[][] Pixels() => _f.Window.Run(() =>
        {
            using var atlas = SpriteAtlas.Create(log, fonts, _dir);
            return sprites.Select(atlas.ReadPixels).ToArray();
        });

        var drawn = Pixels();
        Assert.Contains(lines, l => l.Contains("(drawn:", StringComparison.Ordinal)); // the first start draws
        var cached = Pixels();
        Assert.Contains(lines, l => l.Contains("(from the cache:", StringComparison.Ordinal));
        for (int i = 0; i < sprites.Length; i++) Assert.True(drawn[i].AsSpan().SequenceEqual(cached[i]), sprites[i]);

        string file = Path.Combine(_dir, AtlasCache.FileName);
        var bytes = File.ReadAllBytes(file);
        bytes[bytes.Length / 2] ^= 0xFF;
        File.WriteAllBytes(file, bytes);
        lines.Clear();
        var redrawn = Pixels();
        Assert.Contains(lines, l => l.Contains("damaged", StringComparison.Ordinal));
        for (int i = 0; i < sprites.Length; i++) Assert.True(drawn[i].AsSpan().SequenceEqual(redrawn[i]), sprites[i]);
        // ... and the file was written whole again.
        lines.Clear();
        Assert.True(drawn.Zip(Pixels()).All(p => p.First.AsSpan().SequenceEqual(p.Second)));
        Assert.DoesNotContain(lines, l => l.Contains("not using the cache", StringComparison.Ordinal));
    }
}
