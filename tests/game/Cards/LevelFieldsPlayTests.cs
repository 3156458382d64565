using System.Numerics;
using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Gameplay.Character;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform.UI;

namespace Game.Tests.Cards;

/// <summary>What the level fields do in the running game: sliding cards, a level's own speed, a narrow track, hidden rows.</summary>
public class LevelFieldsPlayTests
{
    public static TheoryData<string, float, bool> Slides => new()
    {
        // the card's slide, seconds on the start screen first, whether the hand held at x 0 meets it
        // Still at x 0.3 the card is out of the hand's reach (0.26)...
        { "", 0f, false },
        // ...sliding toward the middle it is in reach when the hand arrives (about 1.4 s in, x about 0.13)...
        { ", \"slide\": { \"amplitude\": 0.3, \"period\": 12, \"phase\": 0.75 }", 0f, true },
        // ...however long the start screen was up: the slide keeps the action phase's clock.
        { ", \"slide\": { \"amplitude\": 0.3, \"period\": 12, \"phase\": 0.75 }", 5f, true },
        // Sliding the other way it is farther still.
        { ", \"slide\": { \"amplitude\": 0.25, \"period\": 12, \"phase\": 0.25 }", 0f, false },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void ASlidingCardsTriggerMovesWithIt(string slide, float startScreenSeconds, bool met)
    {
        var run = new LevelRun($$"""
            { "initialHand": ["red 3", "red 4"], "finishZ": 30, "rows": [{ "z": 6, "cards": [{ "card": "red 5", "x": 0.3 {{slide}} }] }] }
            """);
        int plays = 0;
        var sub = run.Hand.SubscribeOnHitCorrectCard(() => plays++);
        var card = run.TrackCard(0, 0);
        run.G.Step((int)(startScreenSeconds / GameWorld.Dt));
        Assert.Equal(slide.Length == 0 ? 0.3f : 0.3f + card.GetComponent<SlideAcrossLanes>()!.Slide.OffsetAt(0), card.Transform.Position.X, 4);
        run.Start();

        run.G.StepUntil(() => plays > 0 || run.Hand.Transform.Position.Z > 7f, 5f, "the hand past the row");
        sub.Dispose();
        Assert.Equal(met ? 1 : 0, plays);
        if (card.GetComponent<SlideAcrossLanes>() is { } slider)
        {
            // The object is where the slide says, so anyone reading the world (the bot too) reads where it is.
            if (card.IsAlive) Assert.Equal(slider.LocalXAt(slider.Seconds), card.Transform.LocalPosition.X, 5);
            Assert.InRange(slider.Seconds, 1.0, 2.0);
        }
    }

    [Fact]
    public void ASlideIsRepeatedExactly_AndTheRowsOwnAnimationAddsToIt()
    {
        (float[] World, float[] Local) Track(ulong seed)
        {
            var run = new LevelRun("""
                { "initialHand": ["red 3"], "finishZ": 30, "rows": [{ "z": 20, "animation": "Sway", "slide": { "amplitude": 0.2, "period": 2, "phase": 0 }, "cards": ["blue 5"] }] }
                """, seed: seed);
            run.Start();
            var card = run.TrackCard(0, 0).Transform;
            var xs = new float[90];
            var local = new float[xs.Length];
            for (int i = 0; i < xs.Length; i++) { run.G.Step(); (xs[i], local[i]) = (card.Position.X, card.LocalPosition.X); }
            var slider = card.GameObject.GetComponent<SlideAcrossLanes>()!;
            // The card's own x is the slide's; the row's sway moves the row under it.
            Assert.Equal(slider.LocalXAt(slider.Seconds), card.LocalPosition.X, 5);
            Assert.Equal(card.Parent!.Position.X + card.LocalPosition.X, card.Position.X, 5);
            return (xs, local);
        }
        var once = Track(4);
        var again = Track(4);
        Assert.Equal(once.World, again.World);
        // Three quarters of a swing from the middle: from the right edge of the swing to the left.
        Assert.InRange(once.Local.Max() - once.Local.Min(), 0.39f, 0.4f);
    }

    public static TheoryData<string, float> Speeds => new()
    {
        // the level's speed field, its multiplier
        { "", 1f },
        { "\"speed\": 1.5,", 1.5f },
        { "\"speed\": 0.6,", 0.6f },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void ALevelsSpeedScalesEveryStateAndTheTimeToTheFinish(string field, float factor)
    {
        var run = new LevelRun($$"""{ "initialHand": ["red 3"], {{field}} "finishZ": 30, "rows": [] }""");
        var tuning = run.G.Content.Tuning;
        var states = Player.Instance!.GetComponent<PlayerStateController>()!;
        Assert.Equal(tuning.Default.Speed * factor, states._defaultState.DestinationSpeed, 4);
        Assert.Equal(tuning.SpeedUp.Speed * factor, states._speedUpState.DestinationSpeed, 4);
        Assert.Equal(tuning.SlowDown.Speed * factor, states._slowDownState.DestinationSpeed, 4);

        run.Start();
        double start = run.Now;
        run.G.StepUntil(() => !GameManager.Instance!.IsInAp, 40f, "the finish line");
        // The finish line is met when the hand's volume reaches it, a little before its z.
        double expected = 30.0 / (tuning.Default.Speed * factor);
        Assert.InRange(run.Now - start, expected - 0.25, expected + 0.05);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(0.9f, 1)]
    [InlineData(0.9f, -1)]
    public void ANarrowTrackClampsTheSteering_AndIsDrawnNarrower(float? width, int direction)
    {
        string field = width is float w ? $"\"trackWidth\": {w.ToString(System.Globalization.CultureInfo.InvariantCulture)}," : "";
        var run = new LevelRun($$"""{ "initialHand": ["red 3"], {{field}} "finishZ": 60, "rows": [] }""");
        run.Start();
        var tuning = run.G.Content.Tuning.Steering;
        float scale = (width ?? 1.2f) / 1.2f;
        var range = Player.Instance!._xRestriction;
        Assert.Equal((tuning.XMin * scale, tuning.XMax * scale), (range.From, range.To));

        var center = new Vector2(270f, 500f);
        run.G.Input.Press(center);
        run.G.Step();
        for (int i = 1; i <= 40; i++)
        {
            run.G.Input.MoveTo(center + new Vector2(direction * 25f * i, 0f));
            run.G.Step();
        }
        Assert.Equal(direction > 0 ? tuning.XMax * scale : tuning.XMin * scale, run.HandHolder.LocalPosition.X, 5);

        var track = run.World.FindByName("Track")!.Transform.LocalScale.X;
        var rail = run.World.FindByName("RailRight")!.Transform.LocalPosition.X;
        Assert.Equal(width ?? 1.2f, track - 0.1f, 4);
        Assert.Equal((width ?? 1.2f) / 2f + 0.1f, rail, 4);
    }

    [Fact]
    public void APlayOnANarrowTrackBurstsAcrossThatTrack()
    {
        var run = new LevelRun("""{ "initialHand": ["red 3", "red 4"], "trackWidth": 0.9, "finishZ": 30, "rows": [{ "z": 6, "cards": ["red 5"] }] }""");
        run.Start();
        run.G.StepUntil(() => run.Hand.CardsAmount.Value == 1, 5f, "the play");
        run.G.Step();
        var burst = run.World.FindObjectsOfType<Platform.Rendering.ParticleSystem>().Single(ps => ps.GameObject.Name == "RowClear");
        Assert.Equal(0.9f, burst.Shape.BoxSize.X, 4);
    }

    [Fact]
    public void AHiddenRowFadesIn_AndAFaceDownRowTurnsOver_AsTheHandComesNear()
    {
        var run = new LevelRun("""
            { "initialHand": ["red 3", "red 4"], "finishZ": 40,
              "rows": [{ "z": 14, "appear": 9, "cards": ["blue 5"] }, { "z": 22, "reveal": 4, "cards": ["green 5"] }] }
            """);
        var unseen = run.TrackCard(0, 0);
        var faceDown = run.TrackCard(1, 0);
        var face = unseen.Transform.Find("Face")!.GameObject.GetComponent<CanvasGroup>()!;
        var widget = faceDown.GetComponent<CardWidget>()!;
        string back = LevelBuilder.CardBackSprite;
        run.G.Step();
        Assert.Equal(0f, face.Alpha);
        Assert.Equal(back, widget._foreground!.Sprite!.Name);
        run.Start();

        float HandZ() => run.Hand.Transform.Position.Z;
        float seenAt = float.NaN, turnedAt = float.NaN;
        run.G.StepUntil(() =>
        {
            if (float.IsNaN(seenAt) && face.Alpha > 0f) seenAt = 14f - HandZ();
            if (float.IsNaN(turnedAt) && widget._foreground!.Sprite!.Name != back) turnedAt = 22f - HandZ();
            return HandZ() > 17.5f;
        }, 20f, "the hand near the second row");
        Assert.InRange(seenAt, 8.8f, 9f);
        Assert.Equal(1f, face.Alpha);
        Assert.True(float.IsNaN(turnedAt), "the second row turned over too early");
        run.G.StepUntil(() => widget._foreground!.Sprite!.Name != back, 5f, "the turn");
        turnedAt = 22f - HandZ();
        // It turns over within a flip's time of coming into reach, and shows its own face, which plays by its record.
        Assert.InRange(turnedAt, 4f - ShowWhenNear.FlipSeconds * 6f, 4f);
        Assert.Equal(widget._foreground!.Sprite, run.G.Content.Catalogue.CardsRepository.Get(CardColor.Green, 5)!.Sprite);
    }

    [Fact]
    public void ATutorialsHelpArrowWaitsForItsCardToTurnFaceUp()
    {
        var run = new LevelRun("""
            { "type": "Tutorial", "initialHand": ["red 3", "red 4"], "finishZ": 30,
              "rows": [{ "z": 12, "reveal": 3, "cards": [{ "card": "red 5", "x": -0.2 }, { "card": "blue 1", "x": 0.2 }] }] }
            """, tutorial: true);
        run.Start();
        run.G.Step(2);
        var card = run.TrackCard(0, 0);
        var arrow = card.Transform.Find("HelpArrow/ArrowCanvas")!.GameObject.GetComponent<CanvasGroup>()!;
        // The help is on (the card plays), but an arrow over a face-down card would give it away.
        Assert.True(card._arrowWidget!._image!.Enabled);
        Assert.Equal(0f, arrow.Alpha);
        run.G.StepUntil(() => !card.GetComponent<ShowWhenNear>()!.IsFaceDown, 5f, "the turn");
        Assert.Equal(1f, arrow.Alpha);
    }

    [Fact]
    public void ABlackTopCardPlaysBlackAndItsNumber_AndDrawsOnABlackPlusFour()
    {
        // Content only: black is an ordinary colour for the play rule, the trail and the hand.
        var run = new LevelRun("""
            { "initialHand": ["black 5", "black 7", "green 7", "red 1"], "finishZ": 60,
              "rows": [{ "z": 5, "cards": ["black 2"] }, { "z": 10, "cards": ["red 7"] }, { "z": 15, "cards": ["black +4"] }] }
            """);
        run.Start();
        run.G.StepUntil(() => run.Hand.Transform.Position.Z > 16f, 10f, "the hand past the rows");
        run.G.Step(60); // the four cards join one by one
        // black 5 plays black 2 (colour), black 7 plays red 7 (number), green 7 meets black +4 and draws four.
        Assert.Equal(2 + 4, run.Hand.CardsAmount.Value);
        Assert.Equal("green 7", LevelRun.Name(run.HandRecords[4]));
    }
}

public class LevelFieldsSolverTests
{
    [Theory]
    // Cards at ±0.14: at the normal width the hand slips by at either edge (0.42, 0.28 from the card); on a narrow
    // track its edge (0.315) is too close to the card, and the middle is closer still.
    [InlineData("", "[{ \"card\": \"red +2\", \"x\": -0.14 }, { \"card\": \"blue +2\", \"x\": 0.14 }]", true)]
    [InlineData("\"trackWidth\": 0.9,", "[{ \"card\": \"red +2\", \"x\": -0.14 }, { \"card\": \"blue +2\", \"x\": 0.14 }]", false)]
    // A single card in the middle of a narrow track is still cleared at either edge.
    [InlineData("\"trackWidth\": 0.9,", "[\"red +2\"]", true)]
    public void ANarrowTrackClosesTheGapsBesideCards(string width, string dodgeRow, bool dodged)
    {
        var level = GameWorld.Level($$"""
            { "initialHand": ["red 3"], {{width}} "finishZ": 30, "rows": [{ "z": 8, "cards": {{dodgeRow}} }, { "z": 16, "cards": ["red 5"] }] }
            """);
        Assert.Equal(dodged, new Game.Tests.Content.LevelSolver(GameWorld.ShippedContent()).Solve(level) != null);
    }

    [Fact]
    public void ANarrowLevelWithSlidingCards_IsWonByTheSolversPlan_SteeredInTheGame()
    {
        var level = GameWorld.Level("""
            { "initialHand": ["red 3", "red 4", "green 4"], "finishZ": 40, "trackWidth": 0.9,
              "rows": [
                { "z": 8, "cards": ["red 5", "blue 1"], "slide": { "amplitude": 0.15, "period": 3, "phase": 0 } },
                { "z": 18, "cards": [{ "card": "red 8", "x": 0.1, "slide": { "amplitude": 0.3, "period": 4, "phase": 0.5 } }] },
                { "z": 28, "cards": ["green 7", "blue 2"] }
              ] }
            """);
        var plan = new Game.Tests.Content.LevelSolver(GameWorld.ShippedContent()).Solve(level);
        Assert.NotNull(plan);
        // The sliding row is met in its own frame, inside the narrow bounds less its swing.
        Assert.InRange(plan[0].X, -0.315f + 0.15f, 0.315f - 0.15f);

        var g = new GameWorld(GameWorld.WithLevels([], [level]));
        g.Step(2);
        g.Click(GameUi.StartButtonName);
        _ = new DragPilot(g, row => row < plan.Count ? plan[row].X : null);
        g.StepUntil(() => !GameManager.Instance!.IsInAp, 30f, "the end of the level");
        Assert.Equal(UIState.Finish, UIManager.Instance!.GetCurrentState());
    }
}
