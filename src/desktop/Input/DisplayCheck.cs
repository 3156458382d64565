namespace Desktop;

/// <summary>
/// Whether a window can open here. The bundled raylib speaks X11 only (Wayland sessions go through XWayland),
/// and it crashes the process when its window system fails to start, so we ask the X server first.
/// </summary>
internal static class DisplayCheck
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
