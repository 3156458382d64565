using Platform;

namespace Desktop;

/// <summary>Says in the log, once, what the game's warm-up on its worker did.</summary>
internal sealed class GameWarmUpHook(World world, GameWarmUp warmUp) : IFrameHook
{
    private bool _told;

    public void AfterShown(HostFrame frame)
    {
        if (_told || !warmUp.Done) return;
        _told = true;
        world.Log.Info(warmUp.Summary);
    }
}
