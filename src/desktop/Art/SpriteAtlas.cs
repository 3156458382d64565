using System.Diagnostics;
using Raylib_cs;
using Log = Platform.Log;
using RColor = Raylib_cs.Color;

namespace Desktop.Art;

/// <summary>
/// Textures for every sprite name the game uses, drawn by the program at start-up. What needs no GL (the plan,
/// the cache's first page, the fonts' glyphs, any drawing) is prepared on a worker, before the window is open if
/// the caller likes; only the uploads need the window. Cards share one texture and the interface another, so
/// sorted drawing switches textures rarely; the track has its own so that it can repeat.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    public const string BoldFontFile = Game.Scripts.Core.GameContent.BoldFontFile;
    public const string RegularFontFile = Game.Scripts.Core.GameContent.RegularFontFile;
    public const int UiFontSize = 96;

    // Cards at 260 × 380: fifteen across and five down fit all of them on one page.
    private static readonly Dictionary<ArtSheet, (int Width, int Height)> PageSizes = new()
    {
        [ArtSheet.Cards] = (4096, 2048),
        [ArtSheet.Interface] = (2048, 2048),
        [ArtSheet.Loading] = (1024, 2048),
    };
    private const int Padding = 8;

    private readonly Log _log;
    private Texture2D[] _textures = [];
    private List<PagePlan> _plans = [];
    private CachedAtlas? _cached;
    private AtlasPage?[]? _drawn;
    // First pages read from the cache ahead of the window, waiting for their upload.
    private readonly Dictionary<int, AtlasPage> _readAhead = new();
    private List<int> _first = [];
    private UiFontImage? _boldImage, _regularImage;
    private double _preparedMilliseconds;
    private GlyphFont? _glyphs;
    private string _boldPath = "", _regularPath = "";
    private string? _cachePath;
    private bool _saveCache = true;
    private CardColourScheme _palette;
    private byte[]? _key;
    private readonly List<string> _steps = new();
    private (List<int> Which, Task<List<AtlasPage>> Pages)? _drawingAhead;
    // Pages to draw once the first frame is shown (no cache).
    private List<int>? _restToDraw;
    private readonly Dictionary<string, (int Texture, Rectangle Source)> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private bool _disposed;
    private string _phases = "";
    private Task? _saving;
    private bool? _strips;

    private SpriteAtlas(Log log) => _log = log;

    public Texture2D White { get; private set; }

    /// <summary>
    /// The bold interface font. After <see cref="Create(AtlasPreparation)"/> its page goes up with
    /// <see cref="FinishLoading"/> or on the first ask, which must then come from the GL thread.
    /// </summary>
    public Font Font
    {
        get
        {
            UploadFonts();
            return _font;
        }
    }

    /// <summary>The regular interface font, uploaded with the bold one.</summary>
    public Font RegularFont
    {
        get
        {
            UploadFonts();
            return _regularFont;
        }
    }

    private Font _font, _regularFont;

    /// <summary>Time <see cref="Create(AtlasPreparation)"/> and <see cref="FinishLoading"/> took on the calling (GL) thread.</summary>
    public double CreationMilliseconds { get; private set; }

    public IReadOnlyCollection<string> Names => _sprites.Keys;

    /// <summary>The interface fonts' glyph metrics (bold, regular), rasterised as the window's are but never uploaded.</summary>
    internal static (FontFace Bold, FontFace Regular) MeasureUiFonts(string fontDirectory)
    {
        var cps = UiCodepoints(ContentRootOf(fontDirectory));
        using var bold = UiFontImage.Rasterise(FontPath(fontDirectory, BoldFontFile), UiFontSize, cps);
        using var regular = UiFontImage.Rasterise(FontPath(fontDirectory, RegularFontFile), UiFontSize, cps);
        return (bold.Metrics(), regular.Metrics());
    }

    /// <summary>
    /// One interface font's glyph page as the window's is made (rasterised, packed, mipmaps built, nothing uploaded),
    /// for benches: its size and its bytes with the mipmaps.
    /// </summary>
    public static (int Width, int Height, long PageBytes) RasteriseUiFont(string fontPath, int[] codepoints)
    {
        using var image = UiFontImage.Rasterise(fontPath, UiFontSize, codepoints);
        return (image.Width, image.Height, image.PageBytes);
    }

    /// <summary>
    /// The characters the interface fonts draw: ASCII, the symbols the code writes, and every other character the
    /// content's texts use (every language's, so a switch of language needs no new glyphs).
    /// </summary>
    public static int[] UiCodepoints(string? contentRoot = null)
    {
        var cps = new SortedSet<int>(Enumerable.Range(32, 95)) { '\u2212', '\u2026', '\u00D7', '\u2019', '\u2190', '\u2192' };
        if (contentRoot != null) cps.UnionWith(Game.Scripts.Core.ContentCharacters.BeyondAscii(contentRoot));
        return cps.ToArray();
    }

    /// <summary>The fonts sit in the content folder's Fonts folder.</summary>
    private static string ContentRootOf(string fontDirectory) => Path.GetDirectoryName(Path.GetFullPath(fontDirectory).TrimEnd(Path.DirectorySeparatorChar)) ?? fontDirectory;

    /// <summary>One texture to make: its sheet, its size and the sprites on it.</summary>
    private sealed record PagePlan(ArtSheet Sheet, int Width, int Height, bool Anisotropic, bool Repeat, List<AtlasSlot> Slots);

    /// <summary>
    /// Makes the atlas at once: <see cref="Prepare"/> then <see cref="Create(AtlasPreparation)"/> and the fonts
    /// uploaded, on the thread that holds the GL context.
    /// </summary>
    public static SpriteAtlas Create(Log log, string fontDirectory, string? cacheDirectory = null)
    {
        using var preparation = Prepare(log, fontDirectory, cacheDirectory);
        var atlas = Create(preparation);
        try { atlas.UploadFonts(); }
        catch
        {
            atlas.Dispose();
            throw;
        }
        return atlas;
    }

    /// <summary>
    /// Starts on a worker everything that needs no window: the plan, the cache's key and header, the loading
    /// screen's page read and checked (or drawn, with no usable cache), the interface fonts rasterised, the cards in
    /// <paramref name="palette"/>. Errors (a missing font) come out of <see cref="Create(AtlasPreparation)"/>; a damaged
    /// cache is drawn again.
    /// </summary>
    /// <param name="saveCache">False to read the cache only: drawn pages are not written back.</param>
    /// <param name="fontsReadable">For fonts not checked yet: asked on the worker before anything reads them (the
    /// rasteriser trusts a font's every offset); false makes <see cref="Create(AtlasPreparation)"/> throw.</param>
    public static AtlasPreparation Prepare(Log log, string fontDirectory, string? cacheDirectory = null, bool saveCache = true,
        CardColourScheme palette = CardColourScheme.Standard, Func<bool>? fontsReadable = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(fontDirectory);
        return new AtlasPreparation(Task.Run(() => PrepareOnWorker(log, fontDirectory, cacheDirectory, saveCache, palette, fontsReadable)));
    }

    /// <summary>
    /// Makes the atlas from its preparation (waiting for it if need be) on the thread that holds the GL context,
    /// the window open. The loading screen's page is there at once; the fonts (the first frame shows no text) and
    /// the other pages come with <see cref="FinishLoading"/>, or on the first look-up of one of them.
    /// With a cache folder the pages are read back from what an earlier start drew; drawn pages are written there
    /// on a worker thread, which <see cref="Dispose"/> waits for.
    /// </summary>
    public static SpriteAtlas Create(AtlasPreparation preparation)
    {
        ArgumentNullException.ThrowIfNull(preparation);
        var clock = Stopwatch.StartNew();
        var atlas = preparation.Take();
        double waited = clock.Elapsed.TotalMilliseconds;
        try
        {
            foreach (int i in atlas._first)
            {
                if (atlas._readAhead.Remove(i, out var page))
                {
                    using (page) atlas.Upload(i, page.Address);
                }
                else atlas.Upload(i, atlas._drawn![i]!.Address);
            }
            atlas.White = MakeWhite();
            atlas._phases = $"{(atlas._cached != null ? "from the cache" : "drawn")}: first pages {clock.Elapsed.TotalMilliseconds:F0} ms " +
                            $"(prepared in {atlas._preparedMilliseconds:F0} ms, waited for {waited:F0} ms)";
            // Said at once: a run that ends before the rest is loaded still tells whether its cache was warm.
            atlas._log.Info($"sprite atlas: {atlas._phases}");
        }
        catch
        {
            atlas.Dispose();
            throw;
        }
        atlas.CreationMilliseconds = clock.Elapsed.TotalMilliseconds;
        return atlas;
    }

    private static SpriteAtlas PrepareOnWorker(Log log, string fontDirectory, string? cacheDirectory, bool saveCache, CardColourScheme palette,
        Func<bool>? fontsReadable)
    {
        var clock = Stopwatch.StartNew();
        string bold = FontPath(fontDirectory, BoldFontFile), regular = FontPath(fontDirectory, RegularFontFile);
        // Before anything reads them: the fonts are rasterised for the interface and drawn into the pages.
        if (fontsReadable?.Invoke() == false)
            throw new InvalidDataException($"sprite atlas: the fonts in '{fontDirectory}' are not fonts the game can use (see --check-content)");
        var atlas = new SpriteAtlas(log) { _boldPath = bold, _regularPath = regular, _saveCache = saveCache, _palette = palette };
        // The fonts rasterise beside the pages; each is a few tens of ms.
        var cps = UiCodepoints(ContentRootOf(fontDirectory));
        var fonts = new[] { Task.Run(() => UiFontImage.Rasterise(bold, UiFontSize, cps)), Task.Run(() => UiFontImage.Rasterise(regular, UiFontSize, cps)) };
        try
        {
            atlas._plans = Plan(ArtCatalog.All);
            atlas._textures = new Texture2D[atlas._plans.Count];
            var sizes = atlas._plans.Select(p => (p.Width, p.Height)).ToList();
            atlas._key = cacheDirectory is null ? null : AtlasCache.KeyFor(bold, sizes, palette);
            atlas._cachePath = cacheDirectory is null ? null : AtlasCache.PathFor(cacheDirectory, atlas._key!);
            atlas._cached = atlas._cachePath is null ? null : AtlasCache.TryLoad(atlas._cachePath, atlas._key!, sizes, log);
            foreach (var (plan, texture) in atlas._plans.Select((p, i) => (p, i)))
                foreach (var slot in plan.Slots) atlas._sprites[slot.Name] = (texture, new Rectangle(slot.X, slot.Y, slot.Width, slot.Height));
            atlas._first = atlas._plans.Select((p, i) => (p, i)).Where(x => x.p.Sheet == ArtSheet.Loading).Select(x => x.i).ToList();
            atlas.ReadOrDrawFirstPages();
            if (atlas._cached is { } cached)
            {
                // The first chunks of the rest are inflated while the window opens, so their upload starts at
                // once; the others follow a few ahead of the upload, so only those few are ever in memory.
                cached.InflateAhead(atlas.OtherPages());
                // Used now: the file outlives other builds' files.
                if (saveCache) AtlasCache.KeepRecent(atlas._cachePath!);
            }
            atlas._boldImage = fonts[0].GetAwaiter().GetResult();
            atlas._regularImage = fonts[1].GetAwaiter().GetResult();
        }
        catch
        {
            try { Task.WaitAll(fonts); }
            catch (AggregateException) { } // the first error is the one to report
            foreach (var font in fonts) if (font.IsCompletedSuccessfully) font.Result.Dispose();
            atlas._boldImage = atlas._regularImage = null;
            atlas.Dispose();
            throw;
        }
        atlas._preparedMilliseconds = clock.Elapsed.TotalMilliseconds;
        return atlas;
    }

    /// <summary>The pages the first frame does not wait for.</summary>
    private List<int> OtherPages() => Enumerable.Range(0, _plans.Count).Where(i => !_first.Contains(i)).ToList();

    /// <summary>The first pages into native memory: read from the cache, else drawn, and then the rest drawn ahead.</summary>
    private void ReadOrDrawFirstPages()
    {
        int done = 0;
        while (_cached != null && done < _first.Count)
        {
            var page = _cached.TryRead(_first[done], _log);
            if (page == null)
            {
                // A damaged page: the cache is not trusted any further, and what is left is drawn.
                _cached.Dispose();
                _cached = null;
                break;
            }
            _readAhead[_first[done++]] = page;
        }
        if (_cached != null) return;
        var which = _first.Skip(done).ToList();
        _glyphs = GlyphFont.Load(_boldPath, 256, Enumerable.Range(32, 95));
        _drawn = new AtlasPage?[_plans.Count];
        var pages = Draw(_plans, which, _glyphs, _palette);
        for (int k = 0; k < which.Count; k++) _drawn[which[k]] = pages[k];
        // No cache: the other pages are drawn on workers while the loading screen shows, from its first frame on
        // (see ReadyToFinish), so that drawing them does not hold up the window's opening and that first frame.
        _restToDraw = OtherPages();
    }

    /// <summary>Starts drawing the pages not drawn yet on workers, leaving two cores to the GL thread and the driver.</summary>
    private void StartDrawingRest()
    {
        if (_restToDraw is not { } rest || _drawingAhead != null) return;
        _restToDraw = null;
        var plans = _plans;
        var glyphs = _glyphs!;
        var palette = _palette;
        _drawingAhead = (rest, Task.Run(() => Draw(plans, rest, glyphs, palette, Math.Max(1, Environment.ProcessorCount - 2))));
    }

    /// <summary>True once every page is uploaded.</summary>
    public bool Complete { get; private set; }

    /// <summary>
    /// True when <see cref="FinishLoading"/> has only uploading left to do (nothing is being drawn). Asked once a
    /// frame is shown: the first time, with no cache, it starts drawing the rest and answers false.
    /// </summary>
    public bool ReadyToFinish
    {
        get
        {
            StartDrawingRest();
            return _drawingAhead is not { } ahead || ahead.Pages.IsCompleted;
        }
    }

    /// <summary>The fonts' pages, rasterised ahead, into textures: once, on the GL thread.</summary>
    private void UploadFonts()
    {
        if (_boldImage == null || _regularImage == null || _disposed) return;
        var clock = Stopwatch.StartNew();
        var bold = _boldImage;
        var regular = _regularImage;
        _boldImage = _regularImage = null;
        try
        {
            _font = bold.Upload(_boldPath, _log);
            _regularFont = regular.Upload(_regularPath, _log);
        }
        finally
        {
            // After an upload these hold nothing more; before one (an error), they free what they hold.
            bold.Dispose();
            regular.Dispose();
        }
        double ms = clock.Elapsed.TotalMilliseconds;
        _steps.Add($"fonts {ms:F0} ms");
        CreationMilliseconds += ms;
    }

    /// <summary>Uploads the fonts and (drawing them first when there was no cache) the pages not there yet.</summary>
    public void FinishLoading()
    {
        if (Complete || _disposed) return;
        UploadFonts();
        var clock = Stopwatch.StartNew();
        Complete = true;
        LoadPages(Enumerable.Range(0, _plans.Count).Where(i => _textures[i].Id == 0).ToList());
        CreationMilliseconds += clock.Elapsed.TotalMilliseconds;
        _log.Info($"sprite atlas: {_sprites.Count} sprites on {_textures.Length} textures " +
                  $"({string.Join(", ", _textures.Select(t => $"{t.Width}x{t.Height}"))}; fonts {Font.Texture.Width}x{Font.Texture.Height} and {RegularFont.Texture.Width}x{RegularFont.Texture.Height}, {Font.GlyphCount} glyphs{(Font.Texture.Format == PixelFormat.UncompressedGrayscale ? ", coverage only" : "")}) in {CreationMilliseconds:F0} ms " +
                  $"({_phases}; the rest {clock.Elapsed.TotalMilliseconds:F0} ms: {string.Join(", ", _steps)}); resident {Environment.WorkingSet >> 20} MB (managed heap {GC.GetGCMemoryInfo().TotalCommittedBytes >> 20} MB), peak {ProcessMemory.PeakResidentMegabytes()} MB");
        if (_cached != null)
        {
            _cached.Dispose();
            _cached = null;
            return;
        }
        StartSaving();
    }

    /// <summary>Writes the drawn pages to the cache on a worker, then frees them.</summary>
    private void StartSaving()
    {
        // Pages read from the cache before a damaged one turned up are drawn too, so the new file is whole.
        var missing = Enumerable.Range(0, _plans.Count).Where(i => _drawn![i] == null).ToList();
        var redrawn = missing.Count == 0 ? [] : Draw(_plans, missing, _glyphs!, _palette);
        for (int k = 0; k < missing.Count; k++) _drawn![missing[k]] = redrawn[k];
        var pages = _drawn!.Select(p => p!).ToList();
        _drawn = null;
        string? path = _saveCache ? _cachePath : null;
        byte[]? key = _key;
        var log = _log;
        _saving = Task.Run(() =>
        {
            try
            {
                if (path != null)
                {
                    AtlasCache.Save(path, key!, pages);
                    AtlasCache.KeepRecent(path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"sprite atlas: could not write the cache '{path}': {e.Message}");
            }
            finally
            {
                foreach (var page in pages) page.Dispose();
            }
        });
    }

    private void LoadPages(List<int> which)
    {
        var clock = Stopwatch.StartNew();
        if (_cached != null)
        {
            int done = 0;
            bool strips = _strips ??= TextureStrips.Available(_log);
            // Each page is checked against its hash as it streams (hashing is cheap beside inflating).
            while (done < which.Count && (strips ? TryUploadInStrips(which[done], which.Skip(done + 1).ToList()) : TryUploadWhole(which[done]))) done++;
            _steps.Add($"read and upload{(strips && _strips == true ? " in strips" : "")} {clock.Elapsed.TotalMilliseconds:F0} ms");
            if (done == which.Count) return;
            // A damaged page: the cache is not trusted any further, and what is left is drawn.
            _cached.Dispose();
            _cached = null;
            which = which.Skip(done).ToList();
            clock.Restart();
        }
        _glyphs ??= GlyphFont.Load(_boldPath, 256, Enumerable.Range(32, 95));
        _drawn ??= new AtlasPage?[_plans.Count];
        // The rest may already be drawing on workers (started at the first frame); if not, it is drawn here.
        var ahead = _drawingAhead;
        _drawingAhead = null;
        _restToDraw = null;
        var pages = ahead != null && ahead.Value.Which.SequenceEqual(which) ? ahead.Value.Pages.GetAwaiter().GetResult() : Draw(_plans, which, _glyphs, _palette);
        for (int k = 0; k < which.Count; k++) _drawn[which[k]] = pages[k];
        double drawn = clock.Elapsed.TotalMilliseconds;
        foreach (int i in which) Upload(i, _drawn[i]!.Address);
        _steps.Add($"drawing {drawn:F0} ms, upload {clock.Elapsed.TotalMilliseconds - drawn:F0} ms");
    }

    /// <summary>The pages' sheets and sizes, in the order the cache keeps them.</summary>
    internal static IReadOnlyList<(ArtSheet Sheet, int Width, int Height)> PageLayout() =>
        Plan(ArtCatalog.All).Select(p => (p.Sheet, p.Width, p.Height)).ToList();

    /// <summary>The pages in a fixed order: each packed sheet's pages, then one of its own for each standalone sprite.</summary>
    private static List<PagePlan> Plan(IReadOnlyList<ArtEntry> entries)
    {
        var plans = new List<PagePlan>();
        foreach (var group in entries.GroupBy(e => e.Sheet))
        {
            if (!PageSizes.TryGetValue(group.Key, out var size))
            {
                foreach (var e in group)
                    plans.Add(new PagePlan(e.Sheet, e.Width, e.Height, Anisotropic: true, Repeat: true, [new AtlasSlot(e.Name, 0, 0, 0, e.Width, e.Height)]));
                continue;
            }
            var slots = AtlasLayout.Pack(group.Select(e => (e.Name, e.Width, e.Height)), size.Width, size.Height, Padding);
            foreach (var page in slots.GroupBy(s => s.Page))
            {
                int height = Trimmed(page.Max(s => s.Y + s.Height), size.Height);
                plans.Add(new PagePlan(group.Key, size.Width, height, Anisotropic: group.Key == ArtSheet.Cards, Repeat: false, page.ToList()));
            }
        }
        return plans;
    }

    /// <summary>Draws the sprites of the chosen pages (in parallel, biggest first) and builds the pages' mipmaps.</summary>
    private static List<AtlasPage> Draw(List<PagePlan> plans, List<int> which, GlyphFont glyphs, CardColourScheme palette, int parallel = -1)
    {
        var pages = which.Select(i => new AtlasPage(plans[i].Width, plans[i].Height)).ToList();
        try
        {
            var work = which.SelectMany((p, k) => plans[p].Slots.Select(s => (Page: k, Slot: s, Entry: ArtCatalog.Find(s.Name)!)))
                .OrderByDescending(w => w.Slot.Width * w.Slot.Height).ToArray();
            try
            {
                Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = parallel }, w =>
                {
                    var canvas = new ArtCanvas(w.Slot.Width, w.Slot.Height);
                    try { CardArt.DrawIn(palette, () => w.Entry.Draw(canvas, glyphs)); }
                    catch (Exception ex) { throw new InvalidOperationException($"sprite atlas: drawing '{w.Entry.Name}' failed: {ex.Message}", ex); }
                    // Slots never overlap, so pictures land on a shared page without a lock.
                    pages[w.Page].Blit(canvas.ToRgba8(), w.Slot.Width, w.Slot.Height, w.Slot.X, w.Slot.Y);
                });
            }
            catch (AggregateException ex) when (ex.InnerExceptions.Count > 0)
            {
                throw ex.InnerExceptions[0];
            }
            foreach (var page in pages) page.BuildMipmaps();
            return pages;
        }
        catch
        {
            foreach (var page in pages) page.Dispose();
            throw;
        }
    }

    private static string FontPath(string folder, string file)
    {
        string path = Path.Combine(folder, file);
        if (!File.Exists(path)) throw new FileNotFoundException($"sprite atlas: font '{file}' not found in '{folder}'", path);
        return path;
    }

    // A page only as tall as its contents (to a multiple of 64, so the first mip levels halve evenly).
    private static int Trimmed(int used, int max) => Math.Min(max, (used + 63) & ~63);

    private bool TryUploadWhole(int index)
    {
        using var page = _cached!.TryRead(index, _log);
        if (page == null) return false;
        Upload(index, page.Address);
        return true;
    }

    /// <summary>
    /// A cached page streamed into an empty texture, strip by strip, so at most a few chunks of it are in memory:
    /// a whole big page mapped while the driver copies it was the process's peak. The texture is kept only when
    /// every byte matched the page's hash. <paramref name="then"/> are the pages streamed after it.
    /// </summary>
    private bool TryUploadInStrips(int index, IReadOnlyList<int> then)
    {
        var plan = _plans[index];
        var texture = TextureStrips.CreateEmpty(plan.Width, plan.Height, AtlasPage.MipCount(plan.Width, plan.Height));
        if (texture.Id == 0) throw new InvalidOperationException($"sprite atlas: could not make a {plan.Width}x{plan.Height} texture (is a window open?)");
        var (matched, glFailed) = TextureStrips.Fill(texture, sink => _cached!.TryStream(index, sink, _log, then: then));
        if (matched && !glFailed)
        {
            Configure(index, texture);
            return true;
        }
        Raylib.UnloadTexture(texture);
        if (!matched) return false;
        _log.Warning("sprite atlas: GL refused a strip of a cached page; uploading cached pages whole");
        _strips = false;
        return TryUploadWhole(index);
    }

    private unsafe void Upload(int index, nint pixels)
    {
        var plan = _plans[index];
        if (_strips ??= TextureStrips.Available(_log))
        {
            // Into storage made once for the whole chain (see CreateEmpty), each level in one piece.
            int levels = AtlasPage.MipCount(plan.Width, plan.Height);
            var made = TextureStrips.CreateEmpty(plan.Width, plan.Height, levels);
            var (_, glFailed) = TextureStrips.Fill(made, sink =>
            {
                long at = 0;
                for (int level = 0, w = plan.Width, h = plan.Height; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
                {
                    sink(level, 0, w, h, pixels + (nint)at);
                    at += (long)w * h * 4;
                }
                return true;
            });
            if (made.Id != 0 && !glFailed)
            {
                Configure(index, made);
                return;
            }
            if (made.Id != 0) Raylib.UnloadTexture(made);
        }
        var image = new Image
        {
            Data = (void*)pixels, Width = plan.Width, Height = plan.Height,
            Mipmaps = AtlasPage.MipCount(plan.Width, plan.Height), Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        if (texture.Id == 0) throw new InvalidOperationException($"sprite atlas: could not make a {plan.Width}x{plan.Height} texture (is a window open?)");
        Configure(index, texture);
    }

    private void Configure(int index, Texture2D texture)
    {
        var plan = _plans[index];
        _textures[index] = texture;
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        // Cards and the track are seen at a slant; anisotropy keeps them sharp along the track.
        if (plan.Anisotropic) Raylib.SetTextureFilter(texture, TextureFilter.Anisotropic8X);
        Raylib.SetTextureWrap(texture, plan.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    private static Texture2D MakeWhite()
    {
        var image = Raylib.GenImageColor(1, 1, RColor.White);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    public bool TryGet(string spriteName, out Texture2D texture, out Rectangle source)
    {
        if (spriteName is not null && _sprites.TryGetValue(spriteName, out var s))
        {
            if (_textures[s.Texture].Id == 0) FinishLoading();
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
        FinishLoading();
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
        FinishLoading();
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
        PngFile.Write(image, path);
    }

    public void Dispose()
    {
        if (_disposed) return;
        // A short run that never needed the rest still leaves a whole cache behind for the next start.
        if (!Complete && _drawn != null) StartDrawingRest();
        if (!Complete && _drawn != null && _drawingAhead is { } pending)
        {
            _drawingAhead = null;
            try
            {
                var drawn = pending.Pages.GetAwaiter().GetResult();
                for (int k = 0; k < pending.Which.Count; k++) _drawn[pending.Which[k]] = drawn[k];
                if (_drawn.All(p => p != null)) StartSaving();
            }
            catch (InvalidOperationException e) { _log.Warning($"sprite atlas: {e.Message}"); }
        }
        _disposed = true;
        // A cache half written is never read (it is renamed into place whole), but let a started one finish.
        if (_saving is { } saving && !saving.Wait(TimeSpan.FromSeconds(10))) _log.Warning("sprite atlas: the cache was still being written at exit");
        foreach (var t in _textures) if (t.Id != 0) Raylib.UnloadTexture(t);
        _textures = [];
        _cached?.Dispose();
        foreach (var page in _readAhead.Values) page.Dispose();
        _readAhead.Clear();
        _boldImage?.Dispose();
        _regularImage?.Dispose();
        if (_drawn != null) foreach (var page in _drawn) page?.Dispose();
        if (_drawingAhead is { } ahead)
        {
            try { foreach (var page in ahead.Pages.GetAwaiter().GetResult()) page.Dispose(); }
            catch (Exception e) when (e is InvalidOperationException or AggregateException) { }
        }
        _sprites.Clear();
        if (White.Id != 0) Raylib.UnloadTexture(White);
        // Fonts never uploaded were freed with their images above.
        if (_font.Texture.Id != 0) Raylib.UnloadFont(_font);
        if (_regularFont.Texture.Id != 0) Raylib.UnloadFont(_regularFont);
    }
}
