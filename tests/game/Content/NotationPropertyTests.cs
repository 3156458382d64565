/*
 * Random strings close to valid card and colour text are fed to the parsers, and whatever a parser
 * accepts must be on the expected list or pattern and format back to the same text. The generator
 * mixes untouched seeds, one-character edits, joined pairs and short noise, so both accepted and
 * refused input turns up. Because sampling does not promise to hit each card spelling, a plain
 * loop over the list checks the opposite direction: each one is accepted and yields a card of its
 * own.
 */
using System.Text.RegularExpressions;
using CsCheck;
using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Platform;

namespace Game.Tests.Content;

/// <summary>The spellings the content parsers accept are exactly the documented ones, and read back as written.</summary>
public partial class NotationPropertyTests
{
    /// <summary>
    /// Built from the parser's own word lists, so a word added there widens what the tests expect;
    /// the fixed count of 60 below is what notices it.
    /// </summary>
    private static readonly string[] Documented =
        CardNotation.ColourWords.SelectMany(c => CardNotation.ValueWords.Select(v => $"{c} {v}")).ToArray();

    /// <summary>Characters near the documented ones: other cases, separators, signs, digits, look-alike space.</summary>
    private const string Noise = "redgreenblueyellowblackREDGBYKLACrgb0123456789+-,.; \t\u00a0_x#";

    /// <summary>A documented spelling, one edited by a character, or a short string of near characters.</summary>
    private static Gen<string> Near(string[] seeds) => Gen.Frequency(
        (1, Gen.OneOf(seeds)),
        (4, Gen.Select(Gen.OneOf(seeds), Gen.Int[0, 2], Gen.Int[0, 16], Gen.Char[Noise], Edit)),
        (2, Gen.Select(Gen.OneOf(seeds), Gen.OneOf(seeds), (a, b) => a + Gen.OneOf(",", " ", "").Single() + b)),
        (2, Gen.String[Gen.Char[Noise], 0, 12]));

    private static string Edit(string s, int op, int at, char c)
    {
        // The position can be as high as 16, past the end of a short seed: for "red 3" it is cut
        // to 5, the end of the text.
        at = Math.Min(at, s.Length);
        // Inserts, removes or replaces: on "red 3", removing at 3 gives "red3" and replacing at 4
        // with x gives "red x". At the very end there is no character to remove or replace, so
        // both cases append instead.
        return op switch
        {
            0 => s.Insert(at, c.ToString()),
            1 when at < s.Length => s.Remove(at, 1),
            _ when at < s.Length => s[..at] + c + s[(at + 1)..],
            _ => s + c,
        };
    }

    [Fact]
    public void EveryAcceptedCardSpellingIsADocumentedOne_AndFormatsBackToItself()
    {
        // Ordinal comparison keeps case significant, so "Red 3" does not pass for "red 3".
        var documented = Documented.ToHashSet(StringComparer.Ordinal);
        Near(Documented).Sample(text =>
        {
            if (!CardNotation.TryParse(text, out var card, out var error))
            {
                // A refusal is right only for text off the list, and it must come with a message.
                Assert.False(documented.Contains(text), $"'{text}' is documented but refused: {error}");
                Assert.False(string.IsNullOrEmpty(error));
                return;
            }
            Assert.Contains(text, documented);
            Assert.Equal(text, CardNotation.Format(card));
        }, iter: 20_000);
    }

    [Fact]
    public void EveryDocumentedSpellingReadsAsItsCard()
    {
        Assert.Equal(60, Documented.Length);
        var cards = new HashSet<(CardColor, int)>();
        foreach (var text in Documented)
        {
            Assert.True(CardNotation.TryParse(text, out var card, out var error), error);
            // Add returns false for a repeat, so two spellings that read as one card fail here.
            Assert.True(cards.Add((card.Color, card.Value)), $"'{text}' reads as a card another spelling reads as");
        }
        // Uniqueness alone would still hold if two words were swapped, so two known cards are
        // pinned as well.
        Assert.Contains((CardColor.Black, CardNotation.PlusFour), cards);
        Assert.Contains((CardColor.Red, 9), cards);
    }

    [GeneratedRegex("^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$")]
    private static partial Regex HexColour();

    [Fact]
    public void CycleColoursAcceptOnlyHexDigits_AndReadBackAsWritten()
    {
        string[] seeds = ["#7FB8F0", "#F6D9B8FF", "#00000000", "#ffffff", "#0a0B0c80"];
        Near(seeds).Sample(text =>
        {
            // Refused text proves nothing here; the property covers accepted text only.
            if (!Color.TryParseHex(text, out var colour)) return;
            Assert.Matches(HexColour(), text);
            // Seven characters means six digits and no alpha, which reads back as FF: "#ffffff" is
            // expected as "#FFFFFFFF".
            string written = text.Length == 7 ? text + "FF" : text;
            Assert.Equal(written.ToUpperInvariant(), colour.ToString());
        }, iter: 20_000);
    }
}
