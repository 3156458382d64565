using Game.Scripts.Gameplay.Cards;
using Color = Platform.Color;

namespace Game.Scripts.Core;

/// <summary>The colours the art uses for each card colour.</summary>
public static class CardPalette
{
    // The cards' own colours (vermilion, blue-green, blue, yellow), which stay apart for colour-blind eyes too.
    public static readonly Color Red = new(0.82f, 0.23f, 0.16f);
    public static readonly Color Green = new(0.27f, 0.78f, 0.58f);
    public static readonly Color Blue = new(0.21f, 0.44f, 0.88f);
    public static readonly Color Yellow = new(0.98f, 0.82f, 0.18f);
    public static readonly Color Black = new(0.17f, 0.17f, 0.22f);

    /// <summary>
    /// The colour of sparks thrown by a card: its own colour lifted toward white so it glows against the track;
    /// black, which would vanish as specks, becomes a violet slate.
    /// </summary>
    public static Color Spark(CardColor c)
    {
        if (c == CardColor.Black) return new Color(0.52f, 0.46f, 0.78f);
        var o = Of(c);
        return new Color(o.R + (1f - o.R) * 0.2f, o.G + (1f - o.G) * 0.2f, o.B + (1f - o.B) * 0.2f);
    }

    public static Color Of(CardColor c) => c switch
    {
        CardColor.Red => Red,
        CardColor.Green => Green,
        CardColor.Blue => Blue,
        CardColor.Yellow => Yellow,
        _ => Black,
    };
}
