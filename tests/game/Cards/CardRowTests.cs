/*
 * Checks how rows of cards complete, how their container orders them and what a card shows, using
 * real components without a whole game around them. RowScene sets up the catalogue, the templates
 * and a container; a test adds rows and cards, steps the world so the components start, then picks
 * cards directly and reads the row and the container. The sleeve test needs a hand and player
 * settings, so it goes through LevelRun instead.
 */
using System.Numerics;
using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Tests.Support;
using Platform;
using static Game.Tests.Cards.LevelRun;

namespace Game.Tests.Cards;

/// <summary>Rows of real card objects under a row container in a bare world, stepped like the game.</summary>
internal sealed class RowScene
{
    /// <summary>
    /// This world is not built from game content, so the catalogue and the templates are supplied
    /// by hand, before the container or a card exists. Property initialisers run before this body,
    /// which is why World can be used here.
    /// </summary>
    public RowScene()
    {
        DefsFacade.Use(GameWorld.ShippedContent().Catalogue);
        Templates = new GameTemplates(new TuningFile());
        World.Services.Set(Templates);
        ContainerObject = World.CreateObject("Rows");
        Container = ContainerObject.AddComponent<CardsRowContainer>();
    }

    public World World { get; } = new(7);
    public GameTemplates Templates { get; }
    public GameObject ContainerObject { get; }
    public CardsRowContainer Container { get; }

    /// <summary>
    /// The record is set before the card's first frame. Without a parent the card is top level and
    /// belongs to no row.
    /// </summary>
    public Card NewCard(string notation, Transform? parent = null)
    {
        var card = World.Instantiate(Templates.Card, parent);
        card.UpdateCardData(Card(notation));
        return card;
    }

    /// <summary>
    /// The row component is added while the row is still empty, so it cannot collect its cards at
    /// that moment; step the world before reading the row or the container. The z is local to the
    /// container, and equals world z only while the container is unmoved.
    /// </summary>
    public CardsRow AddRow(float z, params string[] cards)
    {
        var go = World.CreateObject($"Row at {z}", ContainerObject.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var row = go.AddComponent<CardsRow>();
        foreach (var c in cards) NewCard(c, go.Transform);
        return row;
    }

    /// <summary>
    /// Reads the scene tree rather than row.Cards, so that a test has its own list to compare with.
    /// OfType drops the nulls of children without a card.
    /// </summary>
    public static Card[] CardsOf(CardsRow row) =>
        row.Transform.Children.Select(t => t.GameObject.GetComponent<Card>()).OfType<Card>().ToArray();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Tick(GameWorld.Dt);
    }
}

public class CardRowTests
{
    [Fact]
    public void PickingOneCardCompletesItsRowOnce_BlocksTheOthers_AndDropsTheRowFromTheContainer()
    {
        var s = new RowScene();
        var first = s.AddRow(5f, "red 1");
        var row = s.AddRow(10f, "red 5", "blue 5", "green 5");
        var last = s.AddRow(15f, "red 2");
        s.Step();
        // Taken before the pickup, because a picked card leaves row.Cards and could not be checked
        // through it afterwards.
        var cards = RowScene.CardsOf(row);
        int completions = 0;
        row.SubscribeOnRowComplete((sender, _) => { Assert.Same(row, sender); completions++; });
        Assert.Equal(3, s.Container.IncompleteCardsRowsCount);

        cards[1].PickUp();

        Assert.Equal(1, completions);
        Assert.True(cards[1].IsPickedUp);
        Assert.False(cards[0].IsPickable);
        Assert.False(cards[2].IsPickable);
        Assert.False(cards[0].IsPickedUp);
        Assert.Equal([cards[0], cards[2]], row.Cards);
        // The container goes from three rows to two: the middle row is done although two of its
        // cards are left.
        Assert.Equal(2, s.Container.IncompleteCardsRowsCount);
        Assert.Same(first, s.Container.ClosestIncompleteRow);

        // The picked card no longer reports to its row.
        cards[1].PickUp();
        Assert.Equal(1, completions);

        // A blocked card still reports; the row raises again, and the container, no longer holding it, is unchanged.
        first.Cards[0].PickUp();
        Assert.Same(last, s.Container.ClosestIncompleteRow);
        cards[0].PickUp();
        Assert.Equal(2, completions);
        // Three rows less the middle and the first leave one. The second report from the middle
        // row must not be subtracted again.
        Assert.Equal(1, s.Container.IncompleteCardsRowsCount);
        Assert.Same(last, s.Container.ClosestIncompleteRow);
    }

    /// <summary>
    /// The first value gives the z of the rows in the order they are created, the second the z
    /// expected to be closest. Gaps under one unit matter because a comparison that cut the
    /// difference to a whole number would call 10.6 and 10 equal (0.6 becomes 0) and leave them in
    /// creation order.
    /// </summary>
    [Theory]
    [InlineData(new[] { 11.5f, 10f }, 10f)]
    [InlineData(new[] { 10f, 11.5f }, 10f)]
    [InlineData(new[] { 30f, 20f, 10f }, 10f)]
    [InlineData(new[] { 10.6f, 10f }, 10f)]
    [InlineData(new[] { 10f, 10.6f }, 10f)]
    // Each step is under a unit, yet the rows span almost two: the closest is the one written last.
    [InlineData(new[] { 12f, 11.4f, 10.8f, 10.2f }, 10.2f)]
    public void RowsAreKeptInTrackOrder_ByTheirExactZ(float[] childOrderZ, float closestZ)
    {
        var s = new RowScene();
        var rows = childOrderZ.Select(z => s.AddRow(z, "red 1")).ToList();
        s.Step();

        Assert.Equal(closestZ, s.Container.ClosestIncompleteRow!.Transform.Position.Z);

        // Completing the closest row hands over to the next along the track.
        s.Container.ClosestIncompleteRow!.Cards[0].PickUp();
        // Removes the finished row by its z, so the z values in one data line have to differ.
        var rest = childOrderZ.Where(z => z != closestZ).ToList();
        var next = s.Container.ClosestIncompleteRow;
        Assert.Equal(rest.Count, s.Container.IncompleteCardsRowsCount);
        if (rest.Count > 0) Assert.Contains(next!.Transform.Position.Z, rest);
    }

    [Fact]
    public void RowsAreSortedByWorldZ_NotByTheirLocalPlacement()
    {
        var s = new RowScene();
        // Turned round: local z 5 lies at world z 95, local z 10 at world z 90.
        s.ContainerObject.Transform.Position = new Vector3(0f, 0f, 100f);
        s.ContainerObject.Transform.Rotation = Euler.ToQuaternion(0f, 180f, 0f);
        s.AddRow(5f, "red 1");
        var farther = s.AddRow(10f, "red 1");
        s.Step();
        // Sorting by local z would give the row at 5 instead.
        Assert.Same(farther, s.Container.ClosestIncompleteRow);
    }

    [Fact]
    public void AContainerWithoutRowsHasNoneIncomplete()
    {
        var s = new RowScene();
        // A child without a CardsRow component is passed over, and the closest row is then null
        // rather than an error.
        s.World.CreateObject("NotARow", s.ContainerObject.Transform);
        s.Step();
        Assert.Equal(0, s.Container.IncompleteCardsRowsCount);
        Assert.Null(s.Container.ClosestIncompleteRow);
    }

    [Fact]
    public void ARowCountsOnlyItsDirectChildrenThatCarryACard()
    {
        var s = new RowScene();
        var row = s.AddRow(10f, "red 1");
        s.World.CreateObject("Decoration", row.Transform);
        var holder = s.World.CreateObject("Holder", row.Transform);
        // This card is a grandchild of the row, so the row neither lists it nor hears of its
        // pickup: the row stays incomplete and its own card pickable.
        var nested = s.NewCard("blue 2", holder.Transform);
        s.Step();

        var direct = Assert.Single(row.Cards);
        Assert.Equal("red 1", Name(direct.CardData));

        nested.PickUp();
        Assert.Equal(1, s.Container.IncompleteCardsRowsCount);
        Assert.True(direct.IsPickable);
    }

    [Fact]
    public void CardsIsACopy()
    {
        var s = new RowScene();
        var row = s.AddRow(10f, "red 1", "red 2");
        s.Step();
        var before = row.Cards;
        var picked = before[0];

        picked.PickUp();
        // Spoils the array the caller holds. The row must still list its remaining card, and the
        // array must keep its length and the picked card at index 0.
        before[1] = null!;

        Assert.Equal(2, before.Length);
        Assert.Same(picked, before[0]);
        Assert.NotSame(picked, Assert.Single(row.Cards));
    }

    [Fact]
    public void ACardGivenARecordBeforeItsFirstFrameShowsThatFaceAtOnce()
    {
        var s = new RowScene();
        var card = s.NewCard("blue 7");
        var widget = card.GameObject.GetComponent<CardWidget>()!;
        var face = DefsFacade.I.CardsRepository.Get(CardColor.Blue, 7)!.Sprite;
        Assert.NotNull(face);

        // No frame has run yet, so the face must have been set by UpdateCardData itself; the step
        // after it checks that starting the component does not replace the face.
        Assert.Same(face, widget._foreground!.Sprite);
        Assert.Same(face, widget._background!.Sprite);
        s.Step();
        Assert.Same(face, widget._foreground!.Sprite);

        card.UpdateCardData(Card("yellow 3"));
        Assert.Same(DefsFacade.I.CardsRepository.Get(CardColor.Yellow, 3)!.Sprite, widget._foreground!.Sprite);
    }

    [Fact]
    public void AHeldCardWearsItsSleeveOnItsOwnBackAndEdgeAndKeepsItsFaceOnBothImages()
    {
        var store = new Platform.Settings.MemorySettingsStore();
        store.SetInt("Level", 12); // three cycles finished: the third sleeve is won
        store.SetInt("Sleeve", 3);
        // The settings are filled in before the level is built, so the hand is dressed with the
        // chosen sleeve from the start.
        var r = new LevelRun("""{ "initialHand": ["red 3", "blue 7"], "finishZ": 20, "rows": [] }""", settings: store);
        var held = r.Hand.VisibleCards.ToList();
        // Without this count the loop below would pass on an empty hand.
        Assert.Equal(2, held.Count);
        foreach (var card in held)
        {
            var w = card.GetComponent<CardWidget>()!;
            var face = DefsFacade.I.CardsRepository.Get(card.CardData.Color, card.CardData.Value)!.Sprite;
            Assert.Same(face, w._foreground!.Sprite);
            Assert.Same(face, w._background!.Sprite);
            Assert.Equal("sleeve_3", w._back!.Sprite!.Name);
            Assert.True(w._edge!.Enabled);
            Assert.Equal(PlayerSettings.SleeveEdges[3], w._edge.Color);
        }

        // A new record after dressing reaches both images too.
        held[0].UpdateCardData(Card("green 2"));
        var widget = held[0].GetComponent<CardWidget>()!;
        var green = DefsFacade.I.CardsRepository.Get(CardColor.Green, 2)!.Sprite;
        Assert.Same(green, widget._foreground!.Sprite);
        Assert.Same(green, widget._background!.Sprite);

        // A track card shows no sleeve rim.
        var track = new RowScene().NewCard("red 1").GetComponent<CardWidget>()!;
        Assert.False(track._edge!.Enabled);
    }

    [Fact]
    public void TheHelpArrowStartsHidden_AnEarlyActivateIsUndone_ALaterOneShowsItAndPlaysTheHelp()
    {
        var s = new RowScene();
        var early = s.NewCard("red 1");
        var late = s.NewCard("red 2");
        // Called before the card's first frame: the step that follows starts the card and hides
        // the arrow again, so help has to be activated after a step to last.
        early.ActivateHelp();
        s.Step();

        Assert.False(early._arrowWidget!._image!.Enabled);
        Assert.False(late._arrowWidget!._image!.Enabled);
        Assert.False(late._helpAnimation!.IsPlaying);

        late.ActivateHelp();
        s.Step(5);
        Assert.True(late._arrowWidget._image.Enabled);
        Assert.True(late._helpAnimation.IsPlaying);
        // Help on one card leaves the other card's arrow alone.
        Assert.False(early._arrowWidget._image.Enabled);
    }
}
