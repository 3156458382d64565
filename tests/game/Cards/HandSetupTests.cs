/*
 * Covers the hand before and during play: how the initial cards are stacked, how the hand's height
 * follows a cosine while the level runs, and which track cards get help arrows. Each test builds
 * an inline level through LevelRun and reads the internal fields of the hand and cards directly.
 * The bobbing test drives GameManager itself, while the arrow test presses play and lets the hand
 * run into a card.
 */
using System.Numerics;
using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using static Game.Tests.Cards.LevelRun;

namespace Game.Tests.Cards;

/// <summary>The hand's stack as it is set up, its bobbing, and the tutorial help it gives.</summary>
public class HandSetupTests
{
    [Fact]
    public void TheInitialHandIsStackedFirstOnTop_SharingItsRecords()
    {
        var tuning = new TuningFile { Hand = new HandTuning { StackStepY = 0.02f } };
        var r = new LevelRun("""{ "title": "T", "initialHand": ["red 3", "blue 8", "green 1"], "finishZ": 20, "rows": [] }""", tuning: tuning);
        var hand = r.Hand;
        var cards = hand.VisibleCards.ToList();

        // The height is the step times the number of cards beneath: 2 x 0.02 = 0.04 for the first
        // card, 0 for the last.
        Assert.Equal(new[] { new Vector3(0f, 0.04f, 0f), new Vector3(0f, 0.02f, 0f), Vector3.Zero }, cards.Select(c => c.Transform.LocalPosition));
        Assert.Equal(hand._initialHand, cards.Select(c => c.CardData)); // the very records, in order
        Assert.Same(hand._initialHand[0], hand.CardOnTop.Value);
        Assert.Equal(3, hand.CardsAmount.Value);
        Assert.Equal(3, hand.InitialCardsAmount);
        Assert.All(cards, c =>
        {
            Assert.True(c.IsPickedUp);
            Assert.Same(hand._cardsPosition, c.Transform.Parent);
            Assert.Equal(Vector3.One, c.Transform.LocalScale);
        });
    }

    [Fact]
    public void TheHandBobsOnlyDuringTheActionPhase_FromTwiceTheAmplitudeDownToZero()
    {
        var r = new LevelRun("""{ "title": "T", "initialHand": ["red 3"], "finishZ": 40, "rows": [] }""");
        // A bare Hand supplies the class's own field defaults, so the curve below does not depend
        // on the content's tuning.
        var defaults = new Hand();
        r.Hand._sinAmplitude = defaults._sinAmplitude;
        r.Hand._sinFrequency = defaults._sinFrequency;
        r.G.Step(10);
        Assert.Equal(0f, r.Hand.Transform.Position.Y);

        // Called directly instead of through the play button, so that the next step is the sample
        // at t = 0.
        GameManager.Instance!.OnLevelStarted();
        var heights = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            r.G.Step();
            heights.Add(r.Hand.Transform.Position.Y);
        }

        // Defaults 0.1 and 4: y = 0.1 (1 + cos 4t), 0.2 at t = 0 and 0 at t = pi/4.
        Assert.Equal(0.2f, heights[0], 4);
        // Pi/4 seconds is half a period of cos 4t, its lowest point. With a step of 1/60 s this is
        // index 47, inside the 60 samples.
        int quarter = (int)MathF.Round(MathF.PI / 4f / GameWorldDt);
        Assert.Equal(0f, heights[quarter], 3);
        for (int i = 0; i < heights.Count; i++)
            Assert.Equal(0.1f * (1f + MathF.Cos(4f * i * GameWorldDt)), heights[i], 3);

        GameManager.Instance!.OnLevelFinished(false);
        // The hand stops where it is and does not return to zero.
        float frozen = r.Hand.Transform.Position.Y;
        r.G.Step(20);
        Assert.Equal(frozen, r.Hand.Transform.Position.Y);
    }

    private const float GameWorldDt = Game.Tests.Support.GameWorld.Dt;

    /// <summary>
    /// A card without an arrow widget or image throws here; it does not count as hidden.
    /// </summary>
    private static bool Shown(Card c) => c._arrowWidget!._image!.Enabled;

    [Theory]
    [InlineData("Tutorial")]
    [InlineData("Main")]
    public void HelpArrowsMarkThePlayableCardsOfTheClosestIncompleteRow_InTutorialsOnly(string type)
    {
        // Picks the level list as well as the expected value: for Main every arrow expectation
        // below becomes false.
        bool tutorial = type == "Tutorial";
        var r = new LevelRun($$"""
            { "title": "T", "type": "{{type}}", "initialHand": ["red 3", "blue 8"], "finishZ": 30, "rows": [
              { "z": 6,  "cards": [{ "card": "red 5", "x": -0.4 }, { "card": "blue 7", "x": 0 }, { "card": "green 3", "x": 0.4 }] },
              { "z": 14, "cards": [{ "card": "blue 2", "x": -0.4 }, { "card": "red 4", "x": 0.4 }] },
              { "z": 22, "cards": [{ "card": "red 9", "x": -0.4 }] } ] }
            """, tutorial);
        // Looked up by file order, so these cards can still be checked after the row is completed.
        var row1 = Enumerable.Range(0, 3).Select(i => r.TrackCard(0, i)).ToList();
        var row2 = Enumerable.Range(0, 2).Select(i => r.TrackCard(1, i)).ToList();
        var row3 = r.TrackCard(2, 0);
        Assert.DoesNotContain(row1.Concat(row2), Shown);

        r.Start();
        // On red 3: red 5 and green 3 can be played, blue 7 cannot; later rows wait their turn.
        Assert.Equal(new[] { tutorial, false, tutorial }, row1.Select(Shown));
        // The help animation must run on exactly the cards whose arrow is shown.
        Assert.Equal(new[] { tutorial, false, tutorial }, row1.Select(c => c._helpAnimation!.IsPlaying));
        Assert.DoesNotContain(row2.Append(row3), Shown);

        // Straight through blue 7: its copy goes on top, and the next row is marked for blue.
        r.G.StepUntil(() => r.Hand.CardsAmount.Value == 3, 5f, "the pickup");
        r.G.Step();
        Assert.Equal("blue 7", Name(r.Hand.CardOnTop.Value));
        // Blue 2 matches blue 7 by colour; red 4 matches neither colour nor number.
        Assert.Equal(new[] { tutorial, false }, row2.Select(Shown));
        Assert.False(Shown(row3));
        // Shown help is never withdrawn, even on a completed row.
        Assert.Equal(new[] { tutorial, tutorial }, new[] { row1[0], row1[2] }.Select(Shown));
    }
}
