/*
 * Checks how CardFace.For turns a sprite name into ink, kind and number, and that any name outside
 * the exact pattern gives null.
 */
using Desktop.Art;

namespace Desktop.Tests.Art;

public class CardFaceTests
{
    [Theory]
    [InlineData("card_red_0", CardInk.Red, CardFaceKind.Number, 0, "0")]
    [InlineData("card_green_9", CardInk.Green, CardFaceKind.Number, 9, "9")]
    [InlineData("card_black_7", CardInk.Black, CardFaceKind.Number, 7, "7")]
    [InlineData("card_yellow_plus2", CardInk.Yellow, CardFaceKind.PlusTwo, 2, "+2")]
    [InlineData("card_blue_plus2", CardInk.Blue, CardFaceKind.PlusTwo, 2, "+2")]
    [InlineData("card_black_plus4", CardInk.Black, CardFaceKind.PlusFour, 4, "+4")]
    public void ReadsColourAndValue(string name, CardInk ink, CardFaceKind kind, int number, string label)
    {
        var face = CardFace.For(name);
        // A null result fails here, so the label is read only from a real face. For plus cards the
        // number is how many cards to pick up, and the label puts a + before it.
        Assert.Equal(new CardFace(ink, kind, number), face);
        Assert.Equal(label, face!.Value.Label);
    }

    /// <summary>
    /// Near misses matter most here: "-1" and "7 " would pass a default int.Parse, and "10" is a
    /// number but not a single digit.
    /// </summary>
    [Theory]
    [InlineData("card_back")]
    [InlineData("card_red_10")]
    [InlineData("card_red_")]
    [InlineData("card__7")]
    [InlineData("card_purple_3")]
    [InlineData("Card_red_7")]
    [InlineData("card_Red_7")]
    [InlineData("card_red_plus3")]
    [InlineData("card_red_-1")]
    [InlineData("card_red_7 ")]
    [InlineData("card_red_plus2_x")]
    [InlineData("button")]
    [InlineData("")]
    public void AnythingElseIsNotACardFace(string name) => Assert.Null(CardFace.For(name));
}
