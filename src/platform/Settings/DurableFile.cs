using System.Runtime.InteropServices;

namespace Platform.Settings;

/// <summary>
/// Replaces a file so that a crash or a kill at any moment leaves either the old contents or the new, and a
/// power cut after the call returns keeps the new: temp file beside the target, fsync, rename, fsync the folder.
/// </summary>
public static class DurableFile
{
    public const string TempSuffix = ".tmp";
    private const int EIO = 5;

    /// <summary>
    /// The file a write to <paramref name="path"/> must replace: a symlink is followed to its final target, so
    /// the link stays a link and the file it points at gets the new contents.
    /// </summary>
    public static string WriteTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return info.FullName;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? info.FullName;
    }

    /// <summary>Temp files of <paramref name="target"/> that a killed write left behind.</summary>
    public static string TempPattern(string target) => Path.GetFileName(target) + ".*" + TempSuffix;

    public static void Replace(string path, Action<Stream> write)
    {
        string target = WriteTarget(path);
        string folder = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(folder);
        string temp = Path.Combine(folder, $"{Path.GetFileName(target)}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            KeepMode(target, temp);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncFolder(folder);
    }

    // A settings file the player made private stays private.
    private static void KeepMode(string target, string temp)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(target)) return;
        File.SetUnixFileMode(temp, File.GetUnixFileMode(target));
    }

    /// <summary>Makes a rename in <paramref name="folder"/> durable; a no-op where folders cannot be opened.</summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        // A folder that cannot be opened or synced (some network and FUSE file systems refuse, EINVAL) still
        // holds the renamed file; only a real I/O error says the write may not have landed.
        int fd = Open(folder, 0 /* O_RDONLY */);
        if (fd < 0) return;
        try
        {
            if (Fsync(fd) != 0 && Marshal.GetLastPInvokeError() == EIO) throw new IOException($"cannot sync the folder {folder}: input/output error");
        }
        finally { _ = Close(fd); }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
