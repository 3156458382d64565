/*
 * Tests the card hand and the mover that carries it down the track. Start builds a small scene
 * with a card list, counter and hand; the tests then add track cards or volumes, step once, and
 * call Touch to bring the hand into contact. A touch throws the top card on a match, picks up
 * cards on a miss, or ends the run at the finish, and the tests compare hand, counter, sprites and
 * pop-ups. The mover tests need no cards: they drive HandMover through the axis, a held key or the
 * pointer and check how far it went.
 */
using System.Numerics;
using Platform;
using Platform.Input;
using Platform.Rendering;
using Face = HandCardsManager.eCardFace;

namespace Game.Tests.Variant;

public class HandTests
{
    private sealed record Run(VariantWorld V, HandCardsManager Hand, GameManagerFromPublisher Manager, UiHandler Hud);

    private static Run Start(Face[] cards, bool floating = false)
    {
        var v = new VariantWorld();
        v.FaceList();
        var hud = v.Hud();
        var gm = v.Manager();
        // A deliberately wrong count, so a test can tell that the hand overwrites it with its own
        // size.
        gm.StartingCardsCount = 99;
        var hand = v.Hand(cards, floating);
        // One step lets the new components start before a test reads or touches them.
        v.Step();
        return new Run(v, hand, gm, hud);
    }

    /// <summary>
    /// Index 0 is the top card, the one shown in front and compared with the track.
    /// </summary>
    private static string[] Names(HandCardsManager hand) => hand.PlayerCards.Select(c => c.ToString()).ToArray();

    [Fact]
    public void TheHandShowsItsTopCardAndWritesItsSizeBeforeTheCounterIsShown()
    {
        var r = Start([Face.green7, Face.red4]);
        Assert.Equal(2, r.Manager.StartingCardsCount);
        Assert.Equal(2, r.Manager.CurrentCardCount);
        Assert.Equal("2", r.Hud.cardCounter!.Value);
        Assert.Same(r.V.Sprite(Face.green7), r.Hand.CurrentCard!.Sprite);
    }

    /// <summary>
    /// Colour or digit is enough, and the digit is looked up in the card's name, so a pickup card
    /// can be matched as well: red2 against addBlue2 shares the 2.
    /// </summary>
    [Theory]
    [InlineData(Face.red4, Face.red7)]      // colour
    [InlineData(Face.red4, Face.blue4)]     // digit
    [InlineData(Face.red2, Face.addBlue2)]  // the pickup's name holds the digit
    [InlineData(Face.blue4, Face.addCards4)]
    [InlineData(Face.red0, Face.green0)]
    public void AMatchThrowsTheTopCardAndCountsOneDownInItsColour(Face top, Face track)
    {
        // The second card shows that the one beneath moves up to the front.
        var r = Start([top, Face.yellow9]);
        var card = r.V.TrackCard(track);
        r.V.Step();
        r.V.Touch(r.Hand, card.GameObject);

        Assert.Equal(["yellow9"], Names(r.Hand));
        Assert.False(card.GameObject.ActiveSelf);
        Assert.Same(r.V.Sprite(Face.yellow9), r.Hand.CurrentCard!.Sprite);
        Assert.Equal(1, r.Manager.CurrentCardCount);
        var popUp = Assert.Single(r.V.PopUps());
        Assert.Equal("-1", popUp.text!.Value);
        // The pop-up takes the colour of the thrown card, not of the new top card or the track
        // card.
        Assert.Equal(HandCardsManager.GetCardColor(top.ToString()), popUp.text.Color);
        Assert.Contains("card match - update front", r.V.Log);
    }

    /// <summary>
    /// Columns are the number of cards gained and the range of face values they may have, with the
    /// upper end excluded. addRed2 gives two faces from 0 to 9, and addCards4 four from 0 to 39, so
    /// of any colour. green1 allows the single value 20.
    /// </summary>
    [Theory]
    [InlineData(Face.red4, Face.green1, 1, 20, 21)]    // the touched card itself
    [InlineData(Face.red3, Face.addBlue2, 2, 30, 40)]
    [InlineData(Face.red4, Face.addRed2, 2, 0, 10)]    // "addRed2" holds no lower-case "red"
    [InlineData(Face.blue5, Face.addCards4, 4, 0, 40)]
    public void AMissPicksUpByTheTrackCardsName(Face top, Face track, int added, int from, int to)
    {
        var r = Start([top]);
        var card = r.V.TrackCard(track);
        r.V.Step();
        r.V.Touch(r.Hand, card.GameObject);
        // Cards that don't float in arrive a third of a second apart, so even four, with three
        // gaps, are in after about one second.
        r.V.StepSeconds(1.3f);

        Assert.False(card.GameObject.ActiveSelf);
        Assert.Equal(1 + added, r.Hand.PlayerCards.Count);
        // New cards go on top, which leaves the old top card last.
        Assert.Equal(top, r.Hand.PlayerCards[^1]);
        Assert.All(r.Hand.PlayerCards.Take(added), f => Assert.InRange((int)f, from, to - 1));
        Assert.Equal(1 + added, r.Manager.CurrentCardCount);
    }

    [Fact]
    public void ATwoCardPickupArrivesOneCardAtATimeAThirdOfASecondApart()
    {
        var r = Start([Face.red3]);
        var card = r.V.TrackCard(Face.addGreen2);
        r.V.Step();
        r.V.Touch(r.Hand, card.GameObject);

        // The first card joins the hand and the counter on contact, without waiting.
        Assert.Equal(2, r.Manager.CurrentCardCount);
        Assert.Equal(2, r.Hand.PlayerCards.Count);
        var first = Assert.Single(r.V.PopUps());
        Assert.Equal(("+1", HandCardsManager.Green), (first.text!.Value, first.text.Color));
        Assert.Same(r.V.Sprite(r.Hand.PlayerCards[0]), r.Hand.CurrentCard!.Sprite);

        // At 0.25 seconds the second card is still due; another 0.1 brings the time to 0.35, just
        // past a third of a second.
        r.V.StepSeconds(0.25f);
        Assert.Equal(2, r.Manager.CurrentCardCount);
        r.V.StepSeconds(0.1f);
        Assert.Equal(3, r.Manager.CurrentCardCount);
        Assert.Equal(3, r.Hand.PlayerCards.Count);
        Assert.All(r.V.PopUps(), p => Assert.Equal(("+1", HandCardsManager.Green), (p.text!.Value, p.text.Color)));
    }

    [Fact]
    public void AFloatingFourCardPickupCountsFourOnceAfterOneAndAHalfSeconds()
    {
        var r = Start([Face.blue5], floating: true);
        var anim = r.Hand.AddCardsHandler!;
        // Positions are noted before the animation moves the cards, so the end of the test can
        // check that they are put back for the next pickup.
        var homes = anim.cards_four.Select(t => t.LocalPosition).ToArray();
        var card = r.V.TrackCard(Face.addCards4);
        r.V.Step();
        r.V.Touch(r.Hand, card.GameObject);

        // The hand holds the cards at once; the front card and the counter wait for the animation.
        Assert.Equal(5, r.Hand.PlayerCards.Count);
        Assert.Same(r.V.Sprite(Face.blue5), r.Hand.CurrentCard!.Sprite);
        Assert.Equal(1, r.Manager.CurrentCardCount);
        // Floating card i shows the face of hand card i, so what flies in is what was dealt.
        for (int i = 0; i < 4; i++)
        {
            Assert.True(anim.cards_four[i].GameObject.ActiveSelf);
            Assert.Same(r.V.Sprite(r.Hand.PlayerCards[i]), anim.sRends_four[i].Sprite);
        }
        // The set for two-card pickups must stay hidden during a four-card one.
        Assert.All(anim.cards_two, t => Assert.False(t.GameObject.ActiveSelf));

        // 1.4 seconds is just before the end of the animation, and 0.15 more is just after it.
        r.V.StepSeconds(1.4f);
        Assert.Equal(1, r.Manager.CurrentCardCount);
        r.V.StepSeconds(0.15f);
        Assert.Equal(5, r.Manager.CurrentCardCount);
        // One "+4" pop-up, not four of "+1" as when cards arrive singly.
        var popUp = Assert.Single(r.V.PopUps());
        Assert.Equal("+4", popUp.text!.Value);
        Assert.Equal(HandCardsManager.GetCardColor(r.Hand.PlayerCards[0].ToString()), popUp.text.Color);
        Assert.Same(r.V.Sprite(r.Hand.PlayerCards[0]), r.Hand.CurrentCard.Sprite);
        Assert.Equal(homes, anim.cards_four.Select(t => t.LocalPosition));
        Assert.All(anim.cards_four, t => Assert.False(t.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Back card i stands for hand card i + 1 and shows the "1" face of its colour, whatever the
    /// real digit: yellow4 behind the top appears as yellow1. Back cards with no hand card behind
    /// the top are inactive.
    /// </summary>
    [Fact]
    public void BackCardsFollowTheCardsBehindTheTop()
    {
        var r = Start([Face.red4, Face.yellow4, Face.blue3]);
        var back = r.Hand.BackCards;
        SpriteRenderer Sr(int i) => back[i].GetComponent<SpriteRenderer>()!;
        Assert.Equal((true, true, false), (back[0].ActiveSelf, back[1].ActiveSelf, back[2].ActiveSelf));
        Assert.Same(r.V.Sprite(Face.yellow1), Sr(0).Sprite);
        Assert.Same(r.V.Sprite(Face.blue1), Sr(1).Sprite);

        var match = r.V.TrackCard(Face.red7);
        var miss = r.V.TrackCard(Face.green1);
        r.V.Step();
        // red7 matches red4 by colour, so the hand becomes yellow4, blue3 and a single back card
        // remains.
        r.V.Touch(r.Hand, match.GameObject);
        Assert.Equal((true, false), (back[0].ActiveSelf, back[1].ActiveSelf));
        Assert.Same(r.V.Sprite(Face.blue1), Sr(0).Sprite);

        // green1 shares neither colour nor digit with yellow4, so it goes on top and both back
        // cards return.
        r.V.Touch(r.Hand, miss.GameObject);
        Assert.Equal(["green1", "yellow4", "blue3"], Names(r.Hand));
        Assert.Equal((true, true, false), (back[0].ActiveSelf, back[1].ActiveSelf, back[2].ActiveSelf));
        Assert.Same(r.V.Sprite(Face.yellow1), Sr(0).Sprite);
        Assert.Same(r.V.Sprite(Face.blue1), Sr(1).Sprite);
    }

    [Fact]
    public void ABackCardKeepsItsSpriteForACardWithNoColourWord()
    {
        // "addCards4" names no colour, so there is no sprite to choose: the back card is shown but
        // its sprite stays unset.
        var r = Start([Face.red4, Face.addCards4]);
        Assert.Null(r.Hand.BackCards[0].GetComponent<SpriteRenderer>()!.Sprite);
        Assert.True(r.Hand.BackCards[0].ActiveSelf);
    }

    [Fact]
    public void EmptyingTheHandHidesTheFrontCardIgnoresLaterCardsAndWinsAtTheFinish()
    {
        var r = Start([Face.red4]);
        // A known non-zero speed, so that the stop at the finish can be seen.
        r.Hand.hm!.speed = 3f;
        var match = r.V.TrackCard(Face.red9);
        var later = r.V.TrackCard(Face.blue1);
        // The longer name shows that the finish is recognised even with text after "FinishLine".
        var finish = r.V.Volume("FinishLine (track end)");
        r.V.Step();
        r.V.Touch(r.Hand, match.GameObject);
        Assert.Empty(r.Hand.PlayerCards);
        Assert.False(r.Hand.CurrentCard!.GameObject.ActiveSelf);
        Assert.Equal(0, r.Manager.CurrentCardCount);

        r.V.Touch(r.Hand, later.GameObject);
        // With no top card to compare, the touched card is neither taken nor hidden.
        Assert.True(later.GameObject.ActiveSelf);
        Assert.Empty(r.Hand.PlayerCards);

        r.V.Touch(r.Hand, finish);
        Assert.Equal(0f, r.Hand.hm.speed);
        // The win panel is given 2.8 seconds to appear after the finish.
        r.V.StepSeconds(2.8f);
        Assert.True(r.Hud.panelLevelCompleted!.ActiveSelf);
        Assert.False(r.Hud.panelLevelGameOver!.ActiveSelf);
    }

    [Fact]
    public void ReachingTheFinishWithACardLeftStopsTheHandAndEndsTheGame()
    {
        var r = Start([Face.red4, Face.blue1]);
        r.Hand.hm!.speed = 3f;
        var finish = r.V.Volume("FinishLine");
        r.V.Step(3);
        r.V.Touch(r.Hand, finish);
        // Read after the contact: at speed 3 the hand would move three units in the next second if
        // it had not stopped.
        float z = r.Hand.Transform.Position.Z;
        r.V.StepSeconds(1f);
        Assert.Equal(z, r.Hand.Transform.Position.Z);
        Assert.True(r.Hud.panelLevelGameOver!.ActiveSelf);
        Assert.False(r.Hud.panelLevelCompleted!.ActiveSelf);
        Assert.Equal(2, r.Hand.PlayerCards.Count);
    }

    [Fact]
    public void ContactsWithIgnoredObjectsLeaveTheHandAlone()
    {
        var r = Start([Face.red4]);
        var row = r.V.Volume("Row", "CardRowTrigger");
        var plain = r.V.Volume("Rock");
        r.V.Step();
        r.V.Touch(r.Hand, row);
        // Has to come before the second touch, because the log keeps earlier lines and the plain
        // object does write one about the missing component.
        Assert.DoesNotContain(r.V.Log, l => l.Contains("CardOnTrack"));
        r.V.Touch(r.Hand, plain);
        Assert.Contains("Unable to get <CardOnTrack> component", r.V.Log);
        Assert.Equal(["red4"], Names(r.Hand));
        Assert.Equal(1, r.Manager.CurrentCardCount);
    }

    /// <summary>
    /// Recording replaces the mover's usual speed and sensitivity. Sixty steps make one second: 60
    /// * 0.1 = 6 units forward and 60 * 0.2 = 12 sideways.
    /// </summary>
    [Fact]
    public void ARecordingMoverGoesSixUnitsASecondAndSteersAFifthOfAUnitAFrame()
    {
        var v = new VariantWorld();
        var go = v.World.CreateObject("Mover");
        var mover = go.AddComponent<HandMover>();
        mover.isRecording = true;
        v.Input.HorizontalAxis = 1f;
        v.Step(60);
        Assert.Equal((6f, 0.2f), (mover.speed, mover.sensitivity));
        Assert.Equal(6f, go.Transform.Position.Z, 3);
        Assert.Equal(12f, go.Transform.Position.X, 3);

        // Steering doesn't depend on forward speed: ten frames at half axis give 10 * 0.5 * 0.2 =
        // 1 unit back, from 12 to 11.
        mover.speed = 0f;
        v.Input.HorizontalAxis = -0.5f;
        v.Step(10);
        Assert.Equal(6f, go.Transform.Position.Z, 3);
        Assert.Equal(11f, go.Transform.Position.X, 3);
    }

    /// <summary>The axis steers by the frame; a held steering key feeds it by the frame's share of a second.</summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void AHeldSteeringKeyMovesTheSameDistanceASecondAtAnyFrameRate(int framesPerSecond)
    {
        foreach (var key in new[] { Key.Right, Key.D })
        {
            var v = new VariantWorld();
            var go = v.World.CreateObject("Mover");
            var mover = go.AddComponent<HandMover>();
            mover.speed = 0f;
            v.World.Tick(1f / framesPerSecond);
            // As the desktop reports a held key: the key itself and the axis it pushes.
            v.Input.HoldKey(key);
            v.Input.HorizontalAxis = 1f;
            // Ticks through exactly one second. If the key were counted per frame like the axis,
            // sensitivity 0.1 would give 3 units at 30 frames a second but 14.4 at 144.
            for (int i = 0; i < framesPerSecond; i++) v.World.Tick(1f / framesPerSecond);
            // Each frame adds its length divided by KeyFullInputSeconds, so a full second adds up
            // to 1 / KeyFullInputSeconds of full input, times the sensitivity.
            Assert.Equal(mover.sensitivity / DragAxis.KeyFullInputSeconds, go.Transform.Position.X, 3);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void SteeringStopsAtTheLimitWhileTheHandRunsOn(float axis)
    {
        var v = new VariantWorld();
        var go = v.World.CreateObject("Mover");
        go.Transform.Position = new Vector3(0.5f, 0f, 0f);
        var mover = go.AddComponent<HandMover>();
        mover.steerLimit = 1.2f;
        v.Input.HorizontalAxis = axis;
        // Sixty full-axis frames at sensitivity 0.1 would cover 6 units, far past the limit of
        // 1.2.
        v.Step(60);
        Assert.Equal(0.5f + axis * 1.2f, go.Transform.Position.X, 4); // measured from the line it started on
        Assert.Equal(3f, go.Transform.Position.Z, 3);
        v.Input.HorizontalAxis = -axis * 0.5f;
        v.Step();
        // One frame at half axis the other way moves 0.05 at once, from 1.2 to 1.15, so input
        // spent against the limit is not stored up.
        Assert.Equal(0.5f + axis * 1.15f, go.Transform.Position.X, 4);
    }

    [Fact]
    public void DraggingThePointerSteersLikeTheAxis()
    {
        var v = new VariantWorld();
        var go = v.World.CreateObject("Mover");
        go.Transform.Rotation = Euler.ToQuaternion(0f, 90f, 0f); // steps are in the object's own axes
        var mover = go.AddComponent<HandMover>();
        mover.speed = 0f;
        // The drag length in pixels that counts as full input, so the test holds for any screen
        // width.
        float full = v.World.Screen.Width * DragAxis.FullInputScreenFraction;

        v.Input.Press(new Vector2(100f, 500f));
        v.Step();
        Assert.Equal(Vector3.Zero, go.Transform.Position); // a new touch does not move it
        v.Input.MoveTo(new Vector2(100f + full / 2f, 500f));
        v.Step();
        v.Input.MoveTo(new Vector2(100f + full / 2f + 5f * full, 500f)); // clamped to full input
        v.Step();
        v.Input.Release();
        v.Input.MoveTo(new Vector2(400f, 500f));
        v.Step(2);
        var right = Vector3.Transform(Vector3.UnitX, go.Transform.Rotation);
        // Half input plus one clamped full input is 1.5 frames' worth: 1.5 * 0.1 = 0.15 along the
        // object's own right. The pointer move after the release adds nothing.
        Assert.True(Vector3.Distance(right * 0.15f, go.Transform.Position) < 1e-4f);
    }
}
