namespace Desktop;

/// <summary>
/// Where the program keeps its settings and its data (log, screenshots, analytics) and its cache: the one place
/// that decides, by the rules of the system it runs on.
/// </summary>
internal sealed record AppPaths(string SettingsDir, string DataDir)
{
    public const string AppFolder = "deckdrift";

    public string LogFile => Path.Combine(DataDir, "deckdrift.log");

    /// <summary>The log of a bot, bench or headless run: the player's own log is left as it was.</summary>
    public string BotLogFile => Path.Combine(DataDir, "deckdrift-bot.log");

    /// <summary>False when the folder could not be made or written (<see cref="WritableFolders"/>): nothing is written there.</summary>
    public bool SettingsWritable { get; init; } = true;
    public bool DataWritable { get; init; } = true;
    public bool CacheWritable { get; init; } = true;

    /// <summary>What the program can make again if it is lost (the drawn sprite atlas).</summary>
    public string CacheDir { get; init; } = "";

    public static FolderRules CurrentRules =>
        OperatingSystem.IsWindows() ? FolderRules.Windows
        : OperatingSystem.IsMacOS() ? FolderRules.MacOS
        : FolderRules.Xdg;

    /// <param name="env">Reads an environment variable; tests pass a dictionary.</param>
    /// <param name="accountHome">The home folder of the user account, for a HOME that is unset, empty or relative.</param>
    public static AppPaths Resolve(Options options, Func<string, string?> env, Func<string?>? accountHome = null) =>
        Resolve(options, env, CurrentRules, Environment.GetFolderPath, accountHome);

    /// <param name="systemFolder">The system's folders (<see cref="Environment.GetFolderPath(Environment.SpecialFolder)"/>), for the Windows and macOS rules.</param>
    public static AppPaths Resolve(Options options, Func<string, string?> env, FolderRules rules,
        Func<Environment.SpecialFolder, string> systemFolder, Func<string?>? accountHome = null)
    {
        accountHome ??= UserHome.FromAccount;
        bool xdg = rules == FolderRules.Xdg;
        string Known(Environment.SpecialFolder folder) => SystemFolder(systemFolder, folder);
        string Xdg(string variable, string homeRelative) => XdgBase(env, accountHome, variable, homeRelative);

        // On macOS .NET answers ~/Library/Application Support for both application data folders and
        // ~/Library/Caches for the internet cache.
        string settings = options.SettingsDir is { } dir
            ? Path.GetFullPath(dir)
            : Path.Combine(xdg ? Xdg("XDG_CONFIG_HOME", ".config") : Known(Environment.SpecialFolder.ApplicationData), AppFolder);
        string data = Path.Combine(
            xdg ? Xdg("XDG_DATA_HOME", Path.Combine(".local", "share")) : Known(Environment.SpecialFolder.LocalApplicationData), AppFolder);
        string cache = rules switch
        {
            FolderRules.Windows => Path.Combine(data, "cache"),
            FolderRules.MacOS => Path.Combine(Known(Environment.SpecialFolder.InternetCache), AppFolder),
            _ => Path.Combine(Xdg("XDG_CACHE_HOME", ".cache"), AppFolder),
        };
        return new AppPaths(settings, data) { CacheDir = cache };
    }

    private static string SystemFolder(Func<Environment.SpecialFolder, string> systemFolder, Environment.SpecialFolder folder)
    {
        // GetFolderPath answers "" for a folder the account does not have.
        string path = systemFolder(folder);
        if (string.IsNullOrEmpty(path))
            throw new InvalidOperationException($"the system names no {folder} folder to keep settings and logs in");
        return path;
    }

    private static string XdgBase(Func<string, string?> env, Func<string?> accountHome, string variable, string homeRelative)
    {
        // Relative values are invalid by the XDG rules and would land wherever the program was started;
        // a relative HOME would do the same, so it is passed over like them.
        string? value = env(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        string? home = env("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) home = accountHome();
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            throw new InvalidOperationException($"no home folder to keep settings and logs in (HOME is '{env("HOME")}'); set HOME or {variable} to an absolute path");
        return Path.Combine(home, homeRelative);
    }
}

