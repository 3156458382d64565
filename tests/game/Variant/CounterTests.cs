/*
 * Checks that the number on the card counter agrees with the cards in the hand. The hand takes
 * picked-up cards at once, but the counter waits for their floating animation, so the two are
 * compared only when Floating is false. One test overlaps two pickups on a small hand-built scene;
 * the other plays the shipped track to its end and compares on every resting frame.
 */
using Face = HandCardsManager.eCardFace;

namespace Game.Tests.Variant;

/// <summary>The card counter shows the hand: once no picked-up card is still floating in, it equals the hand's size.</summary>
public class CounterTests
{
    /// <summary>
    /// The animation uses two sets of card objects, one for two-card and one for four-card pickups;
    /// an active object in either means cards are still on their way.
    /// </summary>
    private static bool Floating(HandCardsManager hand) =>
        hand.AddCardsHandler!.cards_two.Concat(hand.AddCardsHandler.cards_four).Any(t => t.GameObject.ActiveSelf);

    [Theory]
    [InlineData(Face.addBlue2, Face.green1, true)]     // a single card arrives while two float
    [InlineData(Face.addBlue2, Face.addCards4, true)]  // four start floating while two are in the air
    [InlineData(Face.addCards4, Face.addBlue2, true)]
    [InlineData(Face.addRed2, Face.addYellow2, true)]  // the same floating cards, twice over
    [InlineData(Face.addBlue2, Face.addCards4, false)]
    public void PickupsThatOverlapEachReportTheirOwnCards(Face first, Face second, bool floating)
    {
        var v = new VariantWorld(seed: 11);
        v.FaceList();
        var hud = v.Hud();
        var manager = v.Manager();
        var hand = v.Hand([Face.red3, Face.yellow5], floating);
        v.Step();
        var a = v.TrackCard(first);
        var b = v.TrackCard(second);
        v.Step();

        v.Touch(hand, a.GameObject);
        // Half a second is short enough for the second touch to come while floating cards are in
        // the air; the 3 seconds after it let everything arrive.
        v.StepSeconds(0.5f);
        v.Touch(hand, b.GameObject);
        v.StepSeconds(3f);

        Assert.False(Floating(hand));
        // Comparing with the hand instead of a fixed number keeps the check valid whether the
        // second card is picked up or happens to match the random new top card.
        Assert.Equal(hand.PlayerCards.Count, manager.CurrentCardCount);
        Assert.Equal(hand.PlayerCards.Count.ToString(), hud.cardCounter!.Value);
    }

    /// <summary>The shipped track, held in one lane or steered at random: the counter never drifts from the hand.</summary>
    [Theory]
    [InlineData(1ul, false)]
    [InlineData(7ul, false)]
    [InlineData(3ul, true)]
    [InlineData(5ul, true)]
    [InlineData(9ul, true)]
    public void OnTheShippedTrackTheCounterMatchesTheHandWheneverNoCardIsFloatingIn(ulong seed, bool steer)
    {
        var v = new VariantWorld(seed);
        v.World.Scenes.Register(VariantScene.Name, VariantScene.Build);
        v.World.Scenes.LoadImmediately(VariantScene.Name);
        v.Step();
        var hand = v.World.FindObjectOfType<HandCardsManager>()!;
        var manager = GameManagerFromPublisher.Instance!;
        var hud = UiHandler.Instance!;
        // Seeded from the row, so a failing run steers the same way again.
        var lanes = new Random((int)seed);
        float target = 0f;
        int frames = 0, restFrames = 0;
        // Stops after 2400 frames, 40 seconds at 60 frames a second, if neither end panel appears.
        while (!hud.panelLevelCompleted!.ActiveSelf && !hud.panelLevelGameOver!.ActiveSelf && frames++ < 60 * 40)
        {
            // Next(3) - 1 gives -1, 0 or 1, so every 40 frames a left, middle or right lane is
            // chosen.
            if (steer && frames % 40 == 0) target = (lanes.Next(3) - 1) * VariantScene.LaneX;
            // A full axis moves the hand by its sensitivity in one frame, so dividing the gap by
            // it lands on the lane without overshoot: a gap of 0.05 at sensitivity 0.1 gives 0.5.
            v.Input.HorizontalAxis = steer ? Math.Clamp((target - hand.Transform.Position.X) / hand.hm!.sensitivity, -1f, 1f) : 0f;
            v.Step();
            if (Floating(hand)) continue;
            restFrames++;
            Assert.True(hand.PlayerCards.Count == manager.CurrentCardCount,
                $"frame {frames}: the hand holds {hand.PlayerCards.Count}, the counter shows {manager.CurrentCardCount}");
        }
        // Tells a finished run from one that ran out of frames.
        Assert.True(hud.panelLevelCompleted.ActiveSelf || hud.panelLevelGameOver!.ActiveSelf, "the run did not end");
        // Skipped frames prove nothing, so more than half must have been compared.
        Assert.True(restFrames > frames / 2);
        Assert.Equal(hand.PlayerCards.Count.ToString(), hud.cardCounter!.Value);
    }
}
