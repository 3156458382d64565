using Raylib_cs;

namespace Desktop;

/// <summary>
/// The window's own keys, read after a frame is shown: F11 toggles fullscreen, F12 asks for a screenshot, which
/// is then the next frame.
/// </summary>
internal sealed class WindowKeysHook(RaylibInput input, GameWindow? window, ScreenshotHook screenshots, string dataDir) : IFrameHook
{
    public void AfterShown(HostFrame frame)
    {
        input.ReadKeyPresses();
        window?.Update(input.WasPressed(KeyboardKey.F11));
        if (input.WasPressed(KeyboardKey.F12)) screenshots.TakeNext(Screenshots.UniquePath(dataDir, DateTime.Now));
    }
}
