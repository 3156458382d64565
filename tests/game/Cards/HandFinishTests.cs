/*
 * Checks how a level ends by stepping a LevelRun frame by frame until a condition holds, then
 * reading the shared game state: the action-phase flag, the UI screen, the animator's win and lose
 * keys, the analytics events and the saved level number. A win comes either from the last card's
 * throw while rows remain ahead or from reaching the finish line with an empty hand. Reaching the
 * line with cards left loses, and the remaining tests follow those cards as physics bodies.
 * Start() must run before any waiting, because it puts the game into the action phase.
 */
using System.Numerics;
using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.UI;
using Platform.Physics;
using Platform.Services;

namespace Game.Tests.Cards;

/// <summary>How the hand ends a level: at the finish line or when its last card flies off while rows remain.</summary>
public class HandFinishTests
{
    /// <summary>
    /// The doubled dollar sign keeps single braces as literal JSON, so only the double-braced parts
    /// are filled in. An empty rows argument yields a valid empty array.
    /// </summary>
    private static string Level(string hand, string rows, float finishZ = 20f) =>
        $$"""{ "title": "T", "type": "Main", "initialHand": [{{hand}}], "finishZ": {{finishZ}}, "rows": [{{rows}}] }""";

    private static int Count(LevelRun r, ProgressionStatus status) => r.G.Analytics.Events.Count(e => e.Status == status);

    [Fact]
    public void TheLastCardsThrowFlight_FinishesAWinAtOnce_WhileRowsRemain_AndOnlyOnce()
    {
        // Red 5 takes red 3 by colour; the green 4 row at z 12 is still ahead, so the win cannot
        // come from the finish line at 20.
        var r = new LevelRun(Level("\"red 3\"",
            """{ "z": 6, "cards": [{ "card": "red 5", "x": 0 }] }, { "z": 12, "cards": [{ "card": "green 4", "x": 0.45 }] }"""));
        // Held from before the play, so that its parent can still be followed once it has left the
        // hand.
        var last = r.Hand.VisibleCards.Single();
        r.Start();
        // The count reaches zero before the card changes parent, and the level is still running in
        // between: the throw ends it, not the count.
        r.G.StepUntil(() => r.Hand.CardsAmount.Value == 0, 5f, "the last play");
        Assert.True(GameManager.Instance!.IsInAp);

        // The level ends in the very frame the card leaves the hand.
        r.G.StepUntil(() => last.Transform.Parent == r.ThrownCards, 1f, "the throw flight");
        Assert.False(GameManager.Instance!.IsInAp);
        Assert.Equal(UIState.Finish, UIManager.Instance!.GetCurrentState());
        Assert.Equal([(ProgressionStatus.Start, "level_1"), (ProgressionStatus.Complete, "level_1")], r.G.Analytics.Events);
        Assert.True(r.HandAnimator.GetBool(Hand.WinKey));
        Assert.False(r.HandAnimator.GetBool(Hand.LoseKey));
        Assert.Equal(1, r.G.Settings.GetInt("Level"));

        // The finish line met afterwards, and a finish request from the scene, change nothing.
        r.PlaceHand(20f, 0f);
        r.G.Step(10);
        r.Hand.InteractWithFinish();
        r.G.Step(10);
        Assert.Equal(1, Count(r, ProgressionStatus.Complete));
        Assert.Equal(1, r.G.Settings.GetInt("Level"));
        Assert.Equal(UIState.Finish, UIManager.Instance!.GetCurrentState());
    }

    [Fact]
    public void AnEmptiedHandWithNoRowLeft_RunsOnAndWinsAtTheFinishLine()
    {
        var r = new LevelRun(Level("\"red 3\"", """{ "z": 6, "cards": [{ "card": "red 5", "x": 0 }] }"""));
        var last = r.Hand.VisibleCards.Single();
        r.Start();
        r.G.StepUntil(() => last.Transform.Parent == r.ThrownCards, 5f, "the throw flight");
        // About half a second more, to show that with no row left the throw does not end the
        // level.
        r.G.Step(30);
        Assert.True(GameManager.Instance!.IsInAp);
        Assert.Equal(1, Count(r, ProgressionStatus.Start));

        r.G.StepUntil(() => !GameManager.Instance!.IsInAp, 10f, "the finish line");
        // Contact may come up to 0.7 short of the line at z 20, or 0.1 past it.
        Assert.InRange(r.Hand.Transform.Position.Z, 19.3f, 20.1f);
        Assert.Equal(UIState.Finish, UIManager.Instance!.GetCurrentState());
        Assert.Equal(1, Count(r, ProgressionStatus.Complete));
        Assert.True(r.HandAnimator.GetBool(Hand.WinKey));
        Assert.Equal(1, r.G.Settings.GetInt("Level"));
    }

    [Fact]
    public void CardsLeftAtTheFinishLine_LoseTheLevel_AndTheLoseAnimationFlingsThemOntoTheTrack()
    {
        // Without rows nothing can be played, so all three cards reach the line.
        var r = new LevelRun(Level("\"red 3\", \"red 8\", \"red 1\"", "", finishZ: 8f));
        var cards = r.Hand.VisibleCards.ToList();
        r.Start();
        r.G.StepUntil(() => !GameManager.Instance!.IsInAp, 5f, "the finish line");

        Assert.False(r.HandAnimator.GetBool(Hand.WinKey));
        Assert.True(r.HandAnimator.GetBool(Hand.LoseKey));
        Assert.Equal(UIState.Lose, UIManager.Instance!.GetCurrentState());
        Assert.Equal([(ProgressionStatus.Start, "level_1"), (ProgressionStatus.Fail, "level_1")], r.G.Analytics.Events);
        Assert.Equal(0, r.G.Settings.GetInt("Level"));
        r.Hand.InteractWithFinish();
        Assert.Equal(1, Count(r, ProgressionStatus.Fail));

        r.G.StepUntil(() => cards.All(c => c.Transform.Parent == r.ThrownCards), 1f, "the lose animation");
        // Positions at the moment of release, the baseline for both the peak height and the
        // distance travelled.
        var start = cards.Select(c => c.Transform.Position).ToList();
        foreach (var c in cards)
        {
            // A solid collider and a rigidbody together let the card fall and land on the track.
            Assert.False(c.Collider!.IsTrigger);
            Assert.NotNull(c.GameObject.GetComponent<Rigidbody>());
        }
        // The hand still counts its cards.
        Assert.Equal(3, r.Hand.CardsAmount.Value);
        Assert.Equal(cards, r.Hand.VisibleCards);

        r.G.Step(6);
        Assert.All(cards, c => Assert.True(c.GameObject.GetComponent<Rigidbody>()!.Velocity.Z > 3f, "flung forward"));

        float highest = 0f;
        bool AtRest() => cards.All(c => c.GameObject.GetComponent<Rigidbody>()! is var b && (b.IsSleeping || b.Velocity.Length() < 0.05f));
        r.G.StepUntil(() =>
        {
            // The peak is sampled inside the wait, since the resting positions no longer show it.
            highest = MathF.Max(highest, cards.Max(c => c.Transform.Position.Y));
            return AtRest();
        }, 8f, "the cards to come to rest");
        Assert.True(highest > start.Max(p => p.Y) + 0.2f, "the cards fly up");
        for (int i = 0; i < cards.Count; i++)
        {
            var p = cards[i].Transform.Position;
            Assert.True(p.Z > start[i].Z + 1f, $"card {i} landed at {p}");
            Assert.InRange(p.Y, -0.02f, 0.3f);
            Assert.InRange(p.X, -3f, 3f);
        }
    }

    [Fact]
    public void FlungCardsGoAlongTheWorldAxes_WhateverWayTheHandFaces_WithIndependentDraws()
    {
        var r = new LevelRun(Level("\"red 3\", \"red 8\", \"red 1\", \"blue 1\", \"green 1\", \"yellow 1\"", "", finishZ: 8f));
        var cards = r.Hand.VisibleCards.ToList();
        r.Start();
        r.G.StepUntil(() => !GameManager.Instance!.IsInAp, 5f, "the finish line");
        // Turned a quarter to the right: the cards' own forward is now world +x.
        r.HandHolder.LocalRotation = Platform.Euler.ToQuaternion(0f, 90f, 0f);
        r.G.StepUntil(() => cards.All(c => c.Transform.Parent == r.ThrownCards), 1f, "the lose animation");
        var bodies = cards.Select(c => c.GameObject.GetComponent<Rigidbody>()!).ToList();
        r.G.Step(2); // the impulses act at the next fixed step

        foreach (var b in bodies)
        {
            var v = b.Velocity;
            // Had the throw followed the cards' own forward, this speed of 10 to 20 would appear
            // on x, which must stay near zero.
            Assert.InRange(v.Z, 10f - 0.5f, 20f + 0.5f);
            Assert.InRange(v.Y, 3f - 0.5f, 8f); // stacked cards, now solid, also push each other up
            Assert.InRange(v.X, -0.2f, 0.2f);
        }
        // One shared draw would give a single distinct speed; two cards matching by chance still
        // pass.
        Assert.True(bodies.Select(b => MathF.Round(b.Velocity.Z, 2)).Distinct().Count() > 1, "independent draws");
    }
}
