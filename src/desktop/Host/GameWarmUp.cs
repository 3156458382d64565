using System.Diagnostics;
using System.Runtime.CompilerServices;
using Game.Scripts.Core;

namespace Desktop;

/// <summary>
/// A build that compiles as it goes (not the published one, compiled ahead of time) compiles each method the
/// first time it runs: the game scene's load and its level's first frames would compile hundreds of them in the
/// frames that show them. So, while the loading screen is up, a world of its own on a worker thread plays the level
/// about to be played, headless, to its end; the compiled code is the process's, and the world is dropped. That
/// world shares nothing with the window's (no services, settings, log or random source), so what the player sees
/// and plays is the same with or without it.
/// </summary>
internal sealed class GameWarmUp
{
    private readonly Thread _thread;
    private volatile bool _done;
    private double _ms;
    private string? _failure;
    private LevelResult? _played;

    private GameWarmUp(LoadedContent content, int level)
    {
        _thread = new Thread(() => Run(content, level)) { IsBackground = true, Name = "game warm-up", Priority = ThreadPriority.BelowNormal };
    }

    /// <summary>Whether a warm-up is worth it: only where methods are compiled as they are first run.</summary>
    public static bool Useful => RuntimeFeature.IsDynamicCodeCompiled;

    /// <summary>Starts playing level <paramref name="level"/> (numbered from 0, tutorials first) headless on a worker.</summary>
    public static GameWarmUp Start(LoadedContent content, int level)
    {
        var warmUp = new GameWarmUp(content, level);
        warmUp._thread.Start();
        return warmUp;
    }

    /// <summary>True once the level has been played (or the warm-up gave up).</summary>
    public bool Done => _done;

    /// <summary>The level it played, once it is done (null if it gave up).</summary>
    public LevelResult? Played => _done ? _played : null;

    /// <summary>What the warm-up did, for the log, once it is done.</summary>
    public string Summary => _failure is { } f
        ? $"game warm-up stopped after {_ms:F0} ms: {f}"
        : $"game warm-up: '{_played?.Template}' played headless in {_ms:F0} ms on a worker";

    /// <summary>Waits for it to be done; false if it is not within <paramref name="timeout"/>.</summary>
    public bool Wait(TimeSpan timeout) => _thread.Join(timeout);

    private void Run(LoadedContent content, int level)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            _played = new HeadlessRun(content) { StartLevel = level, LoadingScreenSeconds = 0f }.Play(1, TextWriter.Null)[0];
        }
        catch (Exception e)
        {
            // Nothing of it is the player's: a warm-up that fails only leaves the compiling to the frames.
            _failure = $"{e.GetType().Name}: {e.Message}";
        }
        _ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _done = true;
    }
}
