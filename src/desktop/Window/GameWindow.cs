using System.Numerics;
using Platform;
using Platform.Settings;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The window's place on the desktop: opened where it was left (or fitted and centred), its icon, F11 and the
/// game's fullscreen switch, and its place written back to the settings while it moves and on the way out.
/// </summary>
internal sealed class GameWindow
{
    // Polled, not evented: raylib reports no moves. Half a second keeps a drag from writing on every frame.
    private const double SaveEverySeconds = 0.5;

    private readonly World _world;
    private readonly ISettingsStore _store;
    private readonly bool _remember;
    private bool _fullscreen;
    private double _nextSave;

    /// <param name="remember">False for runs that must leave the player's window alone (the bench).</param>
    private GameWindow(World world, bool remember)
    {
        _world = world;
        _store = world.Services.Settings;
        _remember = remember;
    }

    /// <summary>Sizes and places the window just opened (hidden), gives it its icon, shows it and restores fullscreen.</summary>
    /// <param name="icon">The icon's pixels from <see cref="DrawIcon"/>, drawn while the window was opening.</param>
    public static GameWindow Open(World world, bool remember, int referenceWidth, int referenceHeight, Task<byte[]>? icon = null)
    {
        var window = new GameWindow(world, remember);
        SetIcon(world.Log, icon ?? DrawIcon());
        if (!remember)
        {
            Show();
            return window;
        }
        var log = world.Log;
        var monitors = Monitors();
        var saved = SavedWindow.Read(window._store, log);
        // The monitor's content scale (from the desktop's dpi setting), so a first window has the same physical size everywhere.
        float scale = Raylib.GetWindowScaleDPI().Y;
        var place = WindowPlacement.Choose(monitors, Raylib.GetCurrentMonitor(), saved, referenceWidth, referenceHeight, scale);
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        string monitorsText = string.Join(", ", monitors);
        log.Info(saved is { } s && s == place
            ? $"window: {place}, as left last time (monitors {monitorsText})"
            : $"window: {place} (monitors {monitorsText}, scale {scale:0.##}{(saved is { } was ? $"; the saved place {was} was off every monitor or too big" : "")})");
        Show();
        if (SavedWindow.ReadFullscreen(window._store, log))
        {
            Raylib.ToggleBorderlessWindowed();
            window._fullscreen = true;
        }
        world.Screen.Fullscreen = window._fullscreen;
        return window;
    }

    private static void Show()
    {
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>Once a frame, after input: F11, the game's switch, and the place written back now and then.</summary>
    public void Update(bool f11Pressed)
    {
        if (f11Pressed) _world.Screen.Fullscreen = !_world.Screen.Fullscreen;
        if (_world.Screen.Fullscreen != _fullscreen)
        {
            // The windowed place is kept before leaving it: raylib puts the window back there on return.
            if (!_fullscreen) SavePlace();
            Raylib.ToggleBorderlessWindowed();
            _fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            _world.Screen.Fullscreen = _fullscreen;
            if (_remember) _store.SetInt(SavedWindow.Fullscreen, _fullscreen ? 1 : 0);
            _world.Log.Info($"window: fullscreen {(_fullscreen ? "on" : "off")}");
        }
        double now = _world.Time.UnscaledTotalTime;
        if (now < _nextSave) return;
        _nextSave = now + SaveEverySeconds;
        SavePlace();
    }

    /// <summary>Writes the windowed place; a full-screen or minimised window keeps the last one.</summary>
    public void SavePlace()
    {
        if (!_remember || _fullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        Vector2 at = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w < 1 || h < 1) return;
        SavedWindow.Write(_store, new ScreenRect((int)at.X, (int)at.Y, w, h));
    }

    private static List<ScreenRect> Monitors()
    {
        var list = new List<ScreenRect>();
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new ScreenRect((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }

    private const int IconSize = 64;

    /// <summary>
    /// The logo's icon, drawn as the desktop icon is, at a size window managers scale well: on a worker, since it
    /// needs no window and the window takes a while to open.
    /// </summary>
    public static Task<byte[]> DrawIcon() => Task.Run(() =>
    {
        var canvas = new Art.ArtCanvas(IconSize, IconSize);
        Art.AppIcon.Draw(canvas);
        return canvas.ToRgba8();
    });

    private static unsafe void SetIcon(Log log, Task<byte[]> icon)
    {
        var image = Raylib.GenImageColor(IconSize, IconSize, Raylib_cs.Color.Blank);
        try
        {
            byte[] rgba = icon.GetAwaiter().GetResult();
            rgba.CopyTo(new Span<byte>(image.Data, rgba.Length));
            Raylib.SetWindowIcon(image);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warning($"window: no icon ({e.Message})");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
