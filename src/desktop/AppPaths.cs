namespace Desktop;

/// <summary>Where the program keeps its settings and its data (log, screenshots), following the XDG folders.</summary>
public sealed record AppPaths(string SettingsDir, string DataDir)
{
    public const string AppFolder = "deckdrift";

    public string LogFile => Path.Combine(DataDir, "deckdrift.log");

    /// <param name="env">Reads an environment variable; tests pass a dictionary.</param>
    public static AppPaths Resolve(Options options, Func<string, string?> env)
    {
        string settings = options.SettingsDir is { } dir
            ? Path.GetFullPath(dir)
            : Path.Combine(XdgBase(env, "XDG_CONFIG_HOME", ".config"), AppFolder);
        string data = Path.Combine(XdgBase(env, "XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolder);
        return new AppPaths(settings, data);
    }

    private static string XdgBase(Func<string, string?> env, string variable, string homeRelative)
    {
        // Relative values are invalid by the XDG rules and would land wherever the program was started.
        string? value = env(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        string? home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, homeRelative);
    }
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
    public static bool CanOpen(string display)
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
