namespace Desktop.Art;

public enum CardInk { Red, Green, Blue, Yellow, Black }

public enum CardFaceKind { Number, PlusTwo, PlusFour }

/// <summary>What a card face shows, read from its sprite name: "card_red_7", "card_blue_plus2", "card_black_plus4".</summary>
internal readonly record struct CardFace(CardInk Ink, CardFaceKind Kind, int Number)
{
    private const string Prefix = "card_";

    /// <summary>The text in the middle and the corners: "7", "+2", "+4".</summary>
    public string Label => Kind switch
    {
        CardFaceKind.PlusTwo => "+2",
        CardFaceKind.PlusFour => "+4",
        _ => Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>Numbers that read as another number upside down, and so carry a bar under them.</summary>
    public bool Underlined => Kind == CardFaceKind.Number && Number is 6 or 9;

    /// <summary>The face for a sprite name, or null when the name is not a card face (the back, a typo, another sprite).</summary>
    public static CardFace? For(string spriteName)
    {
        if (spriteName is null || !spriteName.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var rest = spriteName.AsSpan(Prefix.Length);
        int sep = rest.IndexOf('_');
        if (sep <= 0) return null;
        CardInk? ink = rest[..sep] switch
        {
            "red" => CardInk.Red,
            "green" => CardInk.Green,
            "blue" => CardInk.Blue,
            "yellow" => CardInk.Yellow,
            "black" => CardInk.Black,
            _ => null,
        };
        if (ink is not CardInk colour) return null;
        var value = rest[(sep + 1)..];
        if (value.Length == 1 && value[0] is >= '0' and <= '9') return new CardFace(colour, CardFaceKind.Number, value[0] - '0');
        if (value.SequenceEqual("plus2")) return new CardFace(colour, CardFaceKind.PlusTwo, 2);
        if (value.SequenceEqual("plus4")) return new CardFace(colour, CardFaceKind.PlusFour, 4);
        return null;
    }
}
