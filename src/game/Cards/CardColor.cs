/*
 * Lists the colours that, paired with a value, identify a card.
 */
namespace Game.Scripts.Gameplay.Cards;

public enum CardColor
{
    Red = 0,
    Green = 1,
    Blue = 2,
    Yellow = 3,
    Black = 4,
}
