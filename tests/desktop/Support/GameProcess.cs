using System.Diagnostics;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// The built program run as a child process with its own folders, as a person would start it, on an X
/// display of its own (when Xvfb is there) so that no other test's window is mistaken for it.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private GameProcess(Process process, XvfbDisplay? display)
    {
        Process = process;
        Display = display;
    }

    public Process Process { get; }
    /// <summary>The program's own display; null for a headless run or where Xvfb is missing, and then the program sees no DISPLAY.</summary>
    public XvfbDisplay? Display { get; }

    /// <summary>Starts the program (copied next to this test assembly) with data and config kept in <paramref name="dir"/>.</summary>
    public static GameProcess Start(string dir, Action<IDictionary<string, string?>>? env, params string[] args) =>
        StartOnScreen(dir, env, XvfbDisplay.DefaultScreen, args);

    /// <summary>As above, on an X screen of the given size ("1366x768x24").</summary>
    public static GameProcess StartOnScreen(string dir, Action<IDictionary<string, string?>>? env, string screen, params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dir,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "deckdrift.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = dir;
        info.Environment["XDG_CONFIG_HOME"] = dir;
        info.Environment.Remove("WAYLAND_DISPLAY");
        var display = XvfbDisplay.Available && !args.Contains("--headless") ? XvfbDisplay.Start(screen) : null;
        try
        {
            if (display != null) info.Environment["DISPLAY"] = display.Name;
            else info.Environment.Remove("DISPLAY");
            env?.Invoke(info.Environment);
            return new GameProcess(Process.Start(info)!, display);
        }
        catch
        {
            display?.Dispose();
            throw;
        }
    }

    /// <summary>Runs the program to its end; fails the test if it takes longer than 90 s.</summary>
    public static (int Code, string Out, string Err) Run(string dir, Action<IDictionary<string, string?>>? env, params string[] args) =>
        RunOnScreen(dir, env, XvfbDisplay.DefaultScreen, args);

    /// <summary>As <see cref="Run"/>, on an X screen of the given size ("3840x2160x24").</summary>
    public static (int Code, string Out, string Err) RunOnScreen(string dir, Action<IDictionary<string, string?>>? env, string screen, params string[] args)
    {
        using var game = StartOnScreen(dir, env, screen, args);
        var stdout = game.Process.StandardOutput.ReadToEndAsync();
        var stderr = game.Process.StandardError.ReadToEndAsync();
        if (!game.Process.WaitForExit(TimeSpan.FromSeconds(90)))
            Assert.Fail("the program did not exit within 90 s");
        return (game.Process.ExitCode, stdout.Result, stderr.Result);
    }

    public void Dispose()
    {
        try
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.WaitForExit(10_000);
        }
        finally
        {
            Process.Dispose();
            Display?.Dispose();
        }
    }
}

/// <summary>Checks on saved screenshots; image decoding in raylib needs no window.</summary>
internal static class ScreenshotChecks
{
    /// <summary>Distinct colours on a 9×16 sample grid: a flat picture has one or two.</summary>
    public static int DistinctColours(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var seen = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < image.Height; y += image.Height / 16)
                for (int x = 0; x < image.Width; x += image.Width / 9)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    seen.Add((c.R, c.G, c.B));
                }
            return seen.Count;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
