using Game.Scripts.Gameplay.Cards;

namespace Game.Scripts.Core;

public sealed record LoadedRow(float Z, List<(CardData Card, float X)> Cards, string? Animation)
{
    /// <summary>Each card's slide across the lanes (its own or its row's), in the order of <see cref="Cards"/>; empty when none slides.</summary>
    public IReadOnlyList<LaneSlide?> Slides { get; init; } = [];

    /// <summary>How far before the row the hand is when its cards turn face up; null when they lie face up.</summary>
    public float? Reveal { get; init; }

    /// <summary>How far before the row the hand is when the row fades in; null when it is seen all along.</summary>
    public float? Appear { get; init; }

    public LaneSlide? SlideOf(int card) => card < Slides.Count ? Slides[card] : null;
}
