using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Tests.Support;

namespace Game.Tests.Content;

/// <summary>
/// What the tutorials teach must be on the rows a player meets before the hand runs out: a run that plays every
/// row empties the hand at row H (the hand's size), so only rows 0 to H − 1 are ever seen up close.
/// </summary>
public class TutorialLessonTests
{
    private static LoadedContent Content()
    {
        return GameWorld.ShippedContent();
    }

    /// <summary>The top card a run that plays every row holds at each row it meets.</summary>
    private static List<(LoadedRow Row, CardData Top)> RowsMet(LoadedLevel level) =>
        level.Rows.Take(level.InitialHand.Count).Select((row, i) => (row, level.InitialHand[i])).ToList();

    private static bool IsDraw(CardData card) => card.Value is CardNotation.PlusTwo or CardNotation.PlusFour;

    [Fact]
    public void EveryRowATutorialMeets_HasACardToPlay_AndEveryHintIsOnARowMet()
    {
        var content = Content();
        foreach (var level in content.Tutorials)
        {
            var met = RowsMet(level);
            Assert.True(met.Count == level.InitialHand.Count, $"{level.ResourcePath}: fewer rows than cards in hand");
            foreach (var (row, top) in met)
                Assert.True(row.Cards.Any(c => content.PlayRule.CanPlay(top, c.Card)), $"{level.ResourcePath}: nothing plays on {CardNotation.Format(top)} at z {row.Z}");
            var hinted = level.File.Rows!.Select((r, i) => (r, i)).Where(x => x.r.Hint != null).ToList();
            Assert.NotEmpty(hinted);
            Assert.All(hinted, x => Assert.True(x.i < met.Count, $"{level.ResourcePath}: the hint at rows[{x.i}] comes after the hand is empty"));
        }
    }

    [Fact]
    public void TheFirstDrawCards_AreSaidOnScreen_AndMetBesideATopCardOfTheirColour()
    {
        var content = Content();
        var level = content.Tutorials.First(l => l.Rows.Any(r => r.Cards.Any(c => IsDraw(c.Card))));
        int first = level.Rows.FindIndex(r => r.Cards.Any(c => IsDraw(c.Card)));
        Assert.NotNull(level.File.Rows![first].Hint);
        var met = RowsMet(level);
        Assert.True(first < met.Count, $"{level.ResourcePath}: the first +2/+4 lies past the rows met");
        var draws = met.SelectMany(m => m.Row.Cards.Where(c => IsDraw(c.Card)).Select(c => (c.Card, m.Top))).ToList();
        Assert.Contains(draws, d => d.Card.Value == CardNotation.PlusTwo);
        Assert.Contains(draws, d => d.Card.Value == CardNotation.PlusFour);
        // The lesson that a +2 never plays is only learnt where its colour would otherwise say it does.
        Assert.Contains(draws, d => d.Card.Color == d.Top.Color);
    }

    [Fact]
    public void ABlackNumberCard_IsTheOnlyPlayOnARowMet_InTheTutorialThatShowsOne()
    {
        var content = Content();
        static bool BlackNumber(CardData c) => c.Color == CardColor.Black && !IsDraw(c);
        var level = content.Tutorials.First(l => l.Rows.Any(r => r.Cards.Any(c => BlackNumber(c.Card))));
        Assert.Contains(RowsMet(level), m =>
            m.Row.Cards.Where(c => content.PlayRule.CanPlay(m.Top, c.Card)).Select(c => c.Card).ToList() is [var only] && BlackNumber(only));
    }

    [Fact]
    public void TutorialsGrowFromSimpleToHarder_InHandSizeAndInCardsARowOffers()
    {
        var content = Content();
        var hands = content.Tutorials.Select(l => l.InitialHand.Count).ToList();
        Assert.Equal(hands.Order(), hands);
        var widest = content.Tutorials.Select(l => l.Rows.Max(r => r.Cards.Count)).ToList();
        Assert.Equal(widest.Order(), widest);
        // The draw cards are the hardest lesson and come last.
        int firstDraw = content.Tutorials.FindIndex(l => l.Rows.Any(r => r.Cards.Any(c => IsDraw(c.Card))));
        Assert.Equal(content.Tutorials.Count - 1, firstDraw);
    }
}
