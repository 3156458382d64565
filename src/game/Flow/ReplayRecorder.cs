using Platform;
using Platform.Input;

namespace Game.Scripts.Core;

/// <summary>Passes another source's input through and keeps every frame's time and input, for a replay.</summary>
public sealed class ReplayRecorder : IInputSource
{
    private readonly World _world;

    public ReplayRecorder(World world, IInputSource? inner)
    {
        _world = world;
        Inner = inner;
    }

    public IInputSource? Inner { get; set; }
    public List<ReplayFrame> Frames { get; } = new();

    public void Sample(ref InputSample sample)
    {
        Inner?.Sample(ref sample);
        // The world has begun the frame before it samples input, so this is the time the frame was ticked with.
        // One past the most a replay holds is kept, so the save can say the session was too long; memory stays bounded.
        if (Frames.Count <= Replay.MaxFrames) Frames.Add(ReplayFrame.Of(_world.Time.UnscaledDeltaTime, sample));
    }

    /// <summary>The integer keys the game keeps in the settings store.</summary>
    public static readonly string[] StoredKeys = ["Level", "Coins", "HapticEnabled", "UpgradeElement"];

    /// <summary>The stored values the game reads, as they are before the first frame.</summary>
    public static SortedDictionary<string, int> StoredValues(Platform.Settings.ISettingsStore store)
    {
        var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var key in StoredKeys)
            if (store.HasKey(key)) values[key] = store.GetInt(key);
        return values;
    }
}

