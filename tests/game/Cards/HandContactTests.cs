/*
 * Drives the hand down small JSON levels and checks, step by step, what happens when it meets a
 * track card: a play, a pickup, a touch on a finished row, or a touch with no cards left. A test
 * builds a LevelRun from Level, grabs the cards it will watch while they still exist, starts the
 * run and steps frames until a condition holds. StepLog subscribes to the hand and takes over the
 * haptics service, so hits, count changes, top card changes and pulses fall into one ordered list.
 * It must be made before the contact it is to record. The two comparers at work here match card
 * records by content and positions within a small tolerance.
 */
using System.Numerics;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Gameplay.Character;
using Platform.Services;
using static Game.Tests.Cards.LevelRun;

namespace Game.Tests.Cards;

/// <summary>Writes every pulse into a shared log, so its place among the hand's other steps shows.</summary>
internal sealed class LoggingHaptics(Action<HapticKind> onPulse) : IHapticsService
{
    public void Play(HapticKind kind, bool vibrationFallback)
    {
        // A pulse that asks for the vibration fallback fails here, inside the game's own call,
        // before it reaches the log.
        Assert.False(vibrationFallback);
        onPulse(kind);
    }
}

/// <summary>The hand meeting track cards as the player drives into them.</summary>
public class HandContactTests
{
    /// <summary>
    /// The doubled dollar sign keeps single braces as JSON and fills in only the double ones. Hand
    /// and rows are pasted in raw, so callers pass quoted, comma-separated JSON items without the
    /// outer brackets.
    /// </summary>
    private static string Level(string hand, string rows, string type = "Main", float finishZ = 24f) =>
        $$"""{ "title": "T", "type": "{{type}}", "initialHand": [{{hand}}], "finishZ": {{finishZ}}, "rows": [{{rows}}] }""";

    /// <summary>The hand's steps in the order they happen, each with a snapshot of the touched card and the digits.</summary>
    private sealed class StepLog
    {
        public readonly List<string> Lines = new();
        /// <summary>
        /// The same steps with the run's clock, for tests that check the waits between them.
        /// </summary>
        public readonly List<(string Step, double Time)> Timed = new();

        /// <summary>
        /// Takes a delegate for the touched card, so each entry asks about it at that moment.
        /// Pulses played after this go to the log.
        /// </summary>
        public StepLog(LevelRun r, Func<Card?> touched)
        {
            // Evaluated inside each callback, so a line shows the world between two steps of one
            // frame, which a test looking after the frame could not see.
            string Snap() =>
                $"touched={(touched() is { IsAlive: true } ? "alive" : "gone")} digits={string.Join(",", r.Digits.Select(DigitText))}";
            void Add(string step) { Lines.Add($"{step} {Snap()}"); Timed.Add((step, r.Now)); }
            r.Hand.SubscribeOnHitCorrectCard(() => Add("correct"));
            r.Hand.SubscribeOnHitWrongCard(() => Add("wrong"));
            r.Hand.CardsAmount.Subscribe((_, _, n) => Add($"amount {n}"));
            r.Hand.CardOnTop.Subscribe((_, _, top) => Add($"top {Name(top)}"));
            r.World.Services.Haptics = new LoggingHaptics(k => Add($"pulse {k}"));
        }
    }

    /// <summary>
    /// The first card listed is the top one, so each hand opens with red 3. Two cards leave one and
    /// give the last-card words; three leave two and one leaves none, and both of those show -1.
    /// </summary>
    [Theory]
    [InlineData("\"red 3\", \"red 8\"", "LAST CARD!", "red 8")]
    [InlineData("\"red 3\", \"red 8\", \"blue 1\"", "-1", "red 8")]
    [InlineData("\"red 3\"", "-1", "none")]
    public void APlayableCard_IsPlayedInTheDocumentedOrder(string hand, string digit, string newTop)
    {
        // Red 5 matches the top card by colour. The green 4 at x 0.45 is passed by untouched,
        // which leaves one row incomplete for the count at the end.
        var r = new LevelRun(Level(hand, """{ "z": 6, "cards": [{ "card": "red 5", "x": 0 }] }, { "z": 14, "cards": [{ "card": "green 4", "x": 0.45 }] }"""));
        var touched = r.TrackCard(0, 0);
        int before = r.Hand.CardsAmount.Value;
        r.Start();
        var log = new StepLog(r, () => touched);

        r.G.StepUntil(() => log.Lines.Count >= 4, 5f, "the play");

        // The order shows in the snapshots: the track card is still there for the hit and the
        // pulse and gone by the count change, and the digit appears between the count change and
        // the new top card.
        Assert.Equal(new[]
        {
            "correct touched=alive digits=",
            "pulse LightImpact touched=alive digits=",
            $"amount {before - 1} touched=gone digits=",
            $"top {newTop} touched=gone digits={digit}",
        }, log.Lines);
        Assert.Equal(before - 1, r.Hand.VisibleCardCount);
        Assert.Equal(newTop, Name(r.Hand.CardOnTop.Value));
        // The flag is still read from the card after it has been destroyed.
        Assert.True(touched.IsPickedUp);
        Assert.Equal(1, r.Container.IncompleteCardsRowsCount);
    }

    [Fact]
    public void TheThrownCardLeavesTheStackAtTheThrowEvent_FliesToTheThrowLine_AndIsDestroyed()
    {
        var r = new LevelRun(Level("\"red 3\", \"red 8\", \"red 1\"", """{ "z": 6, "cards": [{ "card": "red 5", "x": 0 }] }"""));
        var top = r.Hand.VisibleCards.First();
        r.Start();
        r.G.StepUntil(() => r.Hand.CardsAmount.Value == 2, 5f, "the play");
        // The count drops at the contact, but the played card stays off the thrown-cards parent
        // until the throw event. The visible count already leaves it out.
        Assert.NotSame(r.ThrownCards, top.Transform.Parent);
        Assert.Equal(2, r.Hand.VisibleCardCount);

        r.G.StepUntil(() => top.Transform.Parent == r.ThrownCards, 1f, "the throw event");
        var line = r.World.FindWithTag("CardThrowLine")!.Transform.Position;
        // Worked out at the moment of release, because the landing z is the card's own z there
        // plus its displacement; only x and y come from the throw line.
        var target = new Vector3(line.X, line.Y, top.Transform.Position.Z + top.RightThrowZDisplacement);
        // The rest of the stack closes up as the card leaves.
        Assert.Equal([new Vector3(0f, 0.012f, 0f), Vector3.Zero], r.Hand.VisibleCards.Select(c => c.Transform.LocalPosition));

        double thrownAt = r.Now;
        Vector3 last = top.Transform.Position;
        float highest = last.Y, lowestUp = 1f;
        var forward = top.Transform.Forward; // tilted a little by the throw animation
        // The time limit ends the loop if the card is never destroyed; the check that it is gone
        // then fails.
        while (top.IsAlive && r.Now - thrownAt < 2.0)
        {
            // Read before the step, so once the card is destroyed this still holds its last living
            // position, up to a frame short of the target. The landing check allows 0.1 for that.
            last = top.Transform.Position;
            highest = MathF.Max(highest, last.Y);
            // It turns about its own z axis: the forward axis holds while the face goes round.
            Assert.True(Vector3.Distance(forward, top.Transform.Forward) < 1e-3f, $"forward {top.Transform.Forward}");
            lowestUp = MathF.Min(lowestUp, top.Transform.Up.Y);
            r.G.Step();
        }
        // An up axis with y near -1 means the card was almost fully upside down at some point.
        Assert.True(lowestUp < -0.9f, "the card turns over on its way");
        Assert.False(top.IsAlive);
        Assert.InRange(r.Now - thrownAt, top.FlyTime - 0.05, top.FlyTime + 0.05);
        Assert.True(Vector3.Distance(target, last) < 0.1f, $"landed at {last}, expected {target}");
        Assert.True(highest > target.Y + 0.5f, "the card jumps on its way");
    }

    [Theory]
    [InlineData(0.2f)] // the second play restarts the throw before the first card lets go
    [InlineData(0.6f)]
    [InlineData(2f)]
    public void PlaysInQuickSuccession_EveryPlayedCardFlies_AndTheStackMatchesTheRecords(float gap)
    {
        // Red 3 plays red 5 and red 8 plays red 7, leaving red 1. With a gap of 0.2 the rows stand
        // at z 6 and 6.2.
        var r = new LevelRun(Level("\"red 3\", \"red 8\", \"red 1\"",
            $$"""{ "z": 6, "cards": [{ "card": "red 5", "x": 0 }] }, { "z": {{6 + gap}}, "cards": [{ "card": "red 7", "x": 0 }] }, { "z": 16, "cards": [{ "card": "green 4", "x": 0.45 }] }"""));
        // Copied to a list before the start, since the visible cards change with each play.
        var played = r.Hand.VisibleCards.Take(2).ToList();
        r.Start();
        r.G.StepUntil(() => r.Hand.CardsAmount.Value == 1, 5f, "both plays");
        r.G.Step(30);

        // Reads the objects really parented to the holder, skipping children without a Card, so a
        // played card left behind would show as an extra entry.
        var onHolder = r.Hand._cardsPosition!.Children.Select(t => t.GameObject.GetComponent<Card>()).OfType<Card>().ToList();
        Assert.Equal(r.Hand.VisibleCards, onHolder);
        Assert.Equal(r.HandRecords, new[] { Card("red 1") }, new RecordComparer());
        Assert.All(played, c => Assert.Same(r.ThrownCards, c.Transform.Parent));
        r.G.Step(90);
        Assert.All(played, c => Assert.False(c.IsAlive));
    }

    private sealed class RecordComparer : IEqualityComparer<CardData>
    {
        public bool Equals(CardData? a, CardData? b) => a?.Color == b?.Color && a?.Value == b?.Value;
        /// <summary>
        /// One hash for every record is valid, as equal records must share a hash; Equals then
        /// decides alone.
        /// </summary>
        public int GetHashCode(CardData c) => 0;
    }

    [Fact]
    public void AnUnplayableCardWithASameCardRule_AddsItsOwnRecordOnTopAtOnce()
    {
        var r = new LevelRun(Level("\"red 3\", \"red 8\"", """{ "z": 6, "cards": [{ "card": "blue 7", "x": 0 }] }"""));
        var touched = r.TrackCard(0, 0);
        // Kept before the contact destroys the track card, to prove that this very record, not an
        // equal copy, ends up on top of the hand.
        var record = touched.CardData;
        r.Start();
        var log = new StepLog(r, () => touched);

        r.G.StepUntil(() => log.Lines.Count >= 4, 5f, "the pickup");
        // Half a second more, so a late extra step would turn up in the log and break the exact
        // comparison.
        r.G.Step(30);

        Assert.Equal(new[]
        {
            "wrong touched=alive digits=",
            "pulse MediumImpact touched=alive digits=",
            "amount 3 touched=gone digits=",
            "top blue 7 touched=gone digits=+1!",
        }, log.Lines);
        Assert.Single(log.Timed.Select(t => t.Time).Distinct()); // no waits
        Assert.Same(record, r.Hand.CardOnTop.Value);
        var newCard = r.Hand.VisibleCards.First();
        Assert.Same(record, newCard.CardData);
        Assert.True(newCard.IsPickedUp);
        Assert.Same(r.Hand._cardsPosition, newCard.Transform.Parent);
        // Cards lie 0.012 apart from the bottom up, so the third one sits at 2 × 0.012 = 0.024.
        Assert.Equal(new Vector3(0f, 0.024f, 0f), newCard.Transform.LocalPosition);
    }

    [Fact]
    public void AFourCardPickup_AddsOneCardEveryStep_ThenShowsTheDigitTopCardAndLayout()
    {
        var r = new LevelRun(Level("\"red 3\", \"red 8\"", """{ "z": 6, "cards": [{ "card": "black +4", "x": 0 }] }"""));
        var touched = r.TrackCard(0, 0);
        var original = r.Hand.VisibleCards.ToList();
        r.Start();
        var log = new StepLog(r, () => touched);

        r.G.StepUntil(() => log.Timed.Count > 0, 5f, "the contact");
        // The contact's time; later steps are measured from it.
        double t0 = r.Now;
        // Between the steps the new cards wait at the template's placement and the old stack stays put.
        r.G.StepUntil(() => r.Hand.CardsAmount.Value == 5, 1f);
        Assert.Equal([new Vector3(0f, 0.012f, 0f), Vector3.Zero], original.Select(c => c.Transform.LocalPosition));
        Assert.All(r.Hand.VisibleCards.Take(3), c => Assert.Equal(Vector3.Zero, c.Transform.LocalPosition));
        Assert.Same(original[0].CardData, r.Hand.CardOnTop.Value);
        Assert.Empty(r.Digits);
        r.G.StepUntil(() => r.Hand.CardOnTop.Value != original[0].CardData, 2f, "the end of the pickup");

        // Times become counts of 0.2 s waits, rounded to a tenth. One frame at 60 per second is
        // about 0.08 of a wait and rounds to 0.1, so a step even a frame late fails.
        var steps = log.Timed.Select(t => (t.Step, Math.Round((t.Time - t0) / 0.2, 1))).ToList();
        Assert.Equal(new[]
        {
            ("wrong", 0.0), ("pulse MediumImpact", 0.0),
            ("amount 3", 0.0), ("pulse LightImpact", 0.0),
            ("amount 4", 1.0), ("pulse LightImpact", 1.0),
            ("amount 5", 2.0), ("pulse LightImpact", 2.0),
            ("amount 6", 3.0), ("pulse LightImpact", 3.0),
            ($"top {Name(r.Hand.VisibleCards.First().CardData)}", 4.0),
        }, steps);
        Assert.Equal("+4!", DigitText(Assert.Single(r.Digits)));
        Assert.Equal(6, r.Hand.VisibleCardCount);
        // The top card comes first: index 0 lies at 5 × 0.012 = 0.06 and index 5 at zero.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => new Vector3(0f, 0.012f * (5 - i), 0f)),
            r.Hand.VisibleCards.Select(c => c.Transform.LocalPosition), new Vec3Comparer());
        Assert.Equal(original, r.Hand.VisibleCards.Skip(4));
        Assert.All(r.Hand.VisibleCards, c => Assert.True(c.IsPickedUp));
        // Looks up the kind of each record in the hand, since a pickup must draw only kinds that
        // may be held.
        var heldKinds = r.HandRecords.Select(c => DefsFacade.I.CardsRepository.Get(c.Color, c.Value));
        Assert.All(heldKinds, d => Assert.True(d!.CanPlaceInHand));
    }

    [Fact]
    public void TheStackTakesNoPartInContacts_TheHandAloneMeetsTheTrack_BeforeAndAfterAPickup()
    {
        var r = new LevelRun(Level("\"red 3\", \"red 8\"", """{ "z": 6, "cards": [{ "card": "black +4", "x": 0 }] }"""));
        r.Start();
        r.G.Step(20);
        // Every held card lies inside the hand's trigger; the one contact is the hand's with the floor.
        Assert.Equal(1, r.World.Physics.ContactCount);
        r.G.StepUntil(() => r.Hand.CardsAmount.Value == 6, 5f, "the pickup");
        r.G.StepUntil(() => r.Hand.Transform.Position.Z > 8f, 3f, "the hand past the row");
        r.G.Step(5);
        Assert.Equal(1, r.World.Physics.ContactCount);
        Assert.All(r.Hand.VisibleCards, c => Assert.False(c.Collider!.Enabled));
    }

    [Fact]
    public void CardsDrawnByAFourCardPickupCannotBeTouchedWhileTheyWaitToJoinTheHand()
    {
        var r = new LevelRun(Level("\"red 3\", \"red 8\"", """{ "z": 6, "cards": [{ "card": "black +4", "x": 0 }] }"""));
        r.Start();
        r.G.StepUntil(() => r.Hand.CardsAmount.Value == 3, 5f, "the contact");
        // The first of the four has joined, so three remain without a parent. They are inactive,
        // so the search has to include inactive objects.
        var waiting = r.World.FindObjectsOfType<Card>(includeInactive: true).Where(c => c.Transform.Parent == null).ToList();
        Assert.Equal(3, waiting.Count);
        // Made at the world's origin, in the camera's view near the start: they wait unseen.
        Assert.All(waiting, c => Assert.False(c.GameObject.ActiveInHierarchy));
        int wrong = 0, correct = 0;
        r.Hand.SubscribeOnHitWrongCard(() => wrong++);
        r.Hand.SubscribeOnHitCorrectCard(() => correct++);

        // Drive the hand back over the spot where the drawn cards wait, at every step of the wait.
        var offset = r.Hand.Transform.Position - Player.Instance!.Transform.Position;
        // Aims at the next card still waiting and ends when none is left, or after 120 frames.
        // Subtracting the offset puts the hand, not the player's root, on the card.
        for (int i = 0; i < 120 && waiting.FirstOrDefault(c => c.IsAlive && c.Transform.Parent == null) is { } next; i++)
        {
            var at = next.Transform.Position;
            r.PlaceHand(at.Z - offset.Z, at.X);
            r.G.Step();
        }
        r.G.Step(30);

        // Both counters were hooked up after the real contact, so any hit counted here would come
        // from a waiting card.
        Assert.Equal((0, 0), (wrong, correct));
        Assert.Equal(6, r.Hand.CardsAmount.Value);
        Assert.All(waiting, c => Assert.True(c.IsAlive));
        Assert.All(waiting, c => Assert.Contains(c, r.Hand.VisibleCards));
        Assert.All(waiting, c => Assert.True(c.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void ACardOfACompletedRow_DoesNothingWhenTouched()
    {
        var r = new LevelRun(Level("\"red 3\", \"red 8\", \"red 1\"",
            """{ "z": 6, "cards": [{ "card": "red 5", "x": 0 }, { "card": "blue 9", "x": 0.4 }] }"""));
        var blocked = r.TrackCard(0, 1);
        r.Start();
        r.G.StepUntil(() => r.Hand.CardsAmount.Value == 2, 5f, "the play");
        // A second for the throw to finish, so nothing from the play spills into the log made
        // below.
        r.G.Step(60);
        Assert.False(blocked.IsPickable);
        int pulses = r.G.Haptics.Pulses.Count, digits = r.Digits.Count;
        var log = new StepLog(r, () => blocked);

        // Back before the row, in line with the other card, and through it.
        r.PlaceHand(4.5f, 0.4f);
        r.G.StepUntil(() => r.Hand.Transform.Position.Z > 7f, 3f);

        // The log takes pulses as well, so an empty one rules out a hit, a count change, a new top
        // card and a pulse.
        Assert.Empty(log.Lines);
        Assert.Equal(pulses, r.G.Haptics.Pulses.Count);
        Assert.Equal(digits, r.Digits.Count);
        Assert.True(blocked.IsAlive);
        Assert.False(blocked.IsPickedUp);
    }

    [Fact]
    public void AContactWhileTheHandIsEmpty_OnlyCompletesTheRow()
    {
        // The second row lies right behind the first: its card is met after the last card is played,
        // before that card's throw flight.
        var r = new LevelRun(Level("\"red 3\"",
            """{ "z": 6, "cards": [{ "card": "red 5", "x": 0 }] }, { "z": 6.05, "cards": [{ "card": "blue 9", "x": 0 }] }, { "z": 14, "cards": [{ "card": "green 4", "x": 0.45 }] }"""));
        var late = r.TrackCard(1, 0);
        var lateRow = r.Row(1);
        r.Start();
        var log = new StepLog(r, () => late);
        // Stays null if the row never completes, so the comparison with 0 also proves that it did.
        int? amountWhenCompleted = null;
        lateRow.SubscribeOnRowComplete((_, _) => amountWhenCompleted = r.Hand.CardsAmount.Value);

        r.G.StepUntil(() => late.IsPickedUp, 5f, "the second contact");

        Assert.Equal(0, amountWhenCompleted);
        Assert.True(late.IsAlive);
        // The first row's play may fill the log with its own steps, so only the marks of a miss
        // are ruled out.
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("wrong") || l.StartsWith("pulse MediumImpact"));
        Assert.Equal(0, r.Hand.CardsAmount.Value);
        // Wraps the closest row in a list, empty when there is none, so the check holds in both
        // cases.
        Assert.DoesNotContain(lateRow, r.Container.ClosestIncompleteRow is { } c ? [c] : Array.Empty<CardsRow>());
        Assert.Equal(1, r.Container.IncompleteCardsRowsCount);
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Heights multiplied out as floats may differ in the last digits, so positions within
        /// 0.00001 count as equal.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-5f;
        /// <summary>
        /// Nearly equal vectors could hash differently, so all share one value and the distance
        /// decides.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
