using System.Runtime.InteropServices;

namespace Platform;

/// <summary>What a path names, without following a link at its end and without opening it.</summary>
public enum FileKind { Missing, Regular, Folder, Link, Pipe, Device, Socket, Other }

/// <summary>
/// The kind and identity of a path, read without opening it: opening a pipe waits for a writer and a device
/// reads for ever, so a file is looked at before it is read or written over. Where the system call is not
/// available the answer comes from .NET's view, which tells links and folders but not devices from files.
/// </summary>
public static class FileFacts
{
    /// <summary>The kind of <paramref name="path"/> itself: a link is <see cref="FileKind.Link"/>, not its target.</summary>
    public static FileKind KindOf(string path) => Stat(path, followLink: false)?.Kind ?? Fallback(path);

    /// <summary>The kind of what <paramref name="path"/> leads to, links followed.</summary>
    public static FileKind TargetKindOf(string path)
    {
        if (Stat(path, followLink: true) is { } facts) return facts.Kind;
        var kind = Fallback(path);
        if (kind != FileKind.Link) return kind;
        try { return new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true) is { Exists: true } t ? Fallback(t.FullName) : FileKind.Missing; }
        catch (IOException) { return FileKind.Missing; }
    }

    /// <summary>Identifies the file or folder at the path (device and inode), links followed; null when missing or unknown here.</summary>
    public static (ulong Device, ulong Inode)? IdentityOf(string path) => Stat(path, followLink: true) is { Kind: not FileKind.Missing } f ? (f.Device, f.Inode) : null;

    /// <summary>In words, for a refusal: "a folder", "a device", ...</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a file",
        FileKind.Folder => "a folder",
        FileKind.Link => "a symbolic link",
        FileKind.Pipe => "a pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    private static FileKind Fallback(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Folder;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>What one look at a file found; <see cref="Mode"/> is its type bits, for finer words than the kind.</summary>
    internal readonly record struct Facts(FileKind Kind, int Mode, long Size, ulong Device, ulong Inode);

    private static bool _noStatx = !OperatingSystem.IsLinux();

    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
    private const int ENOENT = 2, ENOTDIR = 20;

    private static Facts? Stat(string path, bool followLink)
    {
        if (_noStatx) return null;
        int errno;
        try { errno = StatAt(AtFdCwd, path, followLink ? 0 : AtSymlinkNoFollow, out var facts); if (errno == 0) return facts; }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _noStatx = true;
            return null;
        }
        return errno is ENOENT or ENOTDIR ? new Facts(FileKind.Missing, 0, 0, 0, 0) : null;
    }

    /// <summary>The file open on <paramref name="fd"/> itself (Linux only), so what was looked at is what is read.</summary>
    /// <exception cref="IOException">The system would not say.</exception>
    internal static Facts OfOpened(int fd, string path)
    {
        int errno = StatAt(fd, "", AtEmptyPath, out var facts);
        return errno == 0 ? facts : throw new IOException($"{path}: cannot look at the file (error {errno})");
    }

    /// <summary>0 and the facts, or the error number.</summary>
    private static int StatAt(int dirfd, string path, int flags, out Facts facts)
    {
        const uint StatxType = 0x1, StatxIno = 0x100, StatxSize = 0x200;
        Span<byte> buffer = stackalloc byte[256];
        if (Statx(dirfd, path, flags, StatxType | StatxIno | StatxSize, ref MemoryMarshal.GetReference(buffer)) != 0)
        {
            facts = default;
            return Marshal.GetLastPInvokeError();
        }
        // struct statx, the same on every architecture: stx_mode (u16) at 28, stx_ino (u64) at 32, stx_size (u64)
        // at 40, stx_dev_major and _minor (u32) at 136 and 140.
        int mode = BitConverter.ToUInt16(buffer[28..30]) & 0xF000;
        var kind = mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Pipe,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
        ulong device = ((ulong)BitConverter.ToUInt32(buffer[136..140]) << 32) | BitConverter.ToUInt32(buffer[140..144]);
        facts = new Facts(kind, mode, (long)BitConverter.ToUInt64(buffer[40..48]), device, BitConverter.ToUInt64(buffer[32..40]));
        return 0;
    }

#pragma warning disable SYSLIB1054 // a plain import keeps the file free of generated code
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);
#pragma warning restore SYSLIB1054
}
