using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Platform.Files;

/// <summary>A file refused before it was read: not a regular file, or bigger than its kind of file may be.</summary>
public sealed class RefusedFileException(string path, string reason) : IOException($"{path}: {reason}")
{
    public string FilePath { get; } = path;
    public string Reason { get; } = reason;
}

/// <summary>
/// Opens a file for reading only when it is a regular file within a size bound, so a named pipe (whose open
/// would wait for a writer for ever), a device (<c>/dev/zero</c> never ends) or a huge sparse file is refused
/// in one line instead of hanging or filling memory. The check is made on the opened file, not on its name,
/// so the file cannot be swapped between the check and the read.
/// </summary>
public static class BoundedFile
{
    /// <summary>Opens <paramref name="path"/>; the stream ends with an error if the file grows past the bound while read.</summary>
    /// <exception cref="RefusedFileException">Not a regular file, or over <paramref name="maxBytes"/>.</exception>
    /// <exception cref="FileNotFoundException">No such file.</exception>
    /// <exception cref="UnauthorizedAccessException">Not allowed to read it.</exception>
    public static Stream OpenRead(string path, long maxBytes)
    {
        var (handle, _) = Open(path, maxBytes);
        return new Bounded(new FileStream(handle, FileAccess.Read, bufferSize: 0), path, maxBytes);
    }

    /// <summary>The opened file, for reads at offsets; <paramref name="length"/> is its size when it was checked.</summary>
    /// <inheritdoc cref="OpenRead"/>
    public static SafeFileHandle OpenHandle(string path, long maxBytes, out long length)
    {
        (var handle, length) = Open(path, maxBytes);
        return handle;
    }

    /// <summary>Null when <paramref name="path"/> is a regular file within the bound (or there is none), else why it is not.</summary>
    public static string? Problem(string path, long maxBytes)
    {
        try
        {
            OpenHandle(path, maxBytes, out _).Dispose();
            return null;
        }
        catch (FileNotFoundException) { return null; }
        catch (RefusedFileException e) { return e.Reason; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    /// <inheritdoc cref="OpenRead"/>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var (handle, length) = Open(path, maxBytes);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        var bytes = new byte[length];
        int read = 0, n;
        while (read < bytes.Length && (n = stream.Read(bytes, read, bytes.Length - read)) > 0) read += n;
        // A file that grew while being read is read only up to the size it had.
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>The file's text as UTF-8 (a byte order mark is dropped).</summary>
    /// <inheritdoc cref="OpenRead"/>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>A size in the words a refusal uses: "8 GiB", "64 MiB", "512 bytes".</summary>
    public static string Size(long bytes) => bytes switch
    {
        >= 1L << 30 when bytes % (1L << 30) == 0 => $"{bytes >> 30} GiB",
        >= 1L << 20 when bytes % (1L << 20) == 0 => $"{bytes >> 20} MiB",
        >= 1L << 10 when bytes % (1L << 10) == 0 => $"{bytes >> 10} KiB",
        _ => $"{bytes} bytes",
    };

    private static (SafeFileHandle Handle, long Length) Open(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!OperatingSystem.IsLinux()) return OpenPortable(path, maxBytes);

        // Non-blocking, so a named pipe with no writer opens at once and can be looked at; it changes nothing for a regular file.
        int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0) throw OpenError(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var facts = FileFacts.OfOpened(fd, path);
            if (facts.Kind != FileKind.Regular) throw new RefusedFileException(path, $"{Kind(facts)}, not a regular file");
            long length = facts.Size;
            Check(path, length, maxBytes);
            return (handle, length);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // Elsewhere the name is looked at first: a pipe there still waits, but a folder, a device and a big file are refused.
    private static (SafeFileHandle, long) OpenPortable(string path, long maxBytes)
    {
        var info = new FileInfo(path);
        if (Directory.Exists(path)) throw new RefusedFileException(path, "a folder, not a regular file");
        if (!info.Exists) throw new FileNotFoundException($"{path}: no such file", path);
        Check(path, info.Length, maxBytes);
        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        return (handle, Math.Min(RandomAccess.GetLength(handle), maxBytes));
    }

    private static void Check(string path, long length, long maxBytes)
    {
        if (length > maxBytes) throw new RefusedFileException(path, $"{Size(length)}, more than the {Size(maxBytes)} it may be");
    }

    private static string Kind(FileFacts.Facts facts) => facts.Kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.Pipe => "a named pipe",
        FileKind.Device => facts.Mode == 0x6000 ? "a block device" : "a character device",
        FileKind.Socket => "a socket",
        _ => "not a file",
    };

    private static Exception OpenError(string path, int errno) => errno switch
    {
        ENOENT or ENOTDIR => new FileNotFoundException($"{path}: no such file", path),
        EACCES or EPERM => new UnauthorizedAccessException($"{path}: permission denied"),
        ELOOP => new IOException($"{path}: too many levels of symbolic links"),
        _ => new IOException($"{path}: cannot open ({Marshal.GetPInvokeErrorMessage(errno)})"),
    };

    /// <summary>Ends with an error once more than the bound has been read: the file grew after it was checked.</summary>
    private sealed class Bounded(Stream inner, string path, long maxBytes) : Stream
    {
        private long _read;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _read; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int n = inner.Read(buffer);
            _read += n;
            if (_read > maxBytes) throw new RefusedFileException(path, $"grew past the {Size(maxBytes)} it may be while it was read");
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }

    private const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int EPERM = 1, ENOENT = 2, EACCES = 13, ENOTDIR = 20, ELOOP = 40;

#pragma warning disable IDE1006, SYSLIB1054 // the C name; a plain import keeps the file free of generated code
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
#pragma warning restore IDE1006, SYSLIB1054
}
