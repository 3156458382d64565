using System.Text.Json.Serialization;

namespace Game.Scripts.Gameplay.Cards;

/// <summary>The card catalogue; the order of <see cref="Collection"/> decides ties (the first match wins).</summary>
public sealed class CardsRepository
{
    [JsonInclude] public CardDefinition[] Collection = Array.Empty<CardDefinition>();

    [JsonIgnore]
    private List<CardDefinition>? _cardsAvailableForHand;

    public CardDefinition? Get(CardColor color, int value)
    {
        var collection = Collection;
        for (int i = 0; i < collection.Length; i++)
        {
            var d = collection[i];
            if (d.Color == color && d.Value == value) return d;
        }
        return null;
    }

    /// <summary>Built once at the first call and never rebuilt; callers only read it.</summary>
    public List<CardDefinition> GetCardsAvailableForHand()
    {
        if (_cardsAvailableForHand != null) return _cardsAvailableForHand;
        var list = new List<CardDefinition>();
        foreach (var d in Collection) if (d.CanPlaceInHand) list.Add(d);
        Volatile.Write(ref _cardsAvailableForHand, list); // worlds on other threads may ask at the same time
        return list;
    }
}
