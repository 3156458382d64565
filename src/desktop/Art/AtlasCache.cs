using System.IO.Hashing;
using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;
using System.Text;
using Log = Platform.Log;

namespace Desktop.Art;

/// <summary>
/// The drawn atlas pages, mipmaps included, kept in one file of the cache folder so that later starts upload
/// them instead of drawing them. The file is keyed by a hash of what draws the pages (the drawing code, the
/// font, the catalogue) and carries a hash of its contents: a file of another key, a short one or a damaged
/// one is not used, and the pages are drawn and written again.
/// </summary>
public static class AtlasCache
{
    public const string FileName = "sprite-atlas.bin";
    private static ReadOnlySpan<byte> Magic => "DDATLAS1"u8;
    private const int KeyBytes = 16;

    /// <summary>
    /// What the pages are a function of: the program's own code (the drawing is in it), raylib's (it rasterises
    /// the font), the font and the page sizes. A new build of the program draws the atlas again once.
    /// </summary>
    public static byte[] KeyFor(string fontPath, IReadOnlyList<(int Width, int Height)> pages)
    {
        var hash = new XxHash128();
        hash.Append("atlas 1"u8);
        hash.Append(File.ReadAllBytes(typeof(AtlasCache).Assembly.Location));
        hash.Append(Encoding.UTF8.GetBytes(typeof(Raylib_cs.Raylib).Assembly.GetName().Version?.ToString() ?? ""));
        hash.Append(File.ReadAllBytes(fontPath));
        foreach (var (w, h) in pages) hash.Append(MemoryMarshal.AsBytes<int>([w, h]));
        return hash.GetCurrentHash();
    }

    private static int HeaderLength(int pages) => Magic.Length + KeyBytes + 4 + pages * 8 + 8;

    /// <summary>
    /// The cached pages as one read-only mapping, or null (with the reason in the log) when there is no file or
    /// it is not the one for these pages.
    /// </summary>
    public static unsafe MappedAtlas? TryLoad(string path, byte[] key, IReadOnlyList<(int Width, int Height)> pages, Log log)
    {
        if (!File.Exists(path)) return null;
        long expected = HeaderLength(pages.Count) + pages.Sum(p => AtlasPage.ChainLength(p.Width, p.Height));
        MemoryMappedFile? file = null;
        MemoryMappedViewAccessor? view = null;
        bool ok = false;
        try
        {
            long length = new FileInfo(path).Length;
            if (length != expected) return Refuse(log, path, $"{length} bytes, not {expected}");
            file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            byte* start = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
            start += view.PointerOffset;
            var header = new ReadOnlySpan<byte>(start, HeaderLength(pages.Count));
            if (!header[..Magic.Length].SequenceEqual(Magic)) return Refuse(log, path, "not an atlas cache");
            if (!header.Slice(Magic.Length, KeyBytes).SequenceEqual(key)) return Refuse(log, path, "drawn by other code or another font");
            var sizes = MemoryMarshal.Cast<byte, int>(header.Slice(Magic.Length + KeyBytes, 4 + pages.Count * 8));
            if (sizes[0] != pages.Count) return Refuse(log, path, "another page count");
            for (int i = 0; i < pages.Count; i++)
                if (sizes[1 + 2 * i] != pages[i].Width || sizes[2 + 2 * i] != pages[i].Height) return Refuse(log, path, "other page sizes");
            ulong stored = BitConverter.ToUInt64(header[^8..]);
            byte* payload = start + header.Length;
            if (Checksum(payload, length - header.Length) != stored) return Refuse(log, path, "damaged (its contents do not match their hash)");
            var at = new List<nint>(pages.Count);
            long offset = 0;
            foreach (var (w, h) in pages)
            {
                at.Add((nint)(payload + offset));
                offset += AtlasPage.ChainLength(w, h);
            }
            ok = true;
            return new MappedAtlas(file, view, at);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(log, path, e.Message);
        }
        finally
        {
            if (!ok)
            {
                if (view != null)
                {
                    view.SafeMemoryMappedViewHandle.ReleasePointer();
                    view.Dispose();
                }
                file?.Dispose();
            }
        }
    }

    private static MappedAtlas? Refuse(Log log, string path, string why)
    {
        log.Info($"sprite atlas: not using the cache '{path}' ({why}); drawing the sprites");
        return null;
    }

    private const int ChecksumChunk = 4 << 20;

    /// <summary>The hash of each 4 MB, taken in parallel, hashed together.</summary>
    private static unsafe ulong Checksum(byte* data, long length)
    {
        int chunks = (int)((length + ChecksumChunk - 1) / ChecksumChunk);
        var sums = new ulong[chunks];
        Parallel.For(0, chunks, i =>
        {
            long at = (long)i * ChecksumChunk;
            sums[i] = XxHash3.HashToUInt64(new ReadOnlySpan<byte>(data + at, (int)Math.Min(ChecksumChunk, length - at)));
        });
        return XxHash3.HashToUInt64(MemoryMarshal.AsBytes(sums.AsSpan()));
    }

    /// <summary>Writes the pages under the key, whole or not at all (a temporary file renamed into place).</summary>
    public static unsafe void Save(string path, byte[] key, IReadOnlyList<AtlasPage> pages)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var header = new byte[HeaderLength(pages.Count)];
        Magic.CopyTo(header);
        key.CopyTo(header, Magic.Length);
        var sizes = MemoryMarshal.Cast<byte, int>(header.AsSpan(Magic.Length + KeyBytes, 4 + pages.Count * 8));
        sizes[0] = pages.Count;
        long payload = 0;
        for (int i = 0; i < pages.Count; i++)
        {
            sizes[1 + 2 * i] = pages[i].Width;
            sizes[2 + 2 * i] = pages[i].Height;
            payload += pages[i].Length;
        }
        // Hashed as it will be read: one run of bytes, page after page.
        var all = (byte*)NativeMemory.Alloc((nuint)payload);
        try
        {
            long at = 0;
            foreach (var page in pages)
            {
                page.Bytes.CopyTo(new Span<byte>(all + at, (int)page.Length));
                at += page.Length;
            }
            BitConverter.TryWriteBytes(header.AsSpan(header.Length - 8), Checksum(all, payload));
        }
        finally { NativeMemory.Free(all); }
        string temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(header);
                foreach (var page in pages) file.Write(page.Bytes);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}

/// <summary>The cache file mapped into memory: page pointers valid until disposed.</summary>
public sealed class MappedAtlas : IDisposable
{
    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;

    internal MappedAtlas(MemoryMappedFile file, MemoryMappedViewAccessor view, IReadOnlyList<nint> pages)
    {
        _file = file;
        _view = view;
        Pages = pages;
    }

    public IReadOnlyList<nint> Pages { get; }

    public void Dispose()
    {
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file.Dispose();
    }
}
