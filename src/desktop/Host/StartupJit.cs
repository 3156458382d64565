using System.Runtime;

namespace Desktop;

/// <summary>
/// The runtime's multi-core JIT: each start records which methods it compiled, into the cache folder, and the
/// next start compiles them ahead on spare cores while the main thread opens the window. A lost or damaged
/// profile only means that start compiles as it goes.
/// </summary>
internal static class StartupJit
{
    public const string ProfileName = "startup.jitprofile";
    /// <summary>A profile lists a few thousand methods, under 100 KB; the runtime reads the whole file.</summary>
    public const long MaxProfileBytes = 4 << 20;

    /// <summary>What happened to a profile that was not fit to read, for the log once there is one.</summary>
    public static string? Note { get; private set; }

    public static void Start(Func<string, string?> env)
    {
        // A program compiled ahead of time has no JIT to warm.
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) return;
        try
        {
            string folder = AppPaths.Resolve(new Options(), env).CacheDir;
            Directory.CreateDirectory(folder);
            if (!FitToRead(Path.Combine(folder, ProfileName))) return;
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(ProfileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            // No cache folder: start-up is only slower.
        }
    }

    /// <summary>
    /// The runtime reads the profile whole, and would wait on a pipe or fill memory from a device or a huge
    /// file: such a profile is removed (the run records a new one), or, if that fails, not used.
    /// </summary>
    internal static bool FitToRead(string profile)
    {
        if (Platform.Files.BoundedFile.Problem(profile, MaxProfileBytes) is not { } problem) return true;
        try
        {
            if (Directory.Exists(profile) && !File.GetAttributes(profile).HasFlag(FileAttributes.ReparsePoint)) throw new IOException("it is a folder");
            File.Delete(profile);
            Note = $"start-up profile: {profile} was {problem}; removed it, this start records a new one";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Note = $"start-up profile: {profile} is {problem} and could not be removed ({e.Message}); starting without it";
            return false;
        }
    }
}
