using Game.Scripts.Gameplay.Cards;

namespace Game.Scripts.Core;

/// <summary>A level as loaded and checked: its file, its parsed layout and its cards.</summary>
public sealed record LoadedLevel(string ResourcePath, LevelFile File, List<CardData> InitialHand, List<LoadedRow> Rows)
{
    /// <summary>The level's multiplier on the speed states (1 unless the level sets its own speed).</summary>
    public float SpeedFactor => File.Speed ?? 1f;

    /// <summary>The level's track width in world units.</summary>
    public float TrackWidth => File.TrackWidth ?? ContentLimits.NormalTrackWidth;

    /// <summary>The level's track width as a share of the normal one: the steering range and the default card spread scale by it.</summary>
    public float LaneScale => TrackWidth / ContentLimits.NormalTrackWidth;

    public float TrackHalfWidth => TrackWidth / 2f;
}
