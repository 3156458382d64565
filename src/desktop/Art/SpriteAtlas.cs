using System.Diagnostics;
using Raylib_cs;
using Log = Platform.Log;
using RColor = Raylib_cs.Color;

namespace Desktop.Art;

/// <summary>
/// Textures for every sprite name the game uses, drawn by the program at start-up (needs an open window, for
/// the GL context). Cards share one texture and the interface another, so sorted drawing switches textures
/// rarely; the track has its own so that it can repeat.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    public const string BoldFontFile = "DejaVuSans-Bold.ttf";
    public const string RegularFontFile = "DejaVuSans.ttf";
    public const int UiFontSize = 96;

    // Cards at 260 × 380: fifteen across and five down fit all of them on one page.
    private static readonly Dictionary<ArtSheet, (int Width, int Height)> PageSizes = new()
    {
        [ArtSheet.Cards] = (4096, 2048),
        [ArtSheet.Interface] = (2048, 2048),
    };
    private const int Padding = 8;

    private readonly Log _log;
    private readonly List<Texture2D> _textures = new();
    private readonly Dictionary<string, (int Texture, Rectangle Source)> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private bool _disposed;
    private string _phases = "";

    private SpriteAtlas(Log log) => _log = log;

    public Texture2D White { get; private set; }
    public Font Font { get; private set; }
    public Font RegularFont { get; private set; }

    /// <summary>Wall time <see cref="Create"/> took, drawing and upload included.</summary>
    public double CreationMilliseconds { get; private set; }

    public IReadOnlyCollection<string> Names => _sprites.Keys;

    /// <summary>The characters the interface writes beyond ASCII.</summary>
    public static int[] UiCodepoints()
    {
        var cps = Enumerable.Range(32, 95).ToList();
        cps.AddRange(['\u2212', '\u2026', '\u00D7', '\u2019']);
        return cps.ToArray();
    }

    public static SpriteAtlas Create(Log log, string fontDirectory)
    {
        ArgumentNullException.ThrowIfNull(log);
        var clock = Stopwatch.StartNew();
        string bold = FontPath(fontDirectory, BoldFontFile), regular = FontPath(fontDirectory, RegularFontFile);
        var atlas = new SpriteAtlas(log);
        try
        {
            var glyphs = GlyphFont.Load(bold, 256, Enumerable.Range(32, 95));
            double glyphMs = clock.Elapsed.TotalMilliseconds;
            var entries = ArtCatalog.All;
            var pixels = new byte[entries.Count][];
            // Biggest first, so that no large picture is left running alone at the end.
            var order = Enumerable.Range(0, entries.Count).OrderByDescending(i => entries[i].Width * entries[i].Height).ToArray();
            try
            {
                Parallel.ForEach(order, i =>
                {
                    var e = entries[i];
                    var canvas = new ArtCanvas(e.Width, e.Height);
                    try { e.Draw(canvas, glyphs); }
                    catch (Exception ex) { throw new InvalidOperationException($"sprite atlas: drawing '{e.Name}' failed: {ex.Message}", ex); }
                    pixels[i] = canvas.ToRgba8();
                });
            }
            catch (AggregateException ex) when (ex.InnerExceptions.Count > 0)
            {
                throw ex.InnerExceptions[0];
            }
            double drawMs = clock.Elapsed.TotalMilliseconds - glyphMs;

            foreach (var group in entries.Select((e, i) => (Entry: e, Pixels: pixels[i])).GroupBy(x => x.Entry.Sheet))
            {
                if (!PageSizes.TryGetValue(group.Key, out var size))
                {
                    foreach (var (e, px) in group) atlas.AddStandalone(e, px);
                    continue;
                }
                var byName = group.ToDictionary(x => x.Entry.Name);
                var slots = AtlasLayout.Pack(group.Select(x => (x.Entry.Name, x.Entry.Width, x.Entry.Height)), size.Width, size.Height, Padding);
                foreach (var page in slots.GroupBy(s => s.Page))
                {
                    int height = Trimmed(page.Max(s => s.Y + s.Height), size.Height);
                    var buffer = new byte[size.Width * height * 4];
                    foreach (var s in page) Blit(byName[s.Name].Pixels, s.Width, s.Height, buffer, size.Width, s.X, s.Y);
                    int texture = atlas.Upload(buffer, size.Width, height, group.Key == ArtSheet.Cards, repeat: false);
                    foreach (var s in page) atlas._sprites[s.Name] = (texture, new Rectangle(s.X, s.Y, s.Width, s.Height));
                }
            }

            double uploadMs = clock.Elapsed.TotalMilliseconds - glyphMs - drawMs;
            atlas._phases = $"glyphs {glyphMs:F0} ms, drawing {drawMs:F0} ms, upload {uploadMs:F0} ms";
            atlas.White = atlas.MakeWhite();
            atlas.Font = LoadUiFont(bold);
            atlas.RegularFont = LoadUiFont(regular);
        }
        catch
        {
            atlas.Dispose();
            throw;
        }
        atlas.CreationMilliseconds = clock.Elapsed.TotalMilliseconds;
        log.Info($"sprite atlas: {atlas._sprites.Count} sprites on {atlas._textures.Count} textures " +
                 $"({string.Join(", ", atlas._textures.Select(t => $"{t.Width}x{t.Height}"))}) in {atlas.CreationMilliseconds:F0} ms ({atlas._phases})");
        return atlas;
    }

    private static string FontPath(string folder, string file)
    {
        string path = Path.Combine(folder, file);
        if (!File.Exists(path)) throw new FileNotFoundException($"sprite atlas: font '{file}' not found in '{folder}'", path);
        return path;
    }

    // A page only as tall as its contents, rounded up to a power of two so that every mip level halves evenly.
    private static int Trimmed(int used, int max)
    {
        int h = 256;
        while (h < used && h < max) h *= 2;
        return h;
    }

    private static void Blit(byte[] src, int w, int h, byte[] dst, int dstWidth, int x, int y)
    {
        for (int row = 0; row < h; row++) Buffer.BlockCopy(src, row * w * 4, dst, ((y + row) * dstWidth + x) * 4, w * 4);
    }

    private void AddStandalone(ArtEntry e, byte[] pixels)
    {
        int texture = Upload(pixels, e.Width, e.Height, anisotropic: true, repeat: true);
        _sprites[e.Name] = (texture, new Rectangle(0, 0, e.Width, e.Height));
    }

    private unsafe int Upload(byte[] rgba, int width, int height, bool anisotropic, bool repeat)
    {
        Texture2D texture;
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id == 0) throw new InvalidOperationException($"sprite atlas: could not make a {width}x{height} texture (is a window open?)");
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        // Cards and the track are seen at a slant; anisotropy keeps them sharp along the track.
        if (anisotropic) Raylib.SetTextureFilter(texture, TextureFilter.Anisotropic8X);
        Raylib.SetTextureWrap(texture, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures.Add(texture);
        return _textures.Count - 1;
    }

    private Texture2D MakeWhite()
    {
        var image = Raylib.GenImageColor(1, 1, RColor.White);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    private static Font LoadUiFont(string path)
    {
        var cps = UiCodepoints();
        var font = Raylib.LoadFontEx(path, UiFontSize, cps, cps.Length);
        if (font.BaseSize != UiFontSize || font.Texture.Id == 0)
            throw new InvalidDataException($"sprite atlas: could not load the font '{path}'");
        // Text is mostly drawn well below 96 px; mipmaps keep it from shimmering.
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    public bool TryGet(string spriteName, out Texture2D texture, out Rectangle source)
    {
        if (spriteName is not null && _sprites.TryGetValue(spriteName, out var s))
        {
            texture = _textures[s.Texture];
            source = s.Source;
            return true;
        }
        texture = default;
        source = default;
        string name = spriteName ?? "(null)";
        if (_reported.Add(name)) _log.Warning($"sprite atlas: no sprite named '{name}'");
        return false;
    }

    /// <summary>The sprite's pixels as uploaded (RGBA, rows top down), read back from its texture.</summary>
    internal unsafe byte[] ReadPixels(string spriteName)
    {
        if (!_sprites.TryGetValue(spriteName, out var s)) throw new KeyNotFoundException($"no sprite named '{spriteName}'");
        var page = Raylib.LoadImageFromTexture(_textures[s.Texture]);
        var part = Raylib.ImageFromImage(page, s.Source);
        Raylib.UnloadImage(page);
        Raylib.ImageFormat(ref part, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[part.Width * part.Height * 4];
        new ReadOnlySpan<byte>(part.Data, bytes.Length).CopyTo(bytes);
        Raylib.UnloadImage(part);
        return bytes;
    }

    /// <summary>
    /// Writes every sprite as a PNG into <paramref name="folder"/>, plus contact sheets of the card faces at full
    /// size and at about the size they have on screen, for looking the art over.
    /// </summary>
    public void ExportAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var pages = _textures.Select(Raylib.LoadImageFromTexture).ToArray();
        try
        {
            foreach (var (name, (texture, source)) in _sprites)
            {
                var image = Raylib.ImageFromImage(pages[texture], source);
                Export(image, Path.Combine(folder, name + ".png"));
                Raylib.UnloadImage(image);
            }
            ContactSheet(pages, Path.Combine(folder, "sheet_cards.png"), 1f);
            ContactSheet(pages, Path.Combine(folder, "sheet_cards_small.png"), 80f / CardArt.Width);
        }
        finally
        {
            foreach (var p in pages) Raylib.UnloadImage(p);
        }
    }

    private void ContactSheet(Image[] pages, string path, float scale)
    {
        var cards = ArtCatalog.Cards.ToList();
        const int Columns = 11;
        int gap = Math.Max(6, (int)(20 * scale));
        int cw = (int)MathF.Round(CardArt.Width * scale), ch = (int)MathF.Round(CardArt.Height * scale);
        int rows = (cards.Count + Columns - 1) / Columns;
        // The track's colour behind them, as they are seen in play.
        var sheet = Raylib.GenImageColor(Columns * (cw + gap) + gap, rows * (ch + gap) + gap, new RColor(228, 226, 236, 255));
        for (int i = 0; i < cards.Count; i++)
        {
            var (texture, source) = _sprites[cards[i].Name];
            var at = new Rectangle(gap + i % Columns * (cw + gap), gap + i / Columns * (ch + gap), cw, ch);
            Raylib.ImageDraw(ref sheet, pages[texture], source, at, RColor.White);
        }
        Export(sheet, path);
        Raylib.UnloadImage(sheet);
    }

    private static void Export(Image image, string path)
    {
        if (!Raylib.ExportImage(image, path)) throw new IOException($"sprite atlas: could not write '{path}'");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        _textures.Clear();
        _sprites.Clear();
        if (White.Id != 0) Raylib.UnloadTexture(White);
        if (Font.Texture.Id != 0) Raylib.UnloadFont(Font);
        if (RegularFont.Texture.Id != 0) Raylib.UnloadFont(RegularFont);
    }
}
