namespace Desktop;

/// <summary>Whose rules say where a program keeps its files.</summary>
public enum FolderRules
{
    /// <summary>The XDG base directories: Linux and the other Unix systems.</summary>
    Xdg,
    /// <summary>%APPDATA% for settings, %LOCALAPPDATA% for data and cache.</summary>
    Windows,
    /// <summary>~/Library/Application Support for settings and data, ~/Library/Caches for the cache.</summary>
    MacOS,
}

/// <summary>
/// Where the program keeps its settings and its data (log, screenshots, analytics) and its cache: the one place
/// that decides, by the rules of the system it runs on.
/// </summary>
public sealed record AppPaths(string SettingsDir, string DataDir)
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

/// <summary>The user's home folder from the account database, not from HOME.</summary>
internal static class UserHome
{
    public static string? FromAccount()
    {
        if (!OperatingSystem.IsLinux()) return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        try
        {
            nint entry = GetPasswordEntry(GetEffectiveUserId());
            if (entry == 0) return null;
            // glibc's struct passwd: name, password, uid and gid (two 32-bit ints), gecos, then the home folder.
            nint dir = System.Runtime.InteropServices.Marshal.ReadIntPtr(entry, 4 * nint.Size);
            return System.Runtime.InteropServices.Marshal.PtrToStringUTF8(dir);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getpwuid")]
    private static extern nint GetPasswordEntry(uint uid);
}

/// <summary>
/// Whether a window can open here. The bundled raylib speaks X11 only (Wayland sessions go through XWayland),
/// and it crashes the process when its window system fails to start, so we ask the X server first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>The one-line reason a window cannot open, or null when it can.</summary>
    /// <param name="canOpenX11">Tries to connect to the named X display.</param>
    public static string? Problem(Func<string, string?> env, bool isLinux, Func<string, bool> canOpenX11)
    {
        if (!isLinux) return null;
        string? display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "no display available (DISPLAY is not set); run under a desktop session or xvfb-run"
                : "no X display available (only WAYLAND_DISPLAY is set); enable XWayland or run under xvfb-run";
        }
        return canOpenX11(display) ? null : $"cannot open the display '{display}'; check DISPLAY or run under xvfb-run";
    }
}

internal static partial class X11
{
    /// <summary>How long an X server may take to answer before it counts as unreachable.</summary>
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Connects and disconnects on a thread of its own: a server that accepts the connection and never answers
    /// would hang the caller in Xlib for ever. A probe that gives up is left behind; it dies with the process.
    /// </summary>
    public static bool CanOpen(string display)
    {
        bool answered = false;
        var probe = new Thread(() => answered = TryOpen(display)) { IsBackground = true, Name = "X display probe" };
        probe.Start();
        return probe.Join(AnswerTimeout) && answered;
    }

    private static bool TryOpen(string display)
    {
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0) return false;
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true; // no Xlib to ask: let the window system report for itself
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
