/*
 * Computes the per-user configuration and data folder paths without creating them; each public
 * method supplies its XDG variable and home-relative fallback, and Resolve chooses between the
 * two.
 */
namespace Platform.Settings;

/// <summary>Per-user folders following the XDG base directory rules.</summary>
public static class AppFolders
{
    public static string ConfigDirectory(string appFolder) => ConfigDirectory(appFolder, Environment.GetEnvironmentVariable);
    public static string DataDirectory(string appFolder) => DataDirectory(appFolder, Environment.GetEnvironmentVariable);

    /// <summary>
    /// Taking the lookup as a parameter lets a caller supply variables without changing the process
    /// environment.
    /// </summary>
    public static string ConfigDirectory(string appFolder, Func<string, string?> environment) =>
        Resolve(appFolder, environment, "XDG_CONFIG_HOME", ".config");

    public static string DataDirectory(string appFolder, Func<string, string?> environment) =>
        Resolve(appFolder, environment, "XDG_DATA_HOME", Path.Combine(".local", "share"));

    private static string Resolve(string appFolder, Func<string, string?> environment, string variable, string homeRelative)
    {
        ArgumentException.ThrowIfNullOrEmpty(appFolder);
        // A relative XDG value is invalid and must be ignored rather than resolved against the working folder.
        string? xdg = environment(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, appFolder);
        // With HOME=/home/u, no XDG_DATA_HOME and appFolder "game", this gives
        // /home/u/.local/share/game.
        return Path.Combine(Home(environment), homeRelative, appFolder);
    }

    private static string Home(Func<string, string?> environment)
    {
        string? home = environment("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home)) return home;
        // Reached when HOME is unset, empty or relative; it bypasses the delegate, so a
        // substituted lookup lacking a usable HOME still gets the platform's profile folder.
        return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }
}
