namespace Game.Scripts.Gameplay.Cards;

/// <summary>
/// One card's colour and value. Immutable, so the hand and a card object may share one record. A class rather
/// than a struct because holders such as the hand's top card may hold none. Plain reference equality: the rules
/// compare colour and value themselves.
/// </summary>
public sealed class CardData
{
    public CardData(CardColor color, int value)
    {
        Color = color;
        Value = value;
    }

    public CardColor Color { get; }
    public int Value { get; }

    public override string ToString() => $"{Color} {Value}";
}
