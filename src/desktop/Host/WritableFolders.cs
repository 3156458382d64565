namespace Desktop;

/// <summary>
/// The three folders a run may write into, tried once at start: each is made if missing and a file is created
/// and removed in it. A folder that fails is said once, in one line, and what would have gone there stays in
/// memory for the run (settings) or is skipped (log file, analytics, caches), so no later write says it again.
/// </summary>
internal static class WritableFolders
{
    /// <summary>Makes the folder if needed and proves a file can be created in it.</summary>
    public static bool CanWrite(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// <paramref name="paths"/> with the folders that cannot be written marked, and the one line that says so
    /// (null when all can be). Only the folders this run would write are tried.
    /// </summary>
    public static (AppPaths Paths, string? Warning) Check(AppPaths paths, bool settings, bool data, bool cache, Func<string, bool>? canWrite = null)
    {
        canWrite ??= CanWrite;
        var marked = paths with
        {
            SettingsWritable = !settings || canWrite(paths.SettingsDir),
            DataWritable = !data || canWrite(paths.DataDir),
            CacheWritable = !cache || string.IsNullOrEmpty(paths.CacheDir) || canWrite(paths.CacheDir),
        };
        var failed = new List<string>();
        if (!marked.SettingsWritable) failed.Add($"{paths.SettingsDir} (settings: progress is kept in memory for this run)");
        if (!marked.DataWritable) failed.Add($"{paths.DataDir} (log, analytics and screenshots are not kept)");
        if (!marked.CacheWritable) failed.Add($"{paths.CacheDir} (start-up caches are not kept)");
        return (marked, failed.Count == 0 ? null : $"{CommandLine.ProgramName}: warning: cannot write into {string.Join("; nor into ", failed)}");
    }
}
