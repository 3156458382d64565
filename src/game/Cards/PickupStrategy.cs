using System.Text.Json.Serialization;
using Game.Scripts.Core;

namespace Game.Scripts.Gameplay.Cards;

/// <summary>The rule that gives the hand new cards when it touches a card it cannot play.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(PickUpNRandomCards), "PickUpNRandomCards")]
[JsonDerivedType(typeof(PickupSameCard), "PickupSameCard")]
public abstract class PickupStrategy
{
    /// <summary>New top-level card objects, each with its record; the caller owns them.</summary>
    public abstract List<Card> GetCardsForHand(Card pickedUp);
}

/// <summary>Draws <see cref="amount"/> independent random kinds from the for-hand list.</summary>
public sealed class PickUpNRandomCards : PickupStrategy
{
    [JsonInclude] public int amount;

    /// <summary>Name of the card template in the game's template registry, as authored.</summary>
    [JsonInclude, JsonPropertyName("cardTemplate")] public string? CardTemplateName;

    [JsonIgnore] public Platform.Template<Card>? _cardTemplate;

    public override List<Card> GetCardsForHand(Card pickedUp)
    {
        var list = new List<Card>();
        var forHand = DefsFacade.I.CardsRepository.GetCardsAvailableForHand();
        int n = forHand.Count;
        if (n == 0) return list;
        var world = pickedUp.World;
        // Not kept: the rule is shared by every world that plays the content, the templates are each world's own.
        var template = _cardTemplate ?? GameTemplates.CardNamed(CardTemplateName, world);
        for (int i = 0; i < amount; i++)
        {
            var definition = forHand[world.Random.Range(0, n)];
            var card = world.Instantiate(template);
            card.UpdateCardData(new CardData(definition.Color, definition.Value));
            list.Add(card);
        }
        return list;
    }
}

/// <summary>A copy of the touched card, sharing its record.</summary>
public sealed class PickupSameCard : PickupStrategy
{
    [JsonInclude, JsonPropertyName("cardTemplate")] public string? CardTemplateName;

    [JsonIgnore] public Platform.Template<Card>? _cardTemplate;

    public override List<Card> GetCardsForHand(Card pickedUp)
    {
        var card = pickedUp.World.Instantiate(_cardTemplate ?? GameTemplates.CardNamed(CardTemplateName, pickedUp.World));
        card.UpdateCardData(pickedUp.CardData);
        return new List<Card> { card };
    }
}
