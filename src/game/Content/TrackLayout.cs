namespace Game.Scripts.Core;

/// <summary>The main game's track: how wide it is and how rows whose cards give no x spread them.</summary>
internal static class TrackLayout
{
    /// <summary>Lanes of rows whose cards give no x, by number of cards.</summary>
    public const float LaneSpacing = 0.4f;
    public const float HalfWidth = 0.6f;
    /// <summary>The card width of the default tuning.</summary>
    public const float DefaultCardWidth = 0.26f;
}
