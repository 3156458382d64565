using System.Runtime.InteropServices;
using System.Threading.Tasks;

namespace Desktop.Art;

/// <summary>
/// One texture's pixels (RGBA, rows top down) with its whole mipmap chain after it, as GL takes them, in
/// native memory: freed as soon as it is uploaded and written, it never lingers in the managed heap.
/// </summary>
internal sealed unsafe class AtlasPage : IDisposable
{
    private byte* _data;

    public AtlasPage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"page size {width}x{height}");
        Width = width;
        Height = height;
        Mipmaps = MipCount(width, height);
        Length = ChainLength(width, height);
        _data = (byte*)NativeMemory.AllocZeroed((nuint)Length);
    }

    public int Width { get; }
    public int Height { get; }
    public int Mipmaps { get; }
    /// <summary>Bytes of all levels together.</summary>
    public long Length { get; }

    public byte* Data => _data != null ? _data : throw new ObjectDisposedException(nameof(AtlasPage));

    public nint Address => (nint)Data;

    public Span<byte> Bytes => new(Data, checked((int)Length));

    public static int MipCount(int width, int height)
    {
        int n = 1;
        for (int s = Math.Max(width, height); s > 1; s >>= 1) n++;
        return n;
    }

    public static long ChainLength(int width, int height)
    {
        long total = 0;
        int w = width, h = height;
        for (int i = MipCount(width, height); i > 0; i--)
        {
            total += (long)w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return total;
    }

    /// <summary>Copies a picture into level 0 at (x, y).</summary>
    public void Blit(ReadOnlySpan<byte> rgba, int width, int height, int x, int y)
    {
        var dst = new Span<byte>(Data, Width * Height * 4);
        for (int row = 0; row < height; row++)
            rgba.Slice(row * width * 4, width * 4).CopyTo(dst.Slice(((y + row) * Width + x) * 4));
    }

    /// <summary>
    /// Fills the levels below 0, each the 2×2 box average of the one above (what GL's own mipmap generation does,
    /// done here in parallel and once, so a texture read from the cache needs none).
    /// </summary>
    public void BuildMipmaps()
    {
        byte* src = Data;
        int w = Width, h = Height;
        for (int level = 1; level < Mipmaps; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            byte* dst = src + (long)w * h * 4;
            byte* from = src;
            int fw = w, fh = h;
            Parallel.For(0, nh, y => HalveRow(from, fw, fh, dst, nw, y));
            src = dst;
            w = nw;
            h = nh;
        }
    }

    private static void HalveRow(byte* src, int w, int h, byte* dst, int nw, int y)
    {
        int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
        byte* r0 = src + (long)y0 * w * 4, r1 = src + (long)y1 * w * 4;
        byte* o = dst + (long)y * nw * 4;
        for (int x = 0; x < nw; x++)
        {
            int x0 = Math.Min(2 * x, w - 1) * 4, x1 = Math.Min(2 * x + 1, w - 1) * 4;
            for (int c = 0; c < 4; c++)
                o[x * 4 + c] = (byte)((r0[x0 + c] + r0[x1 + c] + r1[x0 + c] + r1[x1 + c] + 2) >> 2);
        }
    }

    public void Dispose()
    {
        if (_data == null) return;
        NativeMemory.Free(_data);
        _data = null;
    }
}
