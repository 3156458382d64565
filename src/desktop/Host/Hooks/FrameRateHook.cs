using Platform;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Keeps the window's frame cap at the rate the game asks for, from the second frame on: raylib holds a capped
/// frame until a frame's time has passed since the window opened, and the first one has nothing to wait for.
/// </summary>
/// <param name="applied">The cap raylib has now (0: none).</param>
internal sealed class FrameRateHook(World world, int applied = 0) : IFrameHook
{
    private int _applied = applied;

    public void BeforeTick(HostFrame frame)
    {
        if (frame.Shown == 0) return;
        if (world.Time.TargetFrameRate != _applied) Raylib.SetTargetFPS(_applied = world.Time.TargetFrameRate);
    }
}
