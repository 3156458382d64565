namespace Platform.Settings;

/// <summary>
/// An exclusive claim on a folder by one running copy of the program: an OS lock on a lock file, which the
/// OS drops when the process ends however it ends, so a killed copy never leaves a stale claim behind.
/// </summary>
public sealed class FolderLock : IDisposable
{
    private readonly FileStream _stream;

    private FolderLock(FileStream stream) => _stream = stream;

    public enum Outcome { Held, HeldByAnother, Unavailable }

    /// <summary>Tries once, without waiting; <paramref name="problem"/> says why when the lock is not held.</summary>
    public static Outcome TryTake(string lockFile, out FolderLock? taken, out string problem)
    {
        taken = null;
        problem = "";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(lockFile))!);
            // FileShare.None is an advisory exclusive lock (flock) on Unix and a sharing lock on Windows.
            taken = new FolderLock(new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return Outcome.Held;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            problem = "another copy of the program is using it";
            return Outcome.HeldByAnother;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    // ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION, which .NET also reports for a refused flock.
    private static bool IsSharingViolation(IOException e) => (e.HResult & 0xFFFF) is 32 or 33 || e.HResult == 11 /* EWOULDBLOCK */;

    public void Dispose() => _stream.Dispose();
}
