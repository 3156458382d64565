using System.Buffers;
using System.IO.Compression;
using System.IO.Hashing;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Log = Platform.Log;

namespace Desktop.Art;

/// <summary>
/// The drawn atlas pages, mipmaps included, kept in one file of the cache folder so that later starts upload
/// them instead of drawing them. The file is keyed by a hash of what draws the pages (the drawing code, the
/// font, the catalogue) and carries a hash of its contents: a file of another key, a short one or a damaged
/// one is not used, and the pages are drawn and written again. Each page is stored as deflated 4 MB chunks
/// (the sprites are mostly flat colour and clear space: about 60 MB become a few), which workers inflate
/// side by side, so reading it costs about what reading the raw pages from disk did.
/// </summary>
internal static class AtlasCache
{
    /// <summary>What every atlas file's name starts with; a key's own file is <see cref="PathFor"/>.</summary>
    public const string FilePrefix = "sprite-atlas";
    /// <summary>Atlas files kept in the folder: the builds used last (a published program and a developer's, say).</summary>
    public const int KeptFiles = 3;
    private static ReadOnlySpan<byte> Magic => "DDATLAS2"u8;
    private const int KeyBytes = 16;

    /// <summary>
    /// What the pages are a function of: the program's own code (the drawing is in it), raylib's (it rasterises
    /// the font), the font, the card palette and the page sizes. A new build of the program draws the atlas again once.
    /// </summary>
    public static byte[] KeyFor(string fontPath, IReadOnlyList<(int Width, int Height)> pages, CardColourScheme palette = CardColourScheme.Standard)
    {
        var hash = new XxHash128();
        hash.Append("atlas 2"u8);
        // The module's version id, not the file: a single-file program has no assembly file to read, and the
        // compiler derives the id from the code, so it changes exactly when a build changes.
        hash.Append(typeof(AtlasCache).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        hash.Append(Encoding.UTF8.GetBytes(typeof(Raylib_cs.Raylib).Assembly.GetName().Version?.ToString() ?? ""));
        hash.Append(File.ReadAllBytes(fontPath));
        hash.Append(Encoding.UTF8.GetBytes(palette.ToString())); // the player's card colours
        foreach (var (w, h) in pages) hash.Append(MemoryMarshal.AsBytes<int>([w, h]));
        return hash.GetCurrentHash();
    }

    /// <summary>
    /// The file for pages drawn under <paramref name="key"/>: each build keeps its own, so running one build
    /// (a developer's, the published program) never makes another's next start draw its pages again.
    /// </summary>
    public static string PathFor(string folder, byte[] key) =>
        Path.Combine(folder, $"{FilePrefix}-{Convert.ToHexStringLower(key, 0, 8)}.bin");

    /// <summary>
    /// Marks <paramref name="path"/> as used now, and removes every atlas file of <paramref name="path"/>'s folder
    /// but the <see cref="KeptFiles"/> used last (that one among them), so builds come and go without the folder
    /// growing. Failures only leave files behind.
    /// </summary>
    public static void KeepRecent(string path)
    {
        try
        {
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
            var others = new DirectoryInfo(Path.GetDirectoryName(path)!).EnumerateFiles(FilePrefix + "*.bin")
                .Where(f => !string.Equals(f.FullName, Path.GetFullPath(path), StringComparison.Ordinal) && (f.Attributes & FileAttributes.ReparsePoint) == 0)
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .Skip(KeptFiles - 1);
            foreach (var old in others) old.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // Magic, key, page count, each page's size and the hash of its bytes; then every chunk's deflated length.
    private static int HeaderLength(int pages) => Magic.Length + KeyBytes + 4 + pages * 16;

    /// <summary>How many chunks a page of <paramref name="bytes"/> is stored in.</summary>
    internal static int ChunkCount(long bytes) => (int)((bytes + ChecksumChunk - 1) / ChecksumChunk);

    /// <summary>
    /// The cache file, open, when its header is the one for these pages; null (with the reason in the log)
    /// when there is no such file. Each page's bytes are checked against their hash when the page is read.
    /// </summary>
    public static CachedAtlas? TryLoad(string path, byte[] key, IReadOnlyList<(int Width, int Height)> pages, Log log)
    {
        int headerLength = HeaderLength(pages.Count);
        int chunks = pages.Sum(p => ChunkCount(AtlasPage.ChainLength(p.Width, p.Height)));
        SafeFileHandle? file = null;
        bool ok = false;
        try
        {
            // Opened only if it is a regular file no bigger than the largest atlas it can be (deflate's worst case
            // adds a little to each chunk): a pipe or a device there is drawn over.
            long bound = headerLength + 4L * chunks + pages.Sum(p => AtlasPage.ChainLength(p.Width, p.Height)) * 2;
            file = Platform.Files.BoundedFile.OpenHandle(path, bound, out long length);
            if (length < headerLength + 4L * chunks) return Refuse(log, path, $"{length} bytes, too short for its header");
            var header = new byte[headerLength + 4 * chunks];
            if (RandomAccess.Read(file, header, 0) != header.Length) return Refuse(log, path, "cut short");
            if (!header.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return Refuse(log, path, "not an atlas cache");
            if (!header.AsSpan(Magic.Length, KeyBytes).SequenceEqual(key)) return Refuse(log, path, "drawn by other code or another font");
            var fields = header.AsSpan(Magic.Length + KeyBytes);
            if (BitConverter.ToInt32(fields) != pages.Count) return Refuse(log, path, "another page count");
            var entries = new List<CachedAtlas.Entry>(pages.Count);
            var table = header.AsSpan(headerLength);
            long offset = header.Length;
            int chunk = 0;
            for (int i = 0; i < pages.Count; i++)
            {
                var f = fields.Slice(4 + 16 * i, 16);
                if (BitConverter.ToInt32(f) != pages[i].Width || BitConverter.ToInt32(f[4..]) != pages[i].Height) return Refuse(log, path, "other page sizes");
                long bytes = AtlasPage.ChainLength(pages[i].Width, pages[i].Height);
                var starts = new long[ChunkCount(bytes) + 1];
                starts[0] = offset;
                for (int c = 0; c < starts.Length - 1; c++)
                {
                    int deflated = BitConverter.ToInt32(table[(4 * chunk++)..]);
                    if (deflated <= 0 || deflated > 2 * ChecksumChunk) return Refuse(log, path, "a chunk of an impossible length");
                    starts[c + 1] = starts[c] + deflated;
                }
                entries.Add(new(pages[i].Width, pages[i].Height, starts, bytes, BitConverter.ToUInt64(f[8..])));
                offset = starts[^1];
            }
            if (length != offset) return Refuse(log, path, $"{length} bytes, not {offset}");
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

    /// <summary>The chunk of <paramref name="page"/> at <paramref name="index"/>, deflated.</summary>
    private static unsafe byte[] Deflate(AtlasPage page, int index)
    {
        long at = (long)index * ChecksumChunk;
        var raw = new ReadOnlySpan<byte>(page.Data + at, (int)Math.Min(ChecksumChunk, page.Length - at));
        byte[] runs = PixelRuns.Encode(MemoryMarshal.Cast<byte, uint>(raw));
        using var packed = new MemoryStream(runs.Length / 2);
        // The fastest level: a start that draws the atlas should not wait for its cache; the ratio is much the same.
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(runs);
        return packed.ToArray();
    }

    /// <summary>Writes the pages under the key, whole or not at all (a temporary file renamed into place).</summary>
    public static unsafe void Save(string path, byte[] key, IReadOnlyList<AtlasPage> pages)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var work = pages.SelectMany((p, i) => Enumerable.Range(0, ChunkCount(p.Length)).Select(c => (Page: i, Chunk: c))).ToArray();
        var deflated = new byte[work.Length][];
        Parallel.For(0, work.Length, k => deflated[k] = Deflate(pages[work[k].Page], work[k].Chunk));
        var header = new byte[HeaderLength(pages.Count) + 4 * work.Length];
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
        for (int k = 0; k < work.Length; k++) BitConverter.TryWriteBytes(header.AsSpan(HeaderLength(pages.Count) + 4 * k), deflated[k].Length);
        Platform.Settings.DurableFile.WriteCache(path, file =>
        {
            file.Write(header);
            foreach (var chunk in deflated) file.Write(chunk);
        });
    }
}

/// <summary>Where a strip of one level's rows goes: its level, first row, the level's width, its row count and its pixels.</summary>
internal delegate void StripSink(int level, int y, int width, int rows, nint pixels);

/// <summary>
/// The cache file, open: pages are read from it one at a time, whole into native memory or strip by strip
/// through a few inflated chunks, so the file is never resident at once.
/// </summary>
internal sealed class CachedAtlas : IDisposable
{
    /// <summary>Most bytes handed out at a time when streaming: a few MB.</summary>
    public const int StripBytes = 4 << 20;
    /// <summary>Chunks inflated ahead of the one being streamed, on workers: enough to keep the upload fed.</summary>
    internal const int ChunksAhead = 3;

    /// <param name="ChunkStarts">Where each deflated chunk starts in the file, and where the last one ends.</param>
    internal readonly record struct Entry(int Width, int Height, long[] ChunkStarts, long Length, ulong Hash)
    {
        public int Chunks => ChunkStarts.Length - 1;
        public int RawLength(int chunk) => (int)Math.Min(AtlasCache.ChecksumChunk, Length - (long)chunk * AtlasCache.ChecksumChunk);
    }

    private readonly string _path;
    private readonly SafeFileHandle _file;
    private readonly List<Entry> _pages;
    // A run that ends before the rest is needed (a quick quit) does not wait for chunks not begun.
    private readonly CancellationTokenSource _closing = new();
    // Chunks started before their page is streamed (InflateAhead), taken by TryStream.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(int Page, int Chunk), Task<InflatedChunk?>> _ahead = new();

    internal CachedAtlas(string path, SafeFileHandle file, List<Entry> pages)
    {
        _path = path;
        _file = file;
        _pages = pages;
    }

    public int PageCount => _pages.Count;

    /// <summary>
    /// Starts inflating the first <see cref="ChunksAhead"/> chunks of <paramref name="pages"/> (in that order) on
    /// workers while the window opens, so that streaming them starts with a copy; streaming keeps as many
    /// inflating ahead of the upload, so no more than those few chunks are ever in memory.
    /// </summary>
    public void InflateAhead(IEnumerable<int> pages, int chunks = ChunksAhead)
    {
        foreach (var (page, chunk) in pages.SelectMany(p => Enumerable.Range(0, _pages[p].Chunks).Select(c => (p, c))).Take(chunks))
            _ahead.GetOrAdd((page, chunk), key => Task.Run(() => _closing.IsCancellationRequested ? null : Inflated(_pages[key.Page], key.Chunk)));
    }

    /// <summary>One chunk inflated into native memory (freed as soon as it is handed on); null when it is damaged.</summary>
    private unsafe InflatedChunk? Inflated(Entry e, int c)
    {
        var chunk = new InflatedChunk(e.RawLength(c));
        try
        {
            // Hashed here, on the worker, so streaming the page only copies.
            if (TryInflate(e, c, chunk.Span))
            {
                chunk.Hash = XxHash3.HashToUInt64(chunk.Span);
                return chunk;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        chunk.Dispose();
        return null;
    }

    /// <summary>Inflates one chunk into <paramref name="into"/> (exactly its raw length); false when it is damaged.</summary>
    private bool TryInflate(Entry e, int chunk, Span<byte> into)
    {
        int deflated = (int)(e.ChunkStarts[chunk + 1] - e.ChunkStarts[chunk]);
        byte[] packed = ArrayPool<byte>.Shared.Rent(deflated);
        byte[] piece = ArrayPool<byte>.Shared.Rent(PieceBytes);
        try
        {
            if (RandomAccess.Read(_file, packed.AsSpan(0, deflated), e.ChunkStarts[chunk]) != deflated) return false;
            using var inflate = new DeflateStream(new MemoryStream(packed, 0, deflated), CompressionMode.Decompress);
            // The runs are decoded a piece at a time as they inflate: a chunk's runs held whole were megabytes of
            // garbage a chunk, which stayed in the process's memory after start-up.
            var decoder = new PixelRuns.Decoder(MemoryMarshal.Cast<byte, uint>(into));
            int kept = 0, n;
            while ((n = inflate.Read(piece, kept, PieceBytes - kept)) > 0)
            {
                int bytes = kept + n, whole = bytes & ~3;
                if (!decoder.Feed(MemoryMarshal.Cast<byte, uint>(piece.AsSpan(0, whole)))) return false;
                kept = bytes - whole;
                piece.AsSpan(whole, kept).CopyTo(piece);
            }
            return kept == 0 && decoder.Done;
        }
        catch (InvalidDataException)
        {
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(piece);
            ArrayPool<byte>.Shared.Return(packed);
        }
    }

    private const int PieceBytes = 1 << 16;

    /// <summary>Page <paramref name="index"/> read whole into native memory; null (said in the log) when its bytes do not match their hash.</summary>
    public unsafe AtlasPage? TryRead(int index, Log log)
    {
        var e = _pages[index];
        var page = new AtlasPage(e.Width, e.Height);
        bool ok = false;
        try { ok = InflateChecked(index, log, page.Data, default); }
        finally
        {
            if (!ok) page.Dispose();
        }
        return ok ? page : null;
    }

    /// <summary>
    /// Inflates page <paramref name="index"/> chunk by chunk on workers; true when its bytes match their hash. A
    /// cancelled check stops at the next chunk and answers false without calling the page damaged.
    /// </summary>
    public unsafe bool Verify(int index, Log log, CancellationToken cancel = default) => InflateChecked(index, log, null, cancel);

    /// <summary>
    /// Inflates every chunk of page <paramref name="index"/> on workers, into <paramref name="data"/> when given (else
    /// into pooled buffers, only to be hashed), and checks the page's hash. A failure is said in the log; a cancel
    /// stops at the next chunk and is not.
    /// </summary>
    private unsafe bool InflateChecked(int index, Log log, byte* data, CancellationToken cancel)
    {
        var e = _pages[index];
        var sums = new ulong[e.Chunks];
        int damaged = 0;
        try
        {
            Parallel.For(0, e.Chunks, (c, state) =>
            {
                if (cancel.IsCancellationRequested) { state.Stop(); return; }
                int length = e.RawLength(c);
                byte[]? raw = data == null ? ArrayPool<byte>.Shared.Rent(length) : null;
                try
                {
                    var into = raw != null ? raw.AsSpan(0, length) : new Span<byte>(data + (long)c * AtlasCache.ChecksumChunk, length);
                    if (!TryInflate(e, c, into)) Interlocked.Exchange(ref damaged, 1);
                    else sums[c] = XxHash3.HashToUInt64(into);
                }
                finally
                {
                    if (raw != null) ArrayPool<byte>.Shared.Return(raw);
                }
            });
        }
        catch (AggregateException ex) when (ex.InnerException is IOException or UnauthorizedAccessException)
        {
            log.Info($"sprite atlas: not using the cache '{_path}' (page {index}: {ex.InnerException.Message}); drawing the sprites");
            return false;
        }
        if (cancel.IsCancellationRequested) return false;
        if (damaged == 0 && AtlasCache.CombineChunks(sums) == e.Hash) return true;
        Damaged(index, log);
        return false;
    }

    /// <summary>
    /// Hands page <paramref name="index"/> to <paramref name="sink"/> strip by strip, level after level, straight
    /// from the inflated chunks (only a row that runs across two chunks is copied), hashing as it goes unless
    /// <paramref name="hashed"/> is false (a page <see cref="Verify"/> passed); true when the whole page was read
    /// and matched its hash. On false what the sink was given must not be used. <paramref name="then"/> names the
    /// pages streamed next, whose first chunks start inflating as this page's last ones are handed out.
    /// </summary>
    public unsafe bool TryStream(int index, StripSink? sink, Log log, bool hashed = true, int stripBytes = StripBytes, CancellationToken cancel = default, IReadOnlyList<int>? then = null)
    {
        var e = _pages[index];
        int rowBytes = e.Width * 4;
        if (stripBytes < rowBytes) throw new ArgumentOutOfRangeException(nameof(stripBytes), $"{stripBytes} bytes hold no row of {rowBytes}");
        // The part of a row that ends one chunk, completed from the next.
        byte* carry = (byte*)NativeMemory.Alloc((nuint)rowBytes);
        var inflated = new Task<InflatedChunk?>[e.Chunks];
        Task<InflatedChunk?> Start(int c) => inflated[c] ??= _ahead.TryRemove((index, c), out var early) ? early : Task.Run(() => Inflated(e, c));
        InflatedChunk? chunkBytes = null;
        try
        {
            var sums = new List<ulong>();
            int held = 0; // bytes in carry: less than one row
            bool damaged = false;
            int level = 0, levels = AtlasPage.MipCount(e.Width, e.Height), y = 0, w = e.Width, h = e.Height;
            void NextRows(int rows)
            {
                y += rows;
                if (y < h) return;
                level++;
                y = 0;
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
            }
            for (int c = 0; c < e.Chunks; c++)
            {
                if (cancel.IsCancellationRequested) return false;
                chunkBytes?.Dispose();
                chunkBytes = null;
                // A few chunks inflate ahead of the one handed out, running on into the pages that come next.
                for (int k = c; k < Math.Min(e.Chunks, c + 1 + ChunksAhead); k++) Start(k);
                if (then is { Count: > 0 } && c + 1 + ChunksAhead > e.Chunks) InflateAhead(then, c + 1 + ChunksAhead - e.Chunks);
                chunkBytes = inflated[c].GetAwaiter().GetResult();
                inflated[c] = null!;
                if (chunkBytes == null) break;
                if (hashed) sums.Add(chunkBytes.Hash);
                if (sink == null) continue;
                byte* at = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetReference(chunkBytes.Span));
                int left = chunkBytes.Length;
                if (held > 0)
                {
                    int need = Math.Min(w * 4 - held, left);
                    Buffer.MemoryCopy(at, carry + held, need, need);
                    held += need;
                    at += need;
                    left -= need;
                    if (held < w * 4) continue;
                    sink(level, y, w, 1, (nint)carry);
                    held = 0;
                    NextRows(1);
                }
                while (level < levels)
                {
                    int rows = Math.Min(Math.Min(left, stripBytes) / (w * 4), h - y);
                    if (rows == 0) break;
                    sink(level, y, w, rows, (nint)at);
                    at += rows * w * 4;
                    left -= rows * w * 4;
                    NextRows(rows);
                }
                if (level == levels && left > 0) { damaged = true; break; } // more bytes than the page has rows for
                Buffer.MemoryCopy(at, carry, left, left);
                held = left;
            }
            bool whole = !damaged && chunkBytes != null && held == 0 && (sink == null || level == levels);
            if (whole && (!hashed || AtlasCache.CombineChunks(CollectionsMarshal.AsSpan(sums)) == e.Hash)) return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Info($"sprite atlas: not using the cache '{_path}' (page {index}: {ex.Message}); drawing the sprites");
            return false;
        }
        finally
        {
            NativeMemory.Free(carry);
            chunkBytes?.Dispose();
            // Chunks inflated ahead and never handed out are freed too.
            foreach (var t in inflated)
                if (t != null && t.Wait(TimeSpan.FromSeconds(10))) t.Result?.Dispose();
        }
        Damaged(index, log);
        return false;
    }

    /// <summary>Where each page's deflated bytes lie in the file, for tests that damage one page.</summary>
    internal IReadOnlyList<(long Offset, long Length)> PageSpans() => _pages.Select(p => (p.ChunkStarts[0], p.ChunkStarts[^1] - p.ChunkStarts[0])).ToList();

    private void Damaged(int index, Log log) =>
        log.Info($"sprite atlas: not using the cache '{_path}' (page {index} is damaged: its bytes do not match their hash); drawing the sprites");

    public void Dispose()
    {
        // Chunks inflated ahead for pages never streamed: their workers read the file, so they end first.
        _closing.Cancel();
        foreach (var t in _ahead.Values)
            if (t.Wait(TimeSpan.FromSeconds(10))) t.Result?.Dispose();
        _ahead.Clear();
        _closing.Dispose();
        _file.Dispose();
    }
}

/// <summary>One inflated chunk in native memory: large blocks go back to the system when freed.</summary>
internal sealed unsafe class InflatedChunk : IDisposable
{
    private byte* _data;

    public InflatedChunk(int length)
    {
        Length = length;
        _data = (byte*)NativeMemory.Alloc((nuint)length);
    }

    public int Length { get; }

    /// <summary>The chunk's XxHash3, taken when it was inflated.</summary>
    public ulong Hash { get; set; }

    public Span<byte> Span => _data != null ? new(_data, Length) : throw new ObjectDisposedException(nameof(InflatedChunk));

    public void Dispose()
    {
        if (_data == null) return;
        NativeMemory.Free(_data);
        _data = null;
    }
}

/// <summary>
/// Pixels as runs: a word with the top bit set is a run (its count, then the pixel), one without it a count of
/// pixels that follow as they are. The atlas is mostly flat colour and clear space, so this shrinks it about
/// five times before deflate sees it, and what deflate must inflate at start-up shrinks with it.
/// </summary>
internal static class PixelRuns
{
    private const uint RunBit = 0x8000_0000;
    private const int MinRun = 3;

    public static byte[] Encode(ReadOnlySpan<uint> pixels)
    {
        var words = new List<uint>(pixels.Length / 4);
        int i = 0, literalStart = 0;
        void FlushLiterals(ReadOnlySpan<uint> px, int end)
        {
            if (end <= literalStart) return;
            words.Add((uint)(end - literalStart));
            for (int k = literalStart; k < end; k++) words.Add(px[k]);
        }
        while (i < pixels.Length)
        {
            int j = i + 1;
            while (j < pixels.Length && pixels[j] == pixels[i]) j++;
            if (j - i >= MinRun)
            {
                FlushLiterals(pixels, i);
                words.Add(RunBit | (uint)(j - i));
                words.Add(pixels[i]);
                literalStart = j;
            }
            i = j;
        }
        FlushLiterals(pixels, pixels.Length);
        return MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(words)).ToArray();
    }

    /// <summary>Fills <paramref name="into"/> exactly; false when the runs do not make exactly that many pixels.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, Span<uint> into)
    {
        if (bytes.Length % 4 != 0) return false;
        var decoder = new Decoder(into);
        return decoder.Feed(MemoryMarshal.Cast<byte, uint>(bytes)) && decoder.Done;
    }

    /// <summary>
    /// Runs decoded as they come, in pieces of any number of words, into pixels that must come out exactly:
    /// a count past the pixels left fails at once, so a damaged stream never writes beyond them.
    /// </summary>
    public ref struct Decoder(Span<uint> into)
    {
        private readonly Span<uint> _into = into;
        private int _at;
        // Pixels still to come as they are, or a run still waiting for its pixel.
        private int _literals, _run;

        /// <summary>Every pixel made, nothing left half-said.</summary>
        public readonly bool Done => _at == _into.Length && _literals == 0 && _run == 0;

        public bool Feed(ReadOnlySpan<uint> words)
        {
            int w = 0;
            while (w < words.Length)
            {
                if (_literals > 0)
                {
                    int take = Math.Min(_literals, words.Length - w);
                    words.Slice(w, take).CopyTo(_into[_at..]);
                    _at += take;
                    w += take;
                    _literals -= take;
                    continue;
                }
                if (_run > 0)
                {
                    _into.Slice(_at, _run).Fill(words[w++]);
                    _at += _run;
                    _run = 0;
                    continue;
                }
                uint head = words[w++];
                int count = (int)(head & ~RunBit);
                if (count <= 0 || count > _into.Length - _at) return false;
                if ((head & RunBit) != 0) _run = count;
                else _literals = count;
            }
            return true;
        }
    }
}
