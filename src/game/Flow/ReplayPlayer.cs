using Platform.Input;

namespace Game.Scripts.Core;

/// <summary>Feeds a replay's frames back: the loop asks for each frame's time, the world samples its input.</summary>
public sealed class ReplayPlayer : IInputSource
{
    private readonly Replay _replay;
    private int _next;

    public ReplayPlayer(Replay replay) => _replay = replay;

    public bool Finished => _next >= _replay.Frames.Count;

    /// <summary>The time of the next frame; its input is handed out when the world samples it in that tick.</summary>
    public float NextSeconds() => _replay.Frames[_next].Seconds;

    public void Sample(ref InputSample sample)
    {
        if (_next < _replay.Frames.Count) sample = _replay.Frames[_next++].ToSample();
    }

    /// <summary>A settings store holding what the recorded session started from; the player's own progress is never touched.</summary>
    public static Platform.Settings.MemorySettingsStore StartingSettings(Replay replay)
    {
        var store = new Platform.Settings.MemorySettingsStore();
        foreach (var (key, value) in replay.Settings) store.SetInt(key, value);
        return store;
    }
}
