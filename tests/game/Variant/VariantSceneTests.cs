/*
 * Plays the variant's authored scene frame by frame through VariantWorld, with scripted input in
 * place of a player. One test steers from row to row until a level panel opens and then retries,
 * another holds one direction for the whole run, and the third triggers pop-up texts directly and
 * compares their screen rectangles. The UI and the managers are reached through their static
 * Instance members, so they are read only after the scene has been loaded and stepped once.
 */
using Platform;
using Platform.Input;
using Platform.Rendering;

namespace Game.Tests.Variant;

public class VariantSceneTests
{
    /// <summary>
    /// Steers by the horizontal axis into a card of the next row that matches the top card, or, when none does,
    /// into a plain card, whose copy comes on top: the run never draws at random.
    /// </summary>
    private static void Steer(VariantWorld v, HandCardsManager hand)
    {
        float z = hand.Transform.Position.Z, x = hand.Transform.Position.X;
        float target = 0f;
        // A row is done once one of its cards is hidden: steering on while still inside it would touch another.
        var next = v.World.FindObjectsOfType<CardRow>()
            .Where(r => r.Transform.Position.Z > z - 0.3f && r.GetComponentsInChildren<CardOnTrack>(includeInactive: true).All(c => c.GameObject.ActiveSelf))
            .OrderBy(r => r.Transform.Position.Z)
            .FirstOrDefault();
        if (next != null && hand.PlayerCards.Count > 0)
        {
            string top = hand.PlayerCards[0].ToString();
            var cards = next.GetComponentsInChildren<CardOnTrack>();
            // A card matching the top of the hand comes first; otherwise any card without "add" in
            // its name will do. A row offering neither makes First throw, which fails the test.
            var match = cards.FirstOrDefault(c => HandCardsManager.Matches(top, c.CardName))
                ?? cards.First(c => !c.CardName.Contains("add", StringComparison.Ordinal));
            target = match.Transform.Position.X;
        }
        // Distances beyond the sensitivity give full deflection and shorter ones a proportional
        // part, so the hand does not swing around its target. With a sensitivity of 0.5, being 0.2
        // to the left gives 0.4. Without a row ahead the target is 0, the middle of the track.
        v.Input.HorizontalAxis = Math.Clamp((target - x) / hand.hm!.sensitivity, -1f, 1f);
    }

    [Fact]
    public void TheAuthoredTrackCanBePlayedToACompleteLevelAndRetried()
    {
        var v = new VariantWorld(seed: 3);
        // Two empty scenes are registered ahead of the variant, so the check after the retry can
        // tell its index from that of the first scene.
        v.World.Scenes.Register("Startup", _ => { });
        v.World.Scenes.Register("Game", _ => { });
        int index = v.World.Scenes.Register(VariantScene.Name, VariantScene.Build);
        v.World.Scenes.LoadImmediately(VariantScene.Name);
        v.Step();

        var hand = v.World.FindObjectOfType<HandCardsManager>()!;
        var hud = UiHandler.Instance!;
        Assert.Equal(VariantScene.StartingHand.Length.ToString(), hud.cardCounter!.Value);
        Assert.Equal(45, CardsManager.Instance!.cardFaces.Count);
        Assert.Equal(5, GameManagerFromPublisher.Instance!.starBurstTemplates.Length);
        Assert.True(hud.panelStart!.ActiveSelf);

        int frames = 0;
        // Either panel ends the run, and 2400 frames, 40 seconds of play, is the limit.
        while (!hud.panelLevelCompleted!.ActiveSelf && !hud.panelLevelGameOver!.ActiveSelf && frames++ < 60 * 40)
        {
            Steer(v, hand);
            v.Step();
        }

        // The loop also ends on a game over or at the frame limit, so this line separates a
        // finished level from both.
        Assert.True(hud.panelLevelCompleted.ActiveSelf, $"no level complete after {frames} frames; hand {string.Join(",", hand.PlayerCards)}");
        Assert.Empty(hand.PlayerCards);
        Assert.Equal("0", hud.cardCounter.Value);
        Assert.Equal(0f, hand.hm!.speed);
        Assert.True(hand.Transform.Position.Z >= VariantScene.FinishZ - 0.5f);
        Assert.Equal(1f, hud.progressBarFG!.FillAmount, 2);
        Assert.Equal("1st", hud.racePositionText!.Value);
        Assert.StartsWith("+", hud.textCoinsLevelCompleted!.Value);
        Assert.True(GameManagerFromPublisher.Instance.confetti!.ActiveSelf);
        // At least one track card must have been hidden, which shows that the run really touched
        // cards on its way.
        Assert.Contains(v.World.FindObjectsOfType<CardOnTrack>(includeInactive: true), c => !c.GameObject.ActiveSelf);
        Assert.DoesNotContain(v.Log, l => l.Contains("Unable to get"));

        hud.buttonRetry!.OnClick.Invoke();
        // The retry needs a frame to take effect. The hand is then looked up anew, because the old
        // reference belongs to the scene that was replaced.
        v.Step();
        Assert.Equal(index, v.World.Scenes.ActiveSceneIndex);
        Assert.Equal(0f, v.World.FindObjectOfType<HandCardsManager>()!.Transform.Position.Z, 1);
    }

    /// <summary>A player who holds one way for the whole run stays in view, still meets the finish line, and the run ends.</summary>
    [Theory]
    [InlineData(Key.Left)]
    [InlineData(Key.Right)]
    public void HoldingOneWayTheWholeRunKeepsTheHandInViewAndStillEndsTheRun(Key key)
    {
        var v = new VariantWorld(seed: 5);
        v.World.Scenes.Register(VariantScene.Name, VariantScene.Build);
        v.World.Scenes.LoadImmediately(VariantScene.Name);
        v.Step();
        var hand = v.World.FindObjectOfType<HandCardsManager>()!;
        var camera = v.World.FindObjectOfType<Camera>()!;
        var hud = UiHandler.Instance!;
        v.Input.HoldKey(key);
        // Key and axis are set to the same direction, so the hand is steered alike whichever of
        // the two is read.
        v.Input.HorizontalAxis = key == Key.Left ? -1f : 1f;

        float widest = 0f;
        int frames = 0;
        // The hand coming to a stop marks the end of the run; the frame limit catches a hand that
        // misses the finish line.
        while (hand.hm!.speed > 0f && frames++ < 60 * 40)
        {
            v.Step();
            var p = hand.Transform.Position;
            widest = Math.Max(widest, MathF.Abs(p.X));
            var onScreen = camera.WorldToScreenPoint(p);
            Assert.True(onScreen.X > 0f && onScreen.X < v.World.Screen.Width, $"the hand at x {p.X:F2} is off screen ({onScreen.X:F0} px)");
        }
        Assert.True(hand.hm.speed == 0f, $"the hand ran past the finish line at x {hand.Transform.Position.X:F2}");
        // Equality works both ways: the hand must reach the steering limit and must not go beyond
        // it.
        Assert.Equal(VariantScene.SteerLimit, widest, 3);
        // The result panel may open some time after the hand stops, so 180 more frames are run.
        // Winning and losing both count, since only the end of the run matters here.
        v.StepSeconds(3f);
        Assert.True(hud.panelLevelGameOver!.ActiveSelf || hud.panelLevelCompleted!.ActiveSelf);
    }

    [Fact]
    public void PopUpsOfChangesInQuickSuccessionDoNotPrintOverEachOtherAndWearTheTrackTextsOutline()
    {
        var v = new VariantWorld(seed: 3);
        v.World.Scenes.Register(VariantScene.Name, VariantScene.Build);
        v.World.Scenes.LoadImmediately(VariantScene.Name);
        v.Step();
        var manager = GameManagerFromPublisher.Instance!;
        var origin = UiHandler.Instance!.popUpTextOrigin!.Position;

        Platform.UI.Rect ScreenRect(PopUpText p)
        {
            Assert.True(Platform.UI.RectTransform.Ensure(p.GameObject).TryGetScreenRect(out var r));
            return r;
        }
        // The comparisons are strict, so rectangles that merely share an edge do not overlap:
        // spans 0 to 10 and 10 to 20 fail the test 10 < 10.
        static bool Overlap(Platform.UI.Rect a, Platform.UI.Rect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

        // Two changes fall into the same frame and a third follows seven frames later, so pop-ups
        // are compared both with one born alongside and with one already under way.
        manager.IncrementCards(2, HandCardsManager.Yellow);
        manager.DecrementCards(1, HandCardsManager.Red);
        v.Step();
        v.Step(6);
        manager.DecrementCards(1, HandCardsManager.Green);
        v.Step();
        var popUps = v.PopUps();
        Assert.Equal(3, popUps.Count);
        for (int i = 0; i < popUps.Count; i++)
        {
            Assert.NotNull(popUps[i].text!.Outline);
            Assert.True(popUps[i].text!.OutlineWidth >= 4f);
            // Starting at i + 1 compares each pair once: 0 with 1, 0 with 2, and 1 with 2.
            for (int j = i + 1; j < popUps.Count; j++)
                Assert.False(Overlap(ScreenRect(popUps[i]), ScreenRect(popUps[j])), $"'{popUps[i].text!.Value}' and '{popUps[j].text!.Value}' overlap");
        }

        // Once they are gone the next one comes up at the origin again.
        v.Step(95);
        Assert.Empty(v.PopUps());
        manager.IncrementCards(4, HandCardsManager.Blue);
        v.Step();
        var next = Assert.Single(v.PopUps());
        // With no older pop-up left to avoid, the new one must appear less than 40 units above the
        // origin, so an offset kept from the earlier ones would fail here.
        Assert.True(next.Transform.Position.Y - origin.Y < 40f, $"{next.Transform.Position.Y} against {origin.Y}");
    }
}
