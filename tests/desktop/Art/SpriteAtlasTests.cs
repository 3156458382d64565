using Desktop.Art;
using Platform;
using Xunit.Abstractions;

namespace Desktop.Tests.Art;

/// <summary>One atlas for the class: making it is the slow part.</summary>
public sealed class AtlasFixture : IDisposable
{
    public HiddenWindow Window { get; } = new();
    public MemoryLogSink LogSink { get; } = new();
    public SpriteAtlas? Atlas { get; }

    public AtlasFixture()
    {
        if (!HiddenWindow.DisplayAvailable) return;
        var log = new Log();
        log.AddSink(LogSink.Write);
        Atlas = Window.Run(() => SpriteAtlas.Create(log, Path.Combine(AppContext.BaseDirectory, "content", "Fonts")));
    }

    public void Dispose()
    {
        if (Atlas != null) Window.Run(Atlas.Dispose);
        Window.Dispose();
    }
}

/// <summary>Raylib has one window per process: every test that needs a GL context shares this one.</summary>
[CollectionDefinition(Name)]
public sealed class GlCollection : ICollectionFixture<AtlasFixture>
{
    public const string Name = "gl";
}

[Collection(GlCollection.Name)]
public class SpriteAtlasTests
{
    private readonly AtlasFixture _f;
    private readonly ITestOutputHelper _out;

    public SpriteAtlasTests(AtlasFixture fixture, ITestOutputHelper output)
    {
        _f = fixture;
        _out = output;
    }

    private SpriteAtlas Atlas()
    {
        Skip.If(_f.Atlas is null, "needs an X display (run under xvfb-run)");
        return _f.Atlas!;
    }

    [SkippableFact]
    public void EveryCatalogueSpriteHasATextureRegionOfItsSize()
    {
        var atlas = Atlas();
        _out.WriteLine(_f.LogSink.Entries.First(e => e.Message.StartsWith("sprite atlas:")).Message);
        foreach (var entry in ArtCatalog.All)
        {
            Assert.True(atlas.TryGet(entry.Name, out var texture, out var source), entry.Name);
            Assert.NotEqual(0u, texture.Id);
            Assert.Equal((entry.Width, entry.Height), ((int)source.Width, (int)source.Height));
            Assert.InRange(source.X + source.Width, 0, texture.Width);
            Assert.InRange(source.Y + source.Height, 0, texture.Height);
        }
        // Sorted drawing relies on this: every card on one texture, every interface piece on another.
        foreach (var sheet in new[] { ArtSheet.Cards, ArtSheet.Interface, ArtSheet.Loading })
            Assert.Single(ArtCatalog.All.Where(e => e.Sheet == sheet).Select(e => { atlas.TryGet(e.Name, out var t, out _); return t.Id; }).Distinct());
        Assert.NotEqual(0u, atlas.White.Id);
        Assert.Equal(SpriteAtlas.UiFontSize, atlas.Font.BaseSize);
        Assert.NotEqual(atlas.Font.Texture.Id, atlas.RegularFont.Texture.Id);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // prepared first: the worker's error comes out of Create, as it would without one
    public void AMissingFontFolderIsNamedBeforeAnyDrawing(bool prepared)
    {
        string folder = Path.Combine(Path.GetTempPath(), "no-fonts-" + Guid.NewGuid().ToString("N"));
        using var preparation = prepared ? SpriteAtlas.Prepare(new Log(), folder) : null;
        var e = Assert.Throws<FileNotFoundException>(() => preparation != null ? SpriteAtlas.Create(preparation) : SpriteAtlas.Create(new Log(), folder));
        Assert.Contains(SpriteAtlas.BoldFontFile, e.Message);
        Assert.Contains(folder, e.Message);
    }

    [Fact]
    public void FontsTheCheckRefusesAreNeverRead_CreateSaysSo()
    {
        // Cut short, as a damaged download would be: rasterised or drawn into the pages, they would crash the process.
        string folder = Directory.CreateTempSubdirectory("cut-fonts-").FullName;
        try
        {
            foreach (var name in new[] { SpriteAtlas.BoldFontFile, SpriteAtlas.RegularFontFile })
            {
                var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "Fonts", name));
                File.WriteAllBytes(Path.Combine(folder, name), bytes[..(bytes.Length / 2)]);
            }
            bool asked = false;
            using var preparation = SpriteAtlas.Prepare(new Log(), folder, fontsReadable: () => { asked = true; return false; });
            var e = Assert.Throws<InvalidDataException>(() => SpriteAtlas.Create(preparation));
            Assert.True(asked);
            Assert.Contains(folder, e.Message);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void APreparationIsUsedOnceAndFreedWhenNeverUsed()
    {
        string fonts = Path.Combine(AppContext.BaseDirectory, "content", "Fonts");
        string folder = Path.Combine(Path.GetTempPath(), "no-fonts-" + Guid.NewGuid().ToString("N"));
        var preparation = SpriteAtlas.Prepare(new Log(), folder);
        Assert.Throws<FileNotFoundException>(() => SpriteAtlas.Create(preparation));
        // Handed over once, even when that failed: a second Create would own the worker's buffers twice.
        Assert.Throws<InvalidOperationException>(() => SpriteAtlas.Create(preparation));
        preparation.Dispose();
        // A window that never opened: the prepared pages and fonts are freed without a GL context.
        SpriteAtlas.Prepare(new Log(), fonts).Dispose();
    }

    [SkippableFact]
    public void AnUnknownNameIsRefusedAndReportedOnce()
    {
        var atlas = Atlas();
        Assert.False(atlas.TryGet("card_purple_3", out _, out _));
        Assert.False(atlas.TryGet("card_purple_3", out _, out _));
        Assert.Single(_f.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'card_purple_3'"));
    }

    [SkippableTheory]
    [InlineData("card_red_7", "card_blue_7")]   // same number, other colour
    [InlineData("card_green_6", "card_green_9")] // a number and its upside-down twin
    [InlineData("card_yellow_2", "card_yellow_plus2")]
    [InlineData("card_black_4", "card_black_plus4")]
    [InlineData("card_red_0", "card_back")]
    public void DifferentCardsDifferInPixels(string a, string b)
    {
        var atlas = Atlas();
        var (pa, pb) = _f.Window.Run(() => (atlas.ReadPixels(a), atlas.ReadPixels(b)));
        Assert.Equal(pa.Length, pb.Length);
        int differing = 0;
        for (int i = 0; i < pa.Length; i += 4)
            if (Math.Abs(pa[i] - pb[i]) + Math.Abs(pa[i + 1] - pb[i + 1]) + Math.Abs(pa[i + 2] - pb[i + 2]) > 60) differing++;
        // Far more than edge noise: a visibly different face.
        Assert.True(differing > pa.Length / 4 / 50, $"{a} and {b} differ in only {differing} pixels");
    }

    [SkippableFact]
    public void ExportWritesEverySpriteAndTheCardSheets()
    {
        var atlas = Atlas();
        // Kept after the run so the art can be looked over; a folder of its own, as other runs may export at once.
        string folder = Directory.CreateTempSubdirectory("deckdrift-art-").FullName;
        _f.Window.Run(() => atlas.ExportAll(folder));
        _out.WriteLine($"sprites exported to {folder}");
        foreach (var entry in ArtCatalog.All)
            Assert.True(new FileInfo(Path.Combine(folder, entry.Name + ".png")).Length > 100, entry.Name);
        Assert.True(File.Exists(Path.Combine(folder, "sheet_cards.png")));
        Assert.True(File.Exists(Path.Combine(folder, "sheet_cards_small.png")));
    }
}
