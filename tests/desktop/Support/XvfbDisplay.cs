using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Desktop.Tests;

/// <summary>
/// An X server of one test's own. Tests run in parallel, and windows of the same name on one display get
/// found, focused and clicked by the wrong test; each program a test starts gets a display nobody else uses.
/// </summary>
internal sealed class XvfbDisplay : IDisposable
{
    private readonly Process _server;

    private XvfbDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The value for DISPLAY, such as ":3".</summary>
    public string Name { get; }

    public const string DefaultScreen = "1280x1200x24";

    public static bool Available => OnPath("Xvfb");
    public static bool HasXdotool => OnPath("xdotool");

    /// <summary>
    /// Tall enough by default that the game's first window is its full 540×960 (it takes at most 90 % of the
    /// screen's height); give <paramref name="screen"/> ("1366x768x24") to try a smaller monitor.
    /// </summary>
    public static XvfbDisplay Start(string screen = DefaultScreen)
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The server picks a free number itself and writes it once it takes connections, so servers started at
        // the same moment never race for one; no TCP, so nothing outside the machine can reach it. It must not
        // reset when its last client leaves: the program's display check and each xdotool call connect and leave,
        // and a connection made during a reset can be refused.
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-noreset", "-screen", "0", screen })
            info.ArgumentList.Add(a);
        var server = Process.Start(info)!;
        var errors = new StringBuilder();
        server.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        server.BeginErrorReadLine();

        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out int number))
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            lock (errors) throw new InvalidOperationException($"Xvfb did not start:\n{errors}");
        }
        return new XvfbDisplay(server, ":" + number);
    }

    /// <summary>Runs xdotool against this display and returns what it printed.</summary>
    public string Xdo(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = Name;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000)) { p.Kill(); Assert.Fail($"xdotool {string.Join(' ', args)} hung"); }
        return output.Result.Trim();
    }

    /// <summary>Swaps the first and third buttons in the server's pointer mapping, as a left-handed setting does.</summary>
    public unsafe void SwapPrimaryAndSecondaryButtons()
    {
        nint display = XOpenDisplay(Name);
        Assert.True(display != 0, $"cannot connect to {Name}");
        try
        {
            byte* map = stackalloc byte[256];
            int n = XGetPointerMapping(display, map, 256);
            Assert.True(n >= 3, $"the pointer has {n} buttons");
            (map[0], map[2]) = (map[2], map[0]);
            Assert.Equal(0, XSetPointerMapping(display, map, n)); // MappingSuccess: no button is held
        }
        finally { XCloseDisplay(display); }
    }

    /// <summary>
    /// Asks <paramref name="window"/> to close as a window manager does for its title bar's close button or Alt+F4:
    /// the WM_DELETE_WINDOW message of the WM_PROTOCOLS it takes part in, which the program may answer as it likes.
    /// </summary>
    public unsafe void AskToClose(long window)
    {
        nint display = XOpenDisplay(Name);
        Assert.True(display != 0, $"cannot connect to {Name}");
        try
        {
            // XClientMessageEvent inside the 192-byte XEvent union, as laid out on 64-bit Linux.
            long* e = stackalloc long[24];
            for (int i = 0; i < 24; i++) e[i] = 0;
            *(int*)e = 33;                                   // type: ClientMessage
            e[4] = window;                                   // window
            e[5] = (long)XInternAtom(display, "WM_PROTOCOLS", false); // message_type
            *(int*)(e + 6) = 32;                             // format
            e[7] = (long)XInternAtom(display, "WM_DELETE_WINDOW", false);
            Assert.NotEqual(0, XSendEvent(display, (nint)window, false, 0, e));
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }

    [DllImport("libX11.so.6")] private static extern nint XInternAtom(nint display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern unsafe int XSendEvent(nint display, nint window, bool propagate, long mask, long* ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern unsafe int XGetPointerMapping(nint display, byte* map, int count);
    [DllImport("libX11.so.6")] private static extern unsafe int XSetPointerMapping(nint display, byte* map, int count);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);

    /// <summary>The top-level window a process opened, found by the process id it stamps on it (0 if none yet).</summary>
    public long WindowOf(int pid)
    {
        string ids = Xdo("search", "--onlyvisible", "--pid", pid.ToString());
        return long.TryParse(ids.Split('\n')[0], out long id) ? id : 0;
    }

    public void Dispose()
    {
        // A terminated server removes its lock and socket; a killed one leaves them for the next start to sweep.
        if (!_server.HasExited) kill(_server.Id, SigTerm);
        if (!_server.WaitForExit(5_000)) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }

    private const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Any(dir => File.Exists(Path.Combine(dir, program)));
}
