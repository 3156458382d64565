using System.Text.Json.Serialization;
using Platform.Rendering;

namespace Game.Scripts.Gameplay.Cards;

/// <summary>One kind of card in the catalogue: its face, whether it may be held, and its pickup rule.</summary>
public sealed class CardDefinition
{
    public CardColor Color { get; set; } = CardColor.Red;
    public int Value { get; set; }

    /// <summary>Name of the face sprite as authored; <see cref="Sprite"/> is the shared sprite object.</summary>
    [JsonPropertyName("sprite")]
    public string? SpriteName { get; set; }

    [JsonIgnore]
    public Sprite? Sprite { get; set; }

    public bool CanPlaceInHand { get; set; } = true;

    /// <summary>Resource path of the pickup-rule asset; resolved into <see cref="PickupStrategy"/> on load.</summary>
    [JsonPropertyName("pickupStrategy")]
    public string? PickupStrategyPath { get; set; }

    [JsonIgnore]
    public PickupStrategy? PickupStrategy { get; set; }

    public override string ToString() => $"{Color} {Value}";
}
