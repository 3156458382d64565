namespace Desktop;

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
