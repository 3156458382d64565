namespace Desktop;

/// <summary>
/// The X library reads the locale's whole compose table (thousands of lines, about a sixth of the time a window
/// takes to open) for the window's input method, which only text entry uses: the game's window takes keys, never
/// text, so it is handed an empty table. The level editor, whose fields take text, keeps the desktop's, also when the
/// game starts it (F2): every program this one starts gets the desktop's own setting back.
/// </summary>
internal static class ComposeTable
{
    private static bool _leftOut;
    private static string? _desktops;

    public const string Variable = "XCOMPOSEFILE";
    public const string Empty = "/dev/null";

    /// <summary>Whether a run with these options opens a window that takes no text.</summary>
    public static bool NotNeeded(Options options) => options is { Edit: null, Headless: false } && OperatingSystem.IsLinux();

    /// <summary>Call before the window opens, while no other thread reads the environment.</summary>
    public static void LeaveOut()
    {
        _desktops = Environment.GetEnvironmentVariable(Variable);
        _leftOut = NativeEnvironment.Set(Variable, Empty);
    }

    /// <summary>A program this one starts sees the desktop's table (or its own setting of it), not the empty one.</summary>
    public static void GiveBack(System.Diagnostics.ProcessStartInfo info)
    {
        if (_leftOut) GiveBack(info, _desktops);
    }

    internal static void GiveBack(System.Diagnostics.ProcessStartInfo info, string? desktops)
    {
        if (desktops == null) info.Environment.Remove(Variable);
        else info.Environment[Variable] = desktops;
    }
}
