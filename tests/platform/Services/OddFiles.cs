using System.Runtime.InteropServices;

namespace Platform.Tests;

/// <summary>The files a player's folder can hold that are not plain files: each made at a path for a test.</summary>
public static class OddFiles
{
    public const string Fifo = "named pipe";
    public const string Zero = "/dev/zero";
    public const string Urandom = "/dev/urandom";
    public const string Folder = "folder";
    public const string Sparse8GiB = "8 GiB sparse file";

    public static readonly string[] All = [Fifo, Zero, Urandom, Folder, Sparse8GiB];

    /// <summary>Makes <paramref name="kind"/> at <paramref name="path"/>; the devices as links to them.</summary>
    public static void Make(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case Fifo:
                if (mkfifo(path, 0b110_110_110) != 0) throw new IOException($"mkfifo {path}: error {Marshal.GetLastPInvokeError()}");
                break;
            case Zero or Urandom: File.CreateSymbolicLink(path, kind); break;
            case Folder: Directory.CreateDirectory(path); break;
            case Sparse8GiB:
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(8L << 30);
                break;
            default: throw new ArgumentException(kind);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
