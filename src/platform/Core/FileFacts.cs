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

    private readonly record struct Facts(FileKind Kind, ulong Device, ulong Inode);

    private static bool _noStatx = !OperatingSystem.IsLinux();

    private static Facts? Stat(string path, bool followLink)
    {
        if (_noStatx) return null;
        const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, StatxType = 0x1, StatxIno = 0x100;
        const int ENOENT = 2, ENOTDIR = 20;
        var buffer = new byte[256];
        int result;
        try { result = Statx(AtFdCwd, path, followLink ? 0 : AtSymlinkNoFollow, StatxType | StatxIno, buffer); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _noStatx = true;
            return null;
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is ENOENT or ENOTDIR ? new Facts(FileKind.Missing, 0, 0) : null;
        }
        // struct statx: stx_mode (u16) at 28, stx_ino (u64) at 32, stx_dev_major and _minor (u32) at 136 and 140.
        int mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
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
        ulong device = ((ulong)BitConverter.ToUInt32(buffer, 136) << 32) | BitConverter.ToUInt32(buffer, 140);
        return new Facts(kind, device, BitConverter.ToUInt64(buffer, 32));
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
