namespace Desktop;

/// <summary>
/// The GL driver (Mesa) keeps a shader cache in the user's cache folder and maps its index into memory: on a
/// disk that cannot take writes (full, over quota, read-only) touching that map kills the process with a bus
/// error before the first frame. So before the window opens, the folder is tried with a write of the index's
/// size, and when that fails the driver's cache is switched off for the run.
/// </summary>
internal static class ShaderCache
{
    public const string DisableVariable = "MESA_SHADER_CACHE_DISABLE";
    public const string DirectoryVariable = "MESA_SHADER_CACHE_DIR";
    /// <summary>Mesa's index: 64 Ki entries of 20 bytes, about 1.3 MB.</summary>
    public const int ProbeBytes = 1_310_720 + 4096;

    /// <summary>What was done about the cache, for the log once there is one.</summary>
    public static string? Note { get; private set; }

    /// <summary>Call before the window opens, while no other thread reads the environment.</summary>
    public static void Check(Func<string, string?> env, Func<string?>? accountHome = null)
    {
        if (!OperatingSystem.IsLinux() || Folder(env, accountHome ?? UserHome.FromAccount) is not { } folder) return;
        if (env(DisableVariable) is { Length: > 0 } off && off is not ("false" or "0")) return;
        if (Problem(folder) is not { } problem) return;
        // The driver reads the process's own environment, not .NET's copy.
        if (!NativeEnvironment.Set(DisableVariable, "true")) return;
        Note = $"shader cache: {folder} cannot take writes ({problem}); the GL driver's shader cache is off for this run, so shaders are compiled at every start";
    }

    /// <summary>Where the driver keeps its cache: its own variable, else the XDG cache folder, else the home's.</summary>
    internal static string? Folder(Func<string, string?> env, Func<string?> accountHome)
    {
        if (env(DirectoryVariable) is { Length: > 0 } dir && Path.IsPathRooted(dir)) return dir;
        string? cache = env("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cache) || !Path.IsPathRooted(cache))
        {
            string? home = env("HOME") is { Length: > 0 } h && Path.IsPathRooted(h) ? h : accountHome();
            if (string.IsNullOrEmpty(home)) return null;
            cache = Path.Combine(home, ".cache");
        }
        return Path.Combine(cache, "mesa_shader_cache");
    }

    /// <summary>Null when <paramref name="folder"/> takes a write as big as the driver's index, else why not.</summary>
    internal static string? Problem(string folder)
    {
        string probe = Path.Combine(folder, $".deckdrift-probe-{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            // Written, not just sized: a sparse file takes no room, and the room is what the map needs.
            // In small pieces: a 1.3 MB array at every start would only raise the start-up peak.
            using var file = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            Span<byte> zeros = stackalloc byte[16 * 1024];
            zeros.Clear();
            for (int left = ProbeBytes; left > 0; left -= zeros.Length) file.Write(zeros[..Math.Min(left, zeros.Length)]);
            file.Flush();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(probe); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            // .NET adds " : 'path'" to the system's words; the folder is named already.
            int path = e.Message.IndexOf(" : '", StringComparison.Ordinal);
            return (path > 0 ? e.Message[..path] : e.Message).TrimEnd('.');
        }
    }
}
