using Platform;
using Raylib_cs;

namespace Desktop;

/// <summary>Keeps the window's frame cap at the rate the game asks for.</summary>
internal sealed class FrameRateHook(World world, int targetFps) : IFrameHook
{
    private int _targetFps = targetFps;

    public void BeforeTick(HostFrame frame)
    {
        if (world.Time.TargetFrameRate != _targetFps) Raylib.SetTargetFPS(_targetFps = world.Time.TargetFrameRate);
    }
}
