using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop.Art;

/// <summary>
/// Stand-in until the painted sprites arrive: every sprite name resolves to one plain white texture, and the
/// two bundled fonts are loaded. Same surface as the real atlas, so the renderer does not change when it lands.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    public const int FontPixelSize = 96;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Texture2D _white;
    private readonly Font _bold;
    private readonly Font _regular;
    private readonly bool _ownsBold, _ownsRegular;
    private bool _disposed;

    private SpriteAtlas(Texture2D white, (Font Font, bool Owned) bold, (Font Font, bool Owned) regular)
    {
        _white = white;
        (_bold, _ownsBold) = bold;
        (_regular, _ownsRegular) = regular;
    }

    public static SpriteAtlas Create(Platform.Log log, string fontDirectory)
    {
        var image = Raylib.GenImageColor(8, 8, RColor.White);
        var white = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        var bold = LoadFont(log, Path.Combine(fontDirectory, "DejaVuSans-Bold.ttf"));
        var regular = LoadFont(log, Path.Combine(fontDirectory, "DejaVuSans.ttf"));
        return new SpriteAtlas(white, bold, regular);
    }

    public bool TryGet(string spriteName, out Texture2D texture, out Rectangle source)
    {
        texture = _white;
        source = new Rectangle(0, 0, _white.Width, _white.Height);
        return true;
    }

    public Texture2D White => _white;
    public Font Font => _bold;
    public Font RegularFont => _regular;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadTexture(_white);
        if (_ownsBold) Raylib.UnloadFont(_bold);
        if (_ownsRegular) Raylib.UnloadFont(_regular);
    }

    private static (Font, bool) LoadFont(Platform.Log log, string path)
    {
        if (!File.Exists(path))
        {
            log.Warning($"font '{path}' not found; using raylib's built-in font");
            return (Raylib.GetFontDefault(), false);
        }
        var font = Raylib.LoadFontEx(path, FontPixelSize, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            log.Warning($"font '{path}' could not be loaded; using raylib's built-in font");
            return (Raylib.GetFontDefault(), false);
        }
        // Text is drawn well below the loaded size on the cards: mipmaps keep it from shimmering.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange(new[] { 0x2212, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2605, 0x2713 });
        return list.ToArray();
    }
}
