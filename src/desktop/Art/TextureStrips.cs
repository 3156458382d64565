using System.Runtime.InteropServices;
using Raylib_cs;
using Log = Platform.Log;

namespace Desktop.Art;

/// <summary>
/// Filling a texture a strip of rows at a time, so a big page read from the cache never needs to be in memory
/// whole. raylib's own sub-image upload reaches level 0 only, but its library keeps GL's entry points (loaded by
/// GLAD) in exported variables: those are read once the window is open. Where a build lacks them, pages go up whole.
/// </summary>
internal static unsafe class TextureStrips
{
    private const int GlTexture2D = 0x0DE1, GlRgba = 0x1908, GlRgba8 = 0x8058, GlRed = 0x1903, GlR8 = 0x8229, GlUnsignedByte = 0x1401;
    private const int GlUnpackAlignment = 0x0CF5, GlOne = 1;
    private const int GlSwizzleR = 0x8E42, GlSwizzleG = 0x8E43, GlSwizzleB = 0x8E44, GlSwizzleA = 0x8E45;

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texSubImage;
    private static delegate* unmanaged<int, int, int, int, void*, void> _getTexImage;
    private static delegate* unmanaged<int> _getError;
    private static delegate* unmanaged<int, int, int, int, int, void> _texStorage;
    private static delegate* unmanaged<int, uint*, void> _genTextures;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<int, int, void> _pixelStorei;
    private static bool _looked;

    /// <summary>True when strips can be uploaded (the window must be open); says once in the log when not.</summary>
    public static bool Available(Log log)
    {
        if (!_looked)
        {
            _looked = true;
            if (NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library))
            {
                _texSubImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Entry(library, "glad_glTexSubImage2D");
                _getTexImage = (delegate* unmanaged<int, int, int, int, void*, void>)Entry(library, "glad_glGetTexImage");
                _getError = (delegate* unmanaged<int>)Entry(library, "glad_glGetError");
                _texStorage = (delegate* unmanaged<int, int, int, int, int, void>)Entry(library, "glad_glTexStorage2D");
                _genTextures = (delegate* unmanaged<int, uint*, void>)Entry(library, "glad_glGenTextures");
                _texParameteri = (delegate* unmanaged<int, int, int, void>)Entry(library, "glad_glTexParameteri");
                _pixelStorei = (delegate* unmanaged<int, int, void>)Entry(library, "glad_glPixelStorei");
            }
            if (_texSubImage == null || _getError == null)
                log.Info("sprite atlas: this raylib build does not export GL's sub-image upload; cached pages are uploaded whole");
        }
        return _texSubImage != null && _getError != null;
    }

    private static nint Entry(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var slot) ? *(nint*)slot : 0;

    /// <summary>
    /// An RGBA texture (or, with <paramref name="coverage"/>, one of a single channel, see <see cref="ShowAsCoverage"/>)
    /// with every mip level allocated and nothing in it. Where GL has immutable storage (4.2 on)
    /// the whole chain is allocated once, as drawn: level by level, as raylib makes textures, Mesa first guesses
    /// the chain's layout and makes it again at the first draw, so each page is in memory twice until then.
    /// Only after <see cref="Available"/>.
    /// </summary>
    public static Texture2D CreateEmpty(int width, int height, int mipmaps, bool coverage = false)
    {
        uint id = 0;
        var format = coverage ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;
        if (_texStorage != null && _genTextures != null)
        {
            for (int i = 0; i < 16 && _getError() != 0; i++) { }
            _genTextures(1, &id);
            Rlgl.EnableTexture(id);
            _texStorage(GlTexture2D, mipmaps, coverage ? GlR8 : GlRgba8, width, height);
            Rlgl.DisableTexture();
            if (_getError() != 0)
            {
                Rlgl.UnloadTexture(id);
                id = 0;
            }
        }
        if (id == 0) id = Rlgl.LoadTexture(null, width, height, format, mipmaps);
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = mipmaps, Format = format };
    }

    /// <summary>
    /// Has a single-channel texture sampled as white with its one channel as alpha, as text is drawn: a quarter of
    /// an RGBA texture's memory and half of raylib's grey-and-alpha one. False (and nothing changed that matters)
    /// where GL cannot swizzle; only after <see cref="Available"/>.
    /// </summary>
    public static bool ShowAsCoverage(Texture2D texture)
    {
        if (_texParameteri == null) return false;
        for (int i = 0; i < 16 && _getError() != 0; i++) { }
        Rlgl.EnableTexture(texture.Id);
        _texParameteri(GlTexture2D, GlSwizzleR, GlOne);
        _texParameteri(GlTexture2D, GlSwizzleG, GlOne);
        _texParameteri(GlTexture2D, GlSwizzleB, GlOne);
        _texParameteri(GlTexture2D, GlSwizzleA, GlRed);
        Rlgl.DisableTexture();
        return _getError() == 0;
    }

    /// <summary>
    /// Fills <paramref name="texture"/> from what <paramref name="fill"/> hands out (it says whether that was all
    /// it should be), and whether GL reported an error on the way (what the texture holds is then unknown).
    /// Only after <see cref="Available"/> said true.
    /// </summary>
    public static (bool Matched, bool GlFailed) Fill(Texture2D texture, Func<StripSink, bool> fill)
    {
        // Errors left from earlier calls are not ours; a lost context would report one for ever, hence the cap.
        for (int i = 0; i < 16 && _getError() != 0; i++) { }
        bool matched;
        int format = texture.Format == PixelFormat.UncompressedGrayscale ? GlRed : GlRgba;
        // Rows lie packed (a single channel's are not 4-byte aligned); raylib leaves this at 1 too.
        if (_pixelStorei != null) _pixelStorei(GlUnpackAlignment, 1);
        Rlgl.EnableTexture(texture.Id);
        try
        {
            matched = fill((level, y, width, rows, pixels) =>
                _texSubImage(GlTexture2D, level, 0, y, width, rows, format, GlUnsignedByte, (void*)pixels));
        }
        finally { Rlgl.DisableTexture(); }
        return (matched, _getError() != 0);
    }

    /// <summary>One mip level's pixels read back (RGBA, rows top down), for checking an upload.</summary>
    internal static byte[] ReadLevel(Texture2D texture, int level)
    {
        if (_getTexImage == null) throw new InvalidOperationException("glGetTexImage is not exported by this raylib build");
        int w = Math.Max(1, texture.Width >> level), h = Math.Max(1, texture.Height >> level);
        var bytes = new byte[w * h * 4];
        Rlgl.EnableTexture(texture.Id);
        try
        {
            fixed (byte* b = bytes) _getTexImage(GlTexture2D, level, GlRgba, GlUnsignedByte, b);
        }
        finally { Rlgl.DisableTexture(); }
        return bytes;
    }
}
