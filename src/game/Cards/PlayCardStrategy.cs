using System.Text.Json.Serialization;

namespace Game.Scripts.Gameplay.Cards;

/// <summary>The play rule: may <c>pickup</c> (the touched card) be played on <c>my</c> (the hand's top card)?</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(ClassicPlayCardStrategy), "ClassicPlayCardStrategy")]
public abstract class PlayCardStrategy
{
    public abstract bool CanPlay(CardData my, CardData pickup);
}

/// <summary>Same colour or same value, unless the touched kind may never be held.</summary>
public sealed class ClassicPlayCardStrategy : PlayCardStrategy
{
    public override bool CanPlay(CardData my, CardData pickup)
    {
        var definition = DefsFacade.I.CardsRepository.Get(pickup.Color, pickup.Value);
        // A kind without a definition cannot be judged; treating it as unplayable keeps the hand safe.
        if (definition == null || !definition.CanPlaceInHand) return false;
        if (pickup.Color == my.Color) return true;
        return pickup.Value == my.Value;
    }
}
