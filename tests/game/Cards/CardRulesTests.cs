/*
 * Checks which card may be played on which, what a touched card puts in the hand, and where the
 * card catalogue comes from. Rules and pickups look definitions up through DefsFacade, which
 * answers from the current world's content, or from a catalogue it loads itself when there is no
 * world. Tests that need a known set of cards swap one in with CatalogueScope inside a using
 * block, so that later tests find the shipped catalogue again.
 */
using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Tests.Support;
using Platform;
using static Game.Tests.Cards.LevelRun;

namespace Game.Tests.Cards;

/// <summary>Swaps in a small catalogue for the facade and puts the shipped one back afterwards.</summary>
internal sealed class CatalogueScope : IDisposable
{
    /// <summary>
    /// The swap takes effect at once and lasts until Dispose.
    /// </summary>
    public CatalogueScope(params CardDefinition[] collection)
    {
        Repository = new CardsRepository { Collection = collection };
        DefsFacade.Use(new DefsFacade { _cardsRepository = Repository });
    }

    public CardsRepository Repository { get; }

    /// <summary>
    /// A definition with inHand false can be neither drawn at random nor played. The sprite name is
    /// only needed to tell apart definitions of equal colour and value.
    /// </summary>
    public static CardDefinition Def(CardColor color, int value, bool inHand = true, string? sprite = null) =>
        new() { Color = color, Value = value, CanPlaceInHand = inHand, SpriteName = sprite };

    /// <summary>
    /// Installs the shipped catalogue, not the one that was there before, so scopes must not be
    /// nested: ending the inner one would end the outer one too.
    /// </summary>
    public void Dispose() => DefsFacade.Use(GameWorld.ShippedContent().Catalogue);
}

public class CardRulesTests
{
    /// <summary>
    /// A touched card is playable if its kind can be held and it shares the colour or the value of
    /// the top card. Red 7 on red 5 passes by colour and blue 5 by value, while blue 7 shares
    /// neither; a red +2 on red 9 shares the colour but fails the first condition.
    /// </summary>
    [Theory]
    [InlineData("red 5", "red 7", true)]      // same colour
    [InlineData("red 5", "blue 5", true)]     // same value
    [InlineData("red 5", "blue 7", false)]
    [InlineData("black 4", "black 7", true)]  // black is an ordinary colour, not a wild one
    [InlineData("green 7", "black 7", true)]
    [InlineData("yellow 2", "black 9", false)]
    [InlineData("red 2", "red +2", false)]    // kinds that are never held are never playable...
    [InlineData("red 9", "red +2", false)]
    [InlineData("black 0", "black +4", false)]
    public void ClassicRule(string top, string touched, bool playable) =>
        Assert.Equal(playable, new ClassicPlayCardStrategy().CanPlay(Card(top), Card(touched)));

    [Fact]
    public void ClassicRule_AKindNeverHeldIsUnplayableEvenOnItsOwnColourAndValue()
    {
        var rule = new ClassicPlayCardStrategy();
        Assert.False(rule.CanPlay(Card("red +2"), Card("red +2")));
        Assert.False(rule.CanPlay(Card("black +4"), Card("black +4")));
        // Only the touched card's definition counts: a never-held top card still accepts its colour.
        Assert.True(rule.CanPlay(Card("red +2"), Card("red 7")));
    }

    [Fact]
    public void OutsideAGameWorldTheFacadeLoadsOnFirstUseFromTheContentFolderNextToTheProgram()
    {
        // As at a fresh start: no world in scope and nothing loaded yet.
        World.Current = null;
        // The world is cleared first because inside one the facade answers from that world's
        // content. With null in place, the next read of DefsFacade.I has to load.
        DefsFacade.Use(null);

        var loaded = DefsFacade.I;

        // The second read gives the same object, so the catalogue is loaded once and kept. It is a
        // different object from the shared shipped one, with the same number of cards.
        Assert.Same(loaded, DefsFacade.I);
        Assert.NotSame(GameWorld.ShippedContent().Catalogue, loaded);
        Assert.Equal(GameWorld.ShippedContent().Catalogue.CardsRepository.Collection.Length, loaded.CardsRepository.Collection.Length);
        Assert.IsType<PickupSameCard>(loaded.CardsRepository.Get(CardColor.Blue, 7)!.PickupStrategy);
    }

    [Fact]
    public void InAGameWorldTheFacadeIsThatWorldsContentCatalogue()
    {
        var content = GameWorld.ShippedContent();
        var tried = GameWorld.WithLevels(content.Tutorials, content.Levels);
        var other = new DefsFacade { _cardsRepository = new CardsRepository { Collection = [CatalogueScope.Def(CardColor.Red, 1)] } };
        // Everything but the catalogue is taken over from the shipped content, so a difference in
        // what the facade returns can only come from that one property.
        var g = new GameWorld(new LoadedContent
        {
            Store = tried.Store, Catalogue = other, PlayRule = tried.PlayRule, Progression = tried.Progression, Tutorials = tried.Tutorials,
            Levels = tried.Levels, Cycles = tried.Cycles, Tuning = tried.Tuning, Shop = tried.Shop, Sprites = tried.Sprites, Strings = tried.Strings,
        });
        var shipped = new GameWorld();

        // Set by hand, so the answer does not depend on which world was made last. Switching the
        // current world is enough to switch catalogues.
        World.Current = g.World;
        Assert.Same(other, DefsFacade.I);
        World.Current = shipped.World;
        Assert.Same(content.Catalogue, DefsFacade.I);
    }

    [Fact]
    public void ThePickupKindsGiveTwoAndFourRandomCards()
    {
        var repo = DefsFacade.I.CardsRepository;
        // The +2 cards are stored under value 20 in four colours, the +4 under value 40 in black;
        // number cards give a copy of themselves.
        foreach (var color in new[] { CardColor.Red, CardColor.Green, CardColor.Blue, CardColor.Yellow })
            Assert.Equal(2, Assert.IsType<PickUpNRandomCards>(repo.Get(color, 20)!.PickupStrategy).amount);
        Assert.Equal(4, Assert.IsType<PickUpNRandomCards>(repo.Get(CardColor.Black, 40)!.PickupStrategy).amount);
        Assert.IsType<PickupSameCard>(repo.Get(CardColor.Blue, 7)!.PickupStrategy);
    }

    [Fact]
    public void Get_ReturnsTheFirstOfDuplicateDefinitions_AndNoneWithoutAMatch()
    {
        var first = CatalogueScope.Def(CardColor.Red, 5, sprite: "first");
        var second = CatalogueScope.Def(CardColor.Red, 5, sprite: "second");
        // The blue 5 stands first to show that the value alone is no match: colour and value must
        // both agree.
        var repo = new CardsRepository { Collection = [CatalogueScope.Def(CardColor.Blue, 5), first, second] };

        Assert.Same(first, repo.Get(CardColor.Red, 5));
        Assert.Null(repo.Get(CardColor.Red, 6));
        Assert.Null(repo.Get(CardColor.Green, 5));
    }

    [Fact]
    public void TheForHandListIsBuiltOnce_InCatalogueOrder_FromTheCatalogueAsItWasThen()
    {
        var a = CatalogueScope.Def(CardColor.Red, 1);
        var never = CatalogueScope.Def(CardColor.Red, 20, inHand: false);
        var b = CatalogueScope.Def(CardColor.Blue, 1);
        var repo = new CardsRepository { Collection = [a, never, b] };

        var list = repo.GetCardsAvailableForHand();
        Assert.Equal([a, b], list);

        // Both a changed flag and a longer collection come too late, as the list is kept from the
        // first call. A catalogue has to be complete before anyone asks for its hand cards.
        never.CanPlaceInHand = true;
        repo.Collection = [.. repo.Collection, CatalogueScope.Def(CardColor.Green, 1)];
        Assert.Same(list, repo.GetCardsAvailableForHand());
        Assert.Equal([a, b], repo.GetCardsAvailableForHand());
    }

    [Fact]
    public void RandomPickup_DrawsOnlyHandKinds_AsNewTopLevelCardsThatNoHandOwnsYet()
    {
        var g = new GameWorld();
        g.Step(2);
        var touched = g.World.Instantiate(Game.Scripts.Core.GameTemplates.Current.Card);
        touched.UpdateCardData(Card("black +4"));

        using (var scope = new CatalogueScope(
            CatalogueScope.Def(CardColor.Yellow, 2),
            CatalogueScope.Def(CardColor.Black, 40, inHand: false)))
        {
            var three = new PickUpNRandomCards { amount = 3 }.GetCardsForHand(touched);
            Assert.Equal(3, three.Count);
            // All three cards read yellow 2, so counting three distinct records works only because
            // CardData is compared by reference.
            Assert.Equal(3, three.Select(c => c.CardData).Distinct().Count()); // a new record per card
            Assert.All(three, c =>
            {
                Assert.Equal((CardColor.Yellow, 2), (c.CardData.Color, c.CardData.Value));
                Assert.True(c.IsAlive);
                Assert.Null(c.Transform.Parent);
                Assert.False(c.IsPickedUp);
            });
            Assert.True(touched.IsAlive);

            // A count of zero or below gives an empty list, not an error.
            Assert.Empty(new PickUpNRandomCards { amount = 0 }.GetCardsForHand(touched));
            Assert.Empty(new PickUpNRandomCards { amount = -2 }.GetCardsForHand(touched));
        }

        // Every index of the list can come up, the last one included, and nothing outside it.
        using (new CatalogueScope(
            CatalogueScope.Def(CardColor.Red, 1),
            CatalogueScope.Def(CardColor.Green, 2, inHand: false),
            CatalogueScope.Def(CardColor.Blue, 3)))
        {
            // With two kinds to draw from, 200 fair draws leave practically no chance of missing
            // one. Sorting makes the result independent of the order drawn, and green 2 would show
            // up here if the never-held kind were included.
            var drawn = new PickUpNRandomCards { amount = 200 }.GetCardsForHand(touched)
                .Select(c => Name(c.CardData)).Distinct().Order().ToList();
            Assert.Equal(["blue 3", "red 1"], drawn);
        }
    }

    [Fact]
    public void SameCardPickup_GivesOneNewCardSharingTheTouchedRecord()
    {
        var g = new GameWorld();
        g.Step(2);
        var touched = g.World.Instantiate(Game.Scripts.Core.GameTemplates.Current.Card);
        var record = Card("green 6");
        touched.UpdateCardData(record);

        var result = new PickupSameCard().GetCardsForHand(touched);

        var copy = Assert.Single(result);
        Assert.NotSame(touched, copy);
        // Unlike a random draw, the copy refers to the very record of the touched card, so the two
        // cards share one CardData object.
        Assert.Same(record, copy.CardData);
        Assert.Null(copy.Transform.Parent);
        Assert.True(touched.IsAlive);
    }
}
