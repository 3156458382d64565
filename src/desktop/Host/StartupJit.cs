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

    public static void Start(Func<string, string?> env)
    {
        try
        {
            string folder = AppPaths.Resolve(new Options(), env).CacheDir;
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(ProfileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            // No cache folder: start-up is only slower.
        }
    }
}
