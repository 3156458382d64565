namespace Desktop;

/// <summary>
/// The X library reads the locale's whole compose table (thousands of lines, about a sixth of the time a window
/// takes to open) for the window's input method, which only text entry uses: the game's window takes keys, never
/// text, so it is handed an empty table. The level editor, whose fields take text, keeps the desktop's.
/// </summary>
internal static class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";
    public const string Empty = "/dev/null";

    /// <summary>Whether a run with these options opens a window that takes no text.</summary>
    public static bool NotNeeded(Options options) => options is { Edit: null, Headless: false } && OperatingSystem.IsLinux();

    /// <summary>Call before the window opens, while no other thread reads the environment.</summary>
    public static void LeaveOut() => NativeEnvironment.Set(Variable, Empty);
}
