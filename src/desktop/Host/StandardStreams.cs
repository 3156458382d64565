namespace Desktop;

/// <summary>
/// The program's stdout and stderr, made safe to write whatever they are. A stream the program was started
/// without (<c>&gt;&amp;-</c>) leaves its number free, and the runtime takes it for a pipe of its own before
/// any of our code runs: writing there would fail or, worse, feed the runtime's pipe. Such a descriptor is
/// not written at all; any other is written until its first failure (<see cref="UnbreakableWriter"/>).
/// </summary>
internal static class StandardStreams
{
    public static TextWriter Out() => IsTheCallers(1) ? new UnbreakableWriter(Console.Out) : TextWriter.Null;

    public static TextWriter Error() => IsTheCallers(2) ? new UnbreakableWriter(Console.Error) : TextWriter.Null;

    /// <summary>
    /// False when descriptor <paramref name="fd"/> is closed, not open for writing, or one end of a pipe whose
    /// reading end this process holds (a pipe the runtime made in the free slot).
    /// </summary>
    internal static bool IsTheCallers(int fd)
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/proc/self/fdinfo")) return true;
        try
        {
            if (AccessMode(fd) is not (1 or 2)) return false; // closed, or read-only
            string link = File.ResolveLinkTarget($"/proc/self/fd/{fd}", returnFinalTarget: false)?.FullName ?? "";
            if (!Path.GetFileName(link).StartsWith("pipe:", StringComparison.Ordinal)) return true;
            foreach (var other in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
            {
                if (!int.TryParse(Path.GetFileName(other), out int n) || n == fd) continue;
                if (File.ResolveLinkTarget(other, returnFinalTarget: false)?.FullName == link && AccessMode(n) is 0 or 2) return false;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // cannot tell: written until it fails
        }
    }

    /// <summary>O_RDONLY 0, O_WRONLY 1, O_RDWR 2; null when the descriptor is not open.</summary>
    private static int? AccessMode(int fd)
    {
        string info;
        try { info = File.ReadAllText($"/proc/self/fdinfo/{fd}"); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
        foreach (var line in info.Split('\n'))
            if (line.StartsWith("flags:", StringComparison.Ordinal))
                return Convert.ToInt32(line["flags:".Length..].Trim(), 8) & 3;
        return null;
    }
}
