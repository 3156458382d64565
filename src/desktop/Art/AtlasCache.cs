using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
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
    /// The cache file, open, when its header is the one for these pages; null (with the reason in the log)
    /// when there is no such file. Each page's bytes are checked against their hash when the page is read.
    /// </summary>
    public static CachedAtlas? TryLoad(string path, byte[] key, IReadOnlyList<(int Width, int Height)> pages, Log log)
    {
        int headerLength = HeaderLength(pages.Count);
        long expected = headerLength + pages.Sum(p => AtlasPage.ChainLength(p.Width, p.Height));
        SafeFileHandle? file = null;
        bool ok = false;
        try
        {
            // Opened only if it is a regular file no bigger than the atlas: a pipe or a device there is drawn over.
            file = Platform.Files.BoundedFile.OpenHandle(path, expected, out long length);
            if (length != expected) return Refuse(log, path, $"{length} bytes, not {expected}");
            var header = new byte[headerLength];
            if (RandomAccess.Read(file, header, 0) != headerLength) return Refuse(log, path, "cut short");
            if (!header.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return Refuse(log, path, "not an atlas cache");
            if (!header.AsSpan(Magic.Length, KeyBytes).SequenceEqual(key)) return Refuse(log, path, "drawn by other code or another font");
            var fields = header.AsSpan(Magic.Length + KeyBytes);
            if (BitConverter.ToInt32(fields) != pages.Count) return Refuse(log, path, "another page count");
            var entries = new List<CachedAtlas.Entry>(pages.Count);
            long offset = headerLength;
            for (int i = 0; i < pages.Count; i++)
            {
                var f = fields.Slice(4 + 16 * i, 16);
                if (BitConverter.ToInt32(f) != pages[i].Width || BitConverter.ToInt32(f[4..]) != pages[i].Height) return Refuse(log, path, "other page sizes");
                long bytes = AtlasPage.ChainLength(pages[i].Width, pages[i].Height);
                entries.Add(new(pages[i].Width, pages[i].Height, offset, bytes, BitConverter.ToUInt64(f[8..])));
                offset += bytes;
            }
            ok = true;
            return new CachedAtlas(path, file, entries);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(log, path, e is Platform.Files.RefusedFileException refused ? refused.Reason : e.Message);
        }
        finally
        {
            if (!ok) file?.Dispose();
        }
    }

    private static CachedAtlas? Refuse(Log log, string path, string why)
    {
        log.Info($"sprite atlas: not using the cache '{path}' ({why}); drawing the sprites");
        return null;
    }

    internal const int ChecksumChunk = 4 << 20;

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
        return CombineChunks(sums);
    }

    /// <summary>The page's hash from its chunks' hashes, in order.</summary>
    internal static ulong CombineChunks(ReadOnlySpan<ulong> sums) => XxHash3.HashToUInt64(MemoryMarshal.AsBytes(sums));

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
        Platform.Settings.DurableFile.WriteCache(path, file =>
        {
            file.Write(header);
            foreach (var page in pages) file.Write(page.Bytes);
        });
    }
}

/// <summary>Where a strip of one level's rows goes: its level, first row, the level's width, its row count and its pixels.</summary>
public delegate void StripSink(int level, int y, int width, int rows, nint pixels);

/// <summary>
/// The cache file, open: pages are read from it one at a time, whole into native memory or strip by strip
/// through one small buffer, so the file is never resident at once.
/// </summary>
public sealed class CachedAtlas : IDisposable
{
    /// <summary>Bytes read at a time when streaming: a few MB.</summary>
    public const int StripBytes = 4 << 20;

    internal readonly record struct Entry(int Width, int Height, long Offset, long Length, ulong Hash);

    private readonly string _path;
    private readonly SafeFileHandle _file;
    private readonly List<Entry> _pages;

    internal CachedAtlas(string path, SafeFileHandle file, List<Entry> pages)
    {
        _path = path;
        _file = file;
        _pages = pages;
    }

    public int PageCount => _pages.Count;

    /// <summary>Page <paramref name="index"/> read whole into native memory; null (said in the log) when its bytes do not match their hash.</summary>
    public unsafe AtlasPage? TryRead(int index, Log log)
    {
        var e = _pages[index];
        var page = new AtlasPage(e.Width, e.Height);
        bool ok = false;
        try
        {
            long done = 0;
            while (done < e.Length)
            {
                int n = RandomAccess.Read(_file, new Span<byte>(page.Data + done, (int)Math.Min(StripBytes, e.Length - done)), e.Offset + done);
                if (n <= 0) break;
                done += n;
            }
            ok = done == e.Length && AtlasCache.Checksum(page.Data, e.Length) == e.Hash;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Info($"sprite atlas: not using the cache '{_path}' (page {index}: {ex.Message}); drawing the sprites");
            return null;
        }
        finally
        {
            if (!ok) page.Dispose();
        }
        if (ok) return page;
        Damaged(index, log);
        return null;
    }

    /// <summary>
    /// Reads page <paramref name="index"/> through one strip's buffer; true when its bytes match their hash. A
    /// cancelled check stops at the next strip and answers false without calling the page damaged.
    /// </summary>
    public bool Verify(int index, Log log, CancellationToken cancel = default) => TryStream(index, null, log, cancel: cancel);

    /// <summary>
    /// Hands page <paramref name="index"/> to <paramref name="sink"/> strip by strip, level after level, hashing
    /// as it reads unless <paramref name="hashed"/> is false (a page <see cref="Verify"/> passed); true when the
    /// whole page was read and matched its hash. On false what the sink was given must not be used.
    /// </summary>
    public unsafe bool TryStream(int index, StripSink? sink, Log log, bool hashed = true, int stripBytes = StripBytes, CancellationToken cancel = default)
    {
        var e = _pages[index];
        // Room for a strip and the part row left over from the one before.
        int rowBytes = e.Width * 4;
        if (stripBytes < rowBytes) throw new ArgumentOutOfRangeException(nameof(stripBytes), $"{stripBytes} bytes hold no row of {rowBytes}");
        byte* buffer = (byte*)NativeMemory.Alloc((nuint)(stripBytes + rowBytes));
        try
        {
            var sums = new List<ulong>();
            var chunk = new XxHash3();
            long read = 0;
            int held = 0; // bytes in the buffer not handed over yet: less than one row
            int level = 0, levels = AtlasPage.MipCount(e.Width, e.Height), y = 0, w = e.Width, h = e.Height;
            while (read < e.Length)
            {
                if (cancel.IsCancellationRequested) return false;
                // A read never crosses a hash chunk, so each chunk's hash is finished where it ends.
                long chunkEnd = Math.Min(e.Length, (read / AtlasCache.ChecksumChunk + 1) * AtlasCache.ChecksumChunk);
                var into = new Span<byte>(buffer + held, (int)Math.Min(stripBytes, chunkEnd - read));
                int n = RandomAccess.Read(_file, into, e.Offset + read);
                if (n <= 0) break;
                if (hashed) chunk.Append(into[..n]);
                read += n;
                if (hashed && read == chunkEnd)
                {
                    sums.Add(chunk.GetCurrentHashAsUInt64());
                    chunk.Reset();
                }
                int avail = held + n, used = sink == null ? avail : 0;
                while (sink != null && level < levels)
                {
                    int rows = Math.Min((avail - used) / (w * 4), h - y);
                    if (rows == 0) break;
                    sink(level, y, w, rows, (nint)(buffer + used));
                    used += rows * w * 4;
                    y += rows;
                    if (y < h) continue;
                    level++;
                    y = 0;
                    w = Math.Max(1, w / 2);
                    h = Math.Max(1, h / 2);
                }
                held = avail - used;
                if (held > 0) Buffer.MemoryCopy(buffer + used, buffer, held, held);
            }
            if (read == e.Length && held == 0 && (!hashed || AtlasCache.CombineChunks(CollectionsMarshal.AsSpan(sums)) == e.Hash)) return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Info($"sprite atlas: not using the cache '{_path}' (page {index}: {ex.Message}); drawing the sprites");
            return false;
        }
        finally { NativeMemory.Free(buffer); }
        Damaged(index, log);
        return false;
    }

    private void Damaged(int index, Log log) =>
        log.Info($"sprite atlas: not using the cache '{_path}' (page {index} is damaged: its bytes do not match their hash); drawing the sprites");

    public void Dispose() => _file.Dispose();
}
