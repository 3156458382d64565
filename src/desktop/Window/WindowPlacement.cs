using System.Globalization;
using Platform;
using Platform.Settings;

namespace Desktop;

/// <summary>A rectangle of the desktop in screen pixels: a monitor, or a window's place and size.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>Width and height of the overlap with <paramref name="other"/> (zero when they do not meet).</summary>
    public (int Width, int Height) Overlap(ScreenRect other) =>
        (Math.Max(0, Math.Min(Right, other.Right) - Math.Max(X, other.X)),
         Math.Max(0, Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y)));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}×{Height} at ({X}, {Y})");
}

/// <summary>
/// Where the window opens: where the player left it, if that is still on a monitor, else centred on the
/// monitor at a size that fits it with the portrait aspect kept. Pure arithmetic over the monitors raylib
/// reports, so it is tested without a window.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>A first window takes at most this share of the monitor's height (and width), leaving room for panels and docks.</summary>
    public const float MonitorShare = 0.9f;
    /// <summary>How much of a saved window must still be on some monitor to be grabbed and moved back.</summary>
    public const int MinVisibleWidth = 120, MinVisibleHeight = 60;

    /// <summary>
    /// The first window's size: the reference size times the monitor's scale where it fits (a 4K screen at 2×
    /// gets 1080×1920, the physical size 540×960 has at 1080p), else the largest size of the same aspect on
    /// whole pixels (a multiple of 9×16 for 540×960), so the frame fills it with no bar.
    /// </summary>
    /// <param name="scale">The monitor's content scale (1 at 96 dpi, 2 on a 4K screen set to 200 %).</param>
    public static (int Width, int Height) FirstSize(ScreenRect monitor, int referenceWidth, int referenceHeight, float scale = 1f)
    {
        int g = Gcd(referenceWidth, referenceHeight);
        int unitW = referenceWidth / g, unitH = referenceHeight / g;
        int k = (int)MathF.Floor(MathF.Min(MonitorShare * monitor.Height / unitH, MonitorShare * monitor.Width / unitW));
        // A scale that makes no sense (0, NaN, a driver's wild value) is read as 1.
        float s = float.IsFinite(scale) && scale is >= 0.5f and <= 8f ? scale : 1f;
        k = Math.Clamp(k, 1, Math.Max(1, (int)MathF.Floor(g * s + 1e-3f)));
        if (monitor.Width <= 0 || monitor.Height <= 0) k = g; // no monitor information: the reference size
        return (unitW * k, unitH * k);
    }

    private static int Gcd(int a, int b) => b == 0 ? Math.Max(1, a) : Gcd(b, a % b);

    /// <summary>Centred on <paramref name="monitor"/>.</summary>
    public static ScreenRect Centred(ScreenRect monitor, int width, int height) =>
        new(monitor.X + (monitor.Width - width) / 2, monitor.Y + (monitor.Height - height) / 2, width, height);

    /// <summary>
    /// The place to open at. A saved place is kept when enough of it lies on one monitor (a monitor unplugged
    /// since, or a changed layout, would leave the window out of reach); its size is shrunk to fit that monitor.
    /// </summary>
    public static ScreenRect Choose(IReadOnlyList<ScreenRect> monitors, int currentMonitor, ScreenRect? saved, int referenceWidth, int referenceHeight, float scale = 1f)
    {
        if (monitors.Count == 0) return saved ?? new ScreenRect(0, 0, referenceWidth, referenceHeight);
        var home = monitors[Math.Clamp(currentMonitor, 0, monitors.Count - 1)];
        if (saved is { } s)
        {
            foreach (var m in monitors)
            {
                var (w, h) = s.Overlap(m);
                if (w < Math.Min(MinVisibleWidth, s.Width) || h < Math.Min(MinVisibleHeight, s.Height)) continue;
                var size = Fit(s.Width, s.Height, m);
                if (size == (s.Width, s.Height)) return s;
                // Shrunk: kept on the monitor it was found on.
                return new ScreenRect(Math.Clamp(s.X, m.X, m.Right - size.Width), Math.Clamp(s.Y, m.Y, m.Bottom - size.Height), size.Width, size.Height);
            }
            var fitted = Fit(s.Width, s.Height, home);
            return Centred(home, fitted.Width, fitted.Height);
        }
        var first = FirstSize(home, referenceWidth, referenceHeight, scale);
        return Centred(home, first.Width, first.Height);
    }

    private static (int Width, int Height) Fit(int width, int height, ScreenRect monitor)
    {
        float scale = MathF.Min(1f, MathF.Min(monitor.Width / (float)width, monitor.Height / (float)height));
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }
}

/// <summary>The window's place, size and fullscreen switch as kept in the settings store between runs.</summary>
internal static class SavedWindow
{
    public const string X = "WindowX", Y = "WindowY", Width = "WindowWidth", Height = "WindowHeight";
    /// <summary>1 while the window fills the screen; the game's settings may set it too, and the window follows.</summary>
    public const string Fullscreen = "Fullscreen";
    private const int MaxSide = 100_000;

    /// <summary>The saved place, or null when there is none or it makes no sense (a warning says which).</summary>
    public static ScreenRect? Read(ISettingsStore store, Log log)
    {
        if (!store.HasKey(Width) && !store.HasKey(Height)) return null;
        int x = store.GetInt(X), y = store.GetInt(Y), w = store.GetInt(Width), h = store.GetInt(Height);
        if (w is < 1 or > MaxSide || h is < 1 or > MaxSide || Math.Abs(x) > MaxSide || Math.Abs(y) > MaxSide)
        {
            log.Warning($"settings: window place {w}×{h} at ({x}, {y}) makes no sense; opening centred");
            return null;
        }
        return new ScreenRect(x, y, w, h);
    }

    public static void Write(ISettingsStore store, ScreenRect place)
    {
        store.SetInt(X, place.X);
        store.SetInt(Y, place.Y);
        store.SetInt(Width, place.Width);
        store.SetInt(Height, place.Height);
    }

    /// <summary>Reads the switch; anything but 0 or 1 is off, with a warning.</summary>
    public static bool ReadFullscreen(ISettingsStore store, Log log)
    {
        int v = store.GetInt(Fullscreen);
        if (v is 0 or 1) return v == 1;
        log.Warning($"settings: \"{Fullscreen}\" is {v}; expected 0 or 1, reading it as 0");
        return false;
    }
}
