using Game.Scripts.Core;
using Platform;

namespace Desktop;

/// <summary>
/// Once the first frame is shown (so nothing of it slows the start), plays level <paramref name="level"/> headless on
/// a worker (<see cref="GameWarmUp"/>) while the loading screen is up, and says in the log what it did.
/// </summary>
internal sealed class GameWarmUpHook(World world, LoadedContent content, int level) : IFrameHook
{
    private GameWarmUp? _warmUp;
    private bool _told;

    /// <summary>True once the warm-up has played its level (or given up).</summary>
    public bool Done => _warmUp is { Done: true };

    public void AfterShown(HostFrame frame)
    {
        if (_warmUp == null)
        {
            _warmUp = GameWarmUp.Start(content, level);
            return;
        }
        if (_told || !_warmUp.Done) return;
        _told = true;
        world.Log.Info(_warmUp.Summary);
    }
}
