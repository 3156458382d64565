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
    /// the font), the font, the card palette and the page sizes. A new build of the program draws the atlas again once.
    /// </summary>
    public static byte[] KeyFor(string fontPath, IReadOnlyList<(int Width, int Height)> pages)
    {
        var hash = new XxHash128();
        hash.Append("atlas 1"u8);
        // The module's version id, not the file: a single-file program has no assembly file to read, and the
        // compiler derives the id from the code, so it changes exactly when a build changes.
        hash.Append(typeof(AtlasCache).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        hash.Append(Encoding.UTF8.GetBytes(typeof(Raylib_cs.Raylib).Assembly.GetName().Version?.ToString() ?? ""));
        hash.Append(File.ReadAllBytes(fontPath));
        hash.Append(Encoding.UTF8.GetBytes(CardArt.Palette.ToString())); // the player's card colours
        foreach (var (w, h) in pages) hash.Append(MemoryMarshal.AsBytes<int>([w, h]));
        return hash.GetCurrentHash();
    }

    // Magic, key, page count, each page's size and the hash of its bytes.
    private static int HeaderLength(int pages) => Magic.Length + KeyBytes + 4 + pages * 16;

    /// <summary>
    /// The cache file, mapped, when its header is the one for these pages; null (with the reason in the log)
    /// when there is no such file. Each page's bytes are checked against their hash when the page is used.
    /// </summary>
    public static unsafe MappedAtlas? TryLoad(string path, byte[] key, IReadOnlyList<(int Width, int Height)> pages, Log log)
    {
        if (!File.Exists(path)) return null;
        int headerLength = HeaderLength(pages.Count);
        long expected = headerLength + pages.Sum(p => AtlasPage.ChainLength(p.Width, p.Height));
        MemoryMappedFile? file = null;
        bool ok = false;
        try
        {
            long length = new FileInfo(path).Length;
            if (length != expected) return Refuse(log, path, $"{length} bytes, not {expected}");
            file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            var header = new byte[headerLength];
            using (var view = file.CreateViewStream(0, headerLength, MemoryMappedFileAccess.Read)) view.ReadExactly(header);
            if (!header.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return Refuse(log, path, "not an atlas cache");
            if (!header.AsSpan(Magic.Length, KeyBytes).SequenceEqual(key)) return Refuse(log, path, "drawn by other code or another font");
            var fields = header.AsSpan(Magic.Length + KeyBytes);
            if (BitConverter.ToInt32(fields) != pages.Count) return Refuse(log, path, "another page count");
            var entries = new List<(long Offset, long Length, ulong Hash)>(pages.Count);
            long offset = headerLength;
            for (int i = 0; i < pages.Count; i++)
            {
                var f = fields.Slice(4 + 16 * i, 16);
                if (BitConverter.ToInt32(f) != pages[i].Width || BitConverter.ToInt32(f[4..]) != pages[i].Height) return Refuse(log, path, "other page sizes");
                long bytes = AtlasPage.ChainLength(pages[i].Width, pages[i].Height);
                entries.Add((offset, bytes, BitConverter.ToUInt64(f[8..])));
                offset += bytes;
            }
            ok = true;
            return new MappedAtlas(path, file, entries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(log, path, e.Message);
        }
        finally
        {
            if (!ok) file?.Dispose();
        }
    }

    private static MappedAtlas? Refuse(Log log, string path, string why)
    {
        log.Info($"sprite atlas: not using the cache '{path}' ({why}); drawing the sprites");
        return null;
    }

    private const int ChecksumChunk = 4 << 20;

    /// <summary>The hash of each 4 MB, taken in parallel, hashed together.</summary>
    internal static unsafe ulong Checksum(byte* data, long length)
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
        var fields = header.AsSpan(Magic.Length + KeyBytes);
        BitConverter.TryWriteBytes(fields, pages.Count);
        for (int i = 0; i < pages.Count; i++)
        {
            var f = fields.Slice(4 + 16 * i, 16);
            BitConverter.TryWriteBytes(f, pages[i].Width);
            BitConverter.TryWriteBytes(f[4..], pages[i].Height);
            BitConverter.TryWriteBytes(f[8..], Checksum(pages[i].Data, pages[i].Length));
        }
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

/// <summary>
/// The cache file, mapped: one page at a time is brought in, checked and handed over, then let go, so the
/// whole file is never resident at once.
/// </summary>
public sealed class MappedAtlas : IDisposable
{
    private readonly string _path;
    private readonly MemoryMappedFile _file;
    private readonly List<(long Offset, long Length, ulong Hash)> _pages;

    internal MappedAtlas(string path, MemoryMappedFile file, List<(long Offset, long Length, ulong Hash)> pages)
    {
        _path = path;
        _file = file;
        _pages = pages;
    }

    public int PageCount => _pages.Count;

    /// <summary>Hands page <paramref name="index"/>'s bytes to <paramref name="use"/>; false, touching nothing, when they do not match their hash.</summary>
    public unsafe bool TryUse(int index, Action<nint> use, Log log)
    {
        var (offset, length, hash) = _pages[index];
        using var view = _file.CreateViewAccessor(offset, length, MemoryMappedFileAccess.Read);
        byte* at = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref at);
        try
        {
            at += view.PointerOffset;
            if (AtlasCache.Checksum(at, length) != hash)
            {
                log.Info($"sprite atlas: not using the cache '{_path}' (page {index} is damaged: its bytes do not match their hash); drawing the sprites");
                return false;
            }
            use((nint)at);
            return true;
        }
        finally { view.SafeMemoryMappedViewHandle.ReleasePointer(); }
    }

    public void Dispose() => _file.Dispose();
}
