using Platform;

namespace Desktop;

/// <summary>
/// Pictures of the window: the one F12 asks for, and with --screenshot the run's last frame (the first frame
/// when no --frames or --levels ends the run). A picture is read back from the frame just drawn, before it is
/// shown, so it is exactly what the window shows; writing it is not game time.
/// </summary>
internal sealed class ScreenshotHook(World world, string dataDir, string? finalPath, Action<Action<FrameView>> drawAgain) : IFrameHook
{
    private string? _pending;
    private string? _shot;
    private bool _finalSaved;

    /// <summary>The next frame is saved to <paramref name="path"/>, with a timestamped name the player did not choose.</summary>
    public void TakeNext(string path) => _pending = path;

    public void BeforeShown(HostFrame frame, FrameView view)
    {
        _shot = _pending ?? (frame.Last ? finalPath : null);
        if (_shot != null) Save(view, _shot, timestamped: _pending != null);
    }

    public void AfterShown(HostFrame frame)
    {
        if (_shot == null) return;
        frame.Clock.Skip();
        _finalSaved |= _pending == null;
        _pending = null;
    }

    /// <summary>The window was closed first: the last frame is drawn once more, unchanged, to be saved.</summary>
    public void AfterLoop(HostFrame frame)
    {
        if (finalPath is { } path && frame.Shown > 0 && !_finalSaved)
            drawAgain(view => Save(view, path, timestamped: false));
    }

    private void Save(FrameView view, string path, bool timestamped)
    {
        if (!timestamped)
        {
            Screenshots.Save(view, path);
            world.Log.Info($"screenshot saved to {Path.GetFullPath(path)}");
            return;
        }
        try
        {
            Screenshots.Save(view, path);
            world.Log.Info($"screenshot saved to {path}");
            foreach (var stray in Directory.EnumerateFiles(dataDir, "screenshot???.png")) File.Delete(stray);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed snapshot must not end the game.
            world.Log.Error($"screenshot not saved: {e.Message}");
        }
    }
}
