using System.Diagnostics;
using Game.Scripts.Core;
using Platform;

namespace Desktop;

/// <summary>
/// The loading screen ends after its time in game time, but on a busy machine the art can still be streaming then,
/// and the render warm-up (which waits for it) and the game's warm-up not yet done: the game scene's first frames
/// would compile shaders and code, hundreds of milliseconds. Until they are done the loading screen's game time
/// stops just short of its end (its animation long over), for at most a few seconds. The ticks are given the time
/// they are given, so a recorded session keeps the stop, and a replay, which plays the recorded times, is not held.
/// </summary>
internal sealed class LoadingHoldHook(World world, float loadingSeconds, Func<bool> ready, bool replaying) : IFrameHook
{
    /// <summary>How far short of its end the loading screen's time stops: a few frames.</summary>
    internal const double StopShortSeconds = 0.05;
    /// <summary>The longest the loading screen is held: past it the game goes on, warmed up or not.</summary>
    internal const double MostSeconds = 5;

    private double? _startedAt;
    private long _heldSince;
    private bool _done;

    /// <summary>After the frame's time is set (the replay clock), before the tick.</summary>
    public void BeforeTick(HostFrame frame)
    {
        if (_done || replaying) return;
        if (world.Scenes.ActiveSceneName != GameScenes.StartupSceneName || ready())
        {
            Release(held: _heldSince != 0);
            return;
        }
        _startedAt ??= world.Time.TotalTime;
        double left = _startedAt.Value + loadingSeconds - StopShortSeconds - world.Time.TotalTime;
        if (frame.Seconds <= left) return;
        if (_heldSince == 0) _heldSince = Stopwatch.GetTimestamp();
        else if (Stopwatch.GetElapsedTime(_heldSince).TotalSeconds > MostSeconds)
        {
            world.Log.Warning($"loading screen: the warm-ups were not done after {MostSeconds:F0} s held; going on without them");
            _done = true;
            return;
        }
        frame.Seconds = (float)Math.Max(0, left);
    }

    private void Release(bool held)
    {
        _done = true;
        if (held) world.Log.Info($"loading screen held {Stopwatch.GetElapsedTime(_heldSince).TotalMilliseconds:F0} ms for the warm-ups");
    }
}
