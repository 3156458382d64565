/*
 * Checks the pieces placed along the track one at a time: cards and their star bursts, card rows,
 * the hider, the follow camera and the wind effect. Each test sets up only the objects its piece
 * needs, steps so that they start, then moves or calls something and reads the result. Contact
 * tests work by placing trigger volumes on or off each other and running two frames, so that a
 * fixed step sees the change. Cards get their name by looking up their sprite in the face list,
 * and the star burst is in turn chosen from that name.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Face = HandCardsManager.eCardFace;

namespace Game.Tests.Variant;

public class TrackPieceTests
{
    /// <summary>
    /// The lookup compares sprite objects, not sprite names. Two cards may share entry 26 and both
    /// become "green7", while a new sprite with a familiar name is unknown and logged under its
    /// object's name, 'E'.
    /// </summary>
    [Fact]
    public void TrackCardsTakeTheNameOfTheirSpritesEntryInTheFaceList()
    {
        var v = new VariantWorld();
        var list = v.FaceList();
        var a = v.TrackCard(list.cardFaces[26], "A");
        var b = v.TrackCard(list.cardFaces[26], "B");
        var last = v.TrackCard(list.cardFaces[44], "C");
        var zero = v.TrackCard(list.cardFaces[9], "D");
        var stranger = v.TrackCard(new Sprite("card_red_7"), "E"); // same name, another object: not in the list
        // An authored name does not survive: the first step must overwrite it with "green7".
        a.CardName = "authored";
        v.Step();

        Assert.Equal(("green7", "green7", "addCards4", "red0"), (a.CardName, b.CardName, last.CardName, zero.CardName));
        Assert.Same(a.GetComponent<SpriteRenderer>(), a.sr);
        Assert.Equal(CardOnTrack.UnknownFace, stranger.CardName);
        Assert.Contains(v.Log, l => l.Contains("'E'") && l.Contains("not in the face list"));
    }

    /// <summary>
    /// The burst follows the colour word in the lower-cased name: addRed2 becomes "addred2", which
    /// contains "red". "addcards4" contains no colour, so it gets the white burst.
    /// </summary>
    [Theory]
    [InlineData(Face.addRed2, "StarsRed")]
    [InlineData(Face.red5, "StarsRed")]
    [InlineData(Face.yellow0, "StarsYellow")]
    [InlineData(Face.addGreen2, "StarsGreen")]
    [InlineData(Face.blue9, "StarsBlue")]
    [InlineData(Face.addCards4, "StarsWhite")]
    public void HidingACardLeavesTheStarBurstOfItsLowerCasedNameAndKeepsTheCard(Face face, string burst)
    {
        var v = new VariantWorld();
        v.FaceList();
        v.Manager();
        var parent = v.World.CreateObject("Row");
        parent.Transform.Position = new Vector3(0f, 0f, 30f);
        var card = v.TrackCard(face, new Vector3(2f, 0.5f, 0f));
        // The card keeps (2, 0.5, 0) as its local position, which under a row at z 30 makes (2,
        // 0.5, 30) in the world. The burst must appear there as a root object, since it has to
        // stay visible after the card is switched off.
        card.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // The tilt makes the later check count: the burst must come out unrotated and not inherit
        // the card's 60 degrees.
        card.Transform.LocalRotation = Euler.ToQuaternion(60f, 0f, 0f);
        v.Step();

        card.Hide();
        var stars = Assert.Single(v.World.Roots, r => r.Name.StartsWith("Stars") && r.IsAlive);
        Assert.Equal(burst, stars.Name);
        Assert.Null(stars.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(2f, 0.5f, 30f), stars.Transform.Position) < 1e-4f);
        Assert.Equal(Quaternion.Identity, stars.Transform.Rotation);
        Assert.False(card.GameObject.ActiveSelf);
        Assert.True(card.GameObject.IsAlive);
    }

    /// <summary>
    /// The manager and its templates are present, so the lack of a burst comes from the unknown
    /// face. Such a card does not fall back to the white burst.
    /// </summary>
    [Fact]
    public void ACardWithoutAFaceLeavesNoStarBurst()
    {
        var v = new VariantWorld();
        v.FaceList();
        v.Manager();
        var card = v.TrackCard(new Sprite("blank"), "Blank");
        v.Step();
        card.Hide();
        Assert.DoesNotContain(v.World.Roots, r => r.Name.StartsWith("Stars"));
    }

    /// <summary>
    /// The row gathers the renderers of its cards at any depth, here the card's and the nested
    /// one's, and sets their order when an object tagged "Player" leaves its volume. Entering does
    /// nothing, and other objects leaving do nothing.
    /// </summary>
    [Fact]
    public void ACardRowRaisesItsCardsOnlyWhenThePlayerLeavesIt()
    {
        var v = new VariantWorld();
        var row = v.Volume("Row", "CardRowTrigger", Vector3.Zero);
        row.AddComponent<CardRow>();
        var card = v.World.CreateObject("Card", row.Transform);
        var sr = card.AddComponent<SpriteRenderer>();
        var nested = v.World.CreateObject("Nested", card.Transform).AddComponent<SpriteRenderer>();
        var box = card.AddComponent<Platform.Physics.BoxCollider>();
        box.IsTrigger = true;
        var other = v.Volume("Other", "Card", Vector3.Zero);
        var player = v.Volume("Hand", "Player", new Vector3(0f, 0f, -5f));
        v.Step(2);
        Assert.Equal(2, row.GetComponent<CardRow>()!.sRends.Length);

        other.Transform.Position = new Vector3(0f, 0f, 10f); // another object leaves
        card.SetActive(false);                             // a card leaves as it is hidden
        v.Step(2);
        card.SetActive(true);
        Assert.Equal((0, 0), (sr.SortingOrder, nested.SortingOrder));

        player.Transform.Position = Vector3.Zero;
        v.Step(2);
        Assert.Equal(0, sr.SortingOrder);
        player.Transform.Position = new Vector3(0f, 0f, 5f);
        v.Step(2);
        Assert.Equal((1, 1), (sr.SortingOrder, nested.SortingOrder));

        // Putting the order back to 0 and crossing again shows that the row reacts to each exit,
        // not just the first.
        sr.SortingOrder = 0;
        player.Transform.Position = Vector3.Zero;
        v.Step(2);
        player.Transform.Position = new Vector3(0f, 0f, 5f);
        v.Step(2);
        Assert.Equal(1, sr.SortingOrder);
    }

    /// <summary>
    /// Neither object carries a meaningful tag, so contact alone decides. The volumes are 0.8 deep
    /// and start 5 apart, so nothing touches during the first two frames.
    /// </summary>
    [Fact]
    public void AHiderRemovesItselfAtTheFirstContactWhateverTouchedIt()
    {
        var v = new VariantWorld();
        var hider = v.Volume("Hider", "Untagged", Vector3.Zero);
        hider.AddComponent<Hider>();
        var passer = v.Volume("Passer", "Whatever", new Vector3(0f, 0f, 5f));
        v.Step(2);
        Assert.True(hider.IsAlive);

        passer.Transform.Position = Vector3.Zero;
        v.Step(2);
        Assert.False(hider.IsAlive);
    }

    /// <summary>
    /// Only z is copied, with no offset or smoothing: after a single frame a camera at (1, 5, 0)
    /// with its target at (-3, 2, 40) stands at (1, 5, 40).
    /// </summary>
    [Fact]
    public void TheFollowCameraTakesOnlyTheTargetsDepth()
    {
        var v = new VariantWorld();
        var target = v.World.CreateObject("Target");
        target.Transform.Position = new Vector3(-3f, 2f, 40f);
        var cam = v.World.CreateObject("Camera");
        cam.Transform.Position = new Vector3(1f, 5f, 0f);
        var rotation = Euler.ToQuaternion(20f, 10f, 0f);
        cam.Transform.Rotation = rotation;
        cam.AddComponent<SimpleFollowCamera>().target = target.Transform;

        v.Step();
        Assert.Equal(new Vector3(1f, 5f, 40f), cam.Transform.Position);
        Assert.Equal(rotation, cam.Transform.Rotation);
    }

    /// <summary>
    /// The simulation speed is the given speed minus one: 1 gives 0 and 2.5 gives 1.5. Nothing
    /// assigns windFx here; the handler finds the particle system on its child object.
    /// </summary>
    [Fact]
    public void TheWindStandsStillUntilGivenASpeedAboveOne()
    {
        var v = new VariantWorld();
        var go = v.World.CreateObject("Wind");
        var handler = go.AddComponent<VfxHandler>();
        var fx = v.World.CreateObject("Fx", go.Transform).AddComponent<ParticleSystem>();
        v.Step();
        Assert.Same(fx, handler.windFx);
        Assert.Equal(0f, fx.SimulationSpeed);

        handler.SetSpeed(1f);
        Assert.Equal(0f, fx.SimulationSpeed);
        handler.SetSpeed(2.5f);
        Assert.Equal(1.5f, fx.SimulationSpeed);
        handler.Stop();
        Assert.False(fx.IsPlaying);
    }
}
