using System.Runtime.InteropServices;

namespace Platform.Settings;

/// <summary>
/// The one way the program writes a file: a crash or a kill at any moment leaves either the old contents or the
/// new, and a power cut after the call returns keeps the new. A temporary file with a random name is created
/// exclusively beside the target (so no planted file or link is ever opened), synced, renamed over the target,
/// and the folder synced. Any failure is thrown, with the temporary file removed.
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

    /// <summary>
    /// Why <paramref name="path"/> cannot be written as a file the player named (<see cref="Write"/>), or null when
    /// it can: it is missing or a regular file, and its folder exists (or can be made) and takes a new file.
    /// Run it before the work whose result goes there, so a bad target is refused before, not after.
    /// </summary>
    public static string? Problem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"'{path}' is not a usable path"; }
        if (NotAFile(full) is { } refusal) return refusal;
        string folder = Path.GetDirectoryName(full)!;
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}{TempSuffix}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write into the folder '{folder}': {e.Message.TrimEnd('.')}";
        }
    }

    /// <summary>
    /// Writes a file the player named (a replay, a report, a picture): a target that exists and is not a regular
    /// file (a link, a device, a pipe, a folder) is refused with an <see cref="IOException"/>, never followed or replaced.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        string target = Path.GetFullPath(path);
        if (NotAFile(target) is { } refusal) throw new IOException(refusal);
        ReplaceAt(target, write);
    }

    // A target the player named may be missing or a regular file, nothing else.
    private static string? NotAFile(string full) => FileFacts.KindOf(full) is not (FileKind.Missing or FileKind.Regular) and var kind
        ? $"'{full}' is {FileFacts.Describe(kind)}, not a regular file; it is not written over"
        : null;

    /// <summary>
    /// Writes a file the program owns and can make again (a cache): whatever entry is at the path (a link, a pipe,
    /// a device node left there) is replaced by the new file, never followed or written into; a folder is refused.
    /// </summary>
    public static void WriteCache(string path, Action<Stream> write)
    {
        string target = Path.GetFullPath(path);
        if (FileFacts.KindOf(target) == FileKind.Folder) throw new IOException($"'{target}' is a folder, not a file; it is not written over");
        ReplaceAt(target, write);
    }

    /// <summary>Replaces the settings-style file at <paramref name="path"/>, through a link the player made (<see cref="WriteTarget"/>).</summary>
    public static void Replace(string path, Action<Stream> write) => ReplaceAt(WriteTarget(path), write);

    private static void ReplaceAt(string target, Action<Stream> write)
    {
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
        catch (IOException e) when (e.GetType() == typeof(IOException) && e.Message.Contains(temp, StringComparison.Ordinal))
        {
            // The temporary file is ours; the player named the target.
            TryDelete(temp);
            throw new IOException(e.Message.Replace($" : '{temp}'", "", StringComparison.Ordinal).Replace(temp, target, StringComparison.Ordinal) + $" (writing '{target}')", e);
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
