using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Tools;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Autoplay;

public class BotProfileTests
{
    private static LoadedContent OneLevel(string hand, string rows, float finishZ = 20) => GameWorld.WithLevels([], [GameWorld.Level($$"""
        { "title": "Fixture", "type": "Main", "initialHand": [{{hand}}], "finishZ": {{finishZ}}, "rows": [ {{rows}} ] }
        """)]);

    [Fact]
    public void Every_profile_plays_a_seed_the_same_way_twice_and_the_profile_is_the_one_asked_for()
    {
        var content = GameWorld.ShippedContent();
        int level = content.Tutorials.Count + content.Levels.Count - 1; // among the hardest: the profiles tell apart there
        var wins = new Dictionary<string, int>();
        foreach (var bot in BotProfile.Named)
        {
            var trials = Enumerable.Range(1, 8).Select(s => BalanceTrial.Play(content, level, (ulong)s, bot)).ToList();
            Assert.Equal(trials, Enumerable.Range(1, 8).Select(s => BalanceTrial.Play(content, level, (ulong)s, bot)).ToList());
            wins[bot.Name] = trials.Count(t => t.Won);
        }
        Assert.True(wins["expert"] > wins["clumsy"], string.Join(", ", wins));
    }

    /// <summary>
    /// Plays a level of one row at z 12 until the hand has moved off the middle by <paramref name="off"/>; returns the
    /// action phase's start, the bot's first sideways move (game time) and how far before the row the hand was then.
    /// </summary>
    private static (double Start, double FirstSteer, float Before) Steer(BotProfile bot, string row, float off)
    {
        var content = OneLevel("\"red 3\"", row);
        var run = new HeadlessRun(content) { Seed = 4, StartLevel = 0, LoadingScreenSeconds = 0f, Bot = bot };
        var world = run.Create();
        var input = (AutoplayInput)world.Input.Source!;
        double? start = null;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            world.Tick(HeadlessRun.FrameSeconds);
            // The UI of a world from an earlier test may still be the published one.
            if (start == null && UIManager.Instance is { } ui && ui.World == world && ui.GetCurrentState() == UIState.ActionPhase) start = world.Time.TotalTime;
            var player = Game.Scripts.Gameplay.Character.Player.Instance!;
            if (start != null && input.FirstSteerTime is { } t && MathF.Abs(player._handHolder!.Position.X) >= off)
                return (start.Value, t, 12f - player._hand!.Transform.Position.Z);
        }
        throw new InvalidOperationException("the bot never steered");
    }

    // Sees every row of these levels from the start.
    private static readonly BotProfile FarSighted = BotProfile.Expert with { Name = "test", LookAhead = 30f };

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    public void The_reaction_time_delays_the_first_steer_by_that_time(float reaction)
    {
        // The only playable card is to the left of where the hand starts.
        var (start, steer, _) = Steer(FarSighted with { ReactionSeconds = reaction },
            """{ "z": 12, "cards": [ {"card": "red 7", "x": -0.35}, {"card": "blue 8", "x": 0.1} ] }""", off: 0f);
        // It acts on the first frame it saw, a reaction time later: within a frame of that, never before.
        Assert.InRange(steer - start, reaction - 1e-6, reaction + 1.5 * HeadlessRun.FrameSeconds);
    }

    // A +4 straight ahead of the hand: seen, the bot steers off it at once.
    public static TheoryData<string, bool> Hidden => new()
    {
        { "", false },
        { ", \"appear\": 3", true }, // not seen until the hand is 3 units before the row
        { ", \"reveal\": 3", true }, // seen, but face down until then: not known to be a +4
    };

    [Theory]
    [MemberData(nameof(Hidden))]
    public void A_card_out_of_sight_or_face_down_is_not_acted_on_until_it_shows(string field, bool late)
    {
        var (_, _, before) = Steer(FarSighted, $$"""{ "z": 12, "cards": [ {"card": "black +4", "x": 0} ]{{field}} }""", off: 0.1f);
        if (late) Assert.True(before < 3f, $"steered off {before:F2} units before the row");
        else Assert.True(before > 6f, $"steered off only {before:F2} units before the row");
    }

    [Fact]
    public void The_bot_follows_a_sliding_card_as_it_sees_it_move()
    {
        // The row's one playable card swings 0.3 either side of the middle once every 1.6 s; the finish is near,
        // so the hand reaches it moving fast at any of these starting points of the swing.
        int Plays(BotProfile bot, double phase) => BalanceTrial.Play(OneLevel("\"red 3\", \"red 4\"", string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $$"""{ "z": 10, "cards": [ {"card": "red 7", "x": 0} ], "slide": { "amplitude": 0.3, "period": 1.6, "phase": {{phase}} } }"""), 14), 0, 1, bot).Plays;
        double[] phases = [0, 0.125, 0.25, 0.375, 0.5, 0.625, 0.75, 0.875];
        Assert.All(phases, phase => Assert.Equal(1, Plays(BotProfile.Expert, phase)));
        // Aiming late at where it last saw the card misses it at some points of the swing.
        var blind = BotProfile.Expert with { Name = "test", ReactionSeconds = 0.4f, ReplanSeconds = 0.4f, MotionPrediction = 0f };
        Assert.Contains(0, phases.Select(phase => Plays(blind, phase)));
    }

    [Fact]
    public void Misreading_changes_only_number_cards_and_only_into_a_look_alike()
    {
        var random = new RandomSource(9);
        GameWorld.ShippedContent(); // loads the shipped catalogue of cards
        foreach (var definition in Game.Scripts.Gameplay.Cards.DefsFacade.I.CardsRepository.Collection)
        {
            var real = new CardData(definition.Color, definition.Value);
            bool number = BotEyes.IsNumberCard(real);
            Assert.Equal(definition.PickupStrategy is not PickUpNRandomCards, number);
            for (int i = 0; i < 8; i++)
            {
                var read = BotEyes.Misread(real, random);
                bool sameDigit = read.Value == real.Value, sameColour = read.Color == real.Color;
                // One of the two changes, to its look-alike; a card with neither look-alike reads as it is.
                Assert.True(sameDigit || sameColour, $"{real} read as {read}");
                if (!sameDigit) Assert.Contains((real.Value, read.Value), new[] { (6, 9), (9, 6), (3, 8), (8, 3), (1, 7), (7, 1) });
                if (!sameColour) Assert.Contains((real.Color, read.Color), new[] { (CardColor.Blue, CardColor.Green), (CardColor.Green, CardColor.Blue), (CardColor.Red, CardColor.Yellow), (CardColor.Yellow, CardColor.Red) });
                if (real.Color == CardColor.Black && real.Value is 0 or 2 or 4 or 5) Assert.True(sameDigit && sameColour);
            }
        }
    }

    // A card in the way, straight ahead of the hand, with room on both sides to pass it.
    public static TheoryData<string, float, int> InTheWay => new()
    {
        // Black 9 misread as black 6 looks playable on a red 6: the misreading bot takes it and picks up a copy.
        { "black 9", 1f, 1 },
        { "black 9", 0f, 0 },
        // A +4 looks like nothing else: even a bot that misreads every number card steers around it.
        { "black +4", 1f, 0 },
    };

    [Theory]
    [MemberData(nameof(InTheWay))]
    public void A_misreading_bot_takes_a_number_card_for_its_look_alike_but_never_a_draw_card(string card, float misread, int pickups)
    {
        var content = OneLevel("\"red 6\", \"red 5\"", $$"""{ "z": 8, "cards": [ {"card": "{{card}}", "x": 0} ] }""");
        var bot = BotProfile.Expert with { Name = "test", MisreadChance = misread };
        foreach (ulong seed in new ulong[] { 1, 2, 3 })
            Assert.Equal(pickups, BalanceTrial.Play(content, 0, seed, bot).Pickups);
    }
}
