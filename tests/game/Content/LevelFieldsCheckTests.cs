/*
 * Tests the range checks on level, row and card fields by splicing JSON fragments into a tiny
 * level and passing it straight to GameContent.CheckLevel, with no files involved. Check builds
 * and reads the level; two theories feed it values at and past each bound and compare the problems
 * with one expected fragment. The remaining tests cover unknown slide fields, which already fail
 * while the JSON is read, and the positions and slides that a narrow track gives its cards.
 */
using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Tests.Support;

namespace Game.Tests.Content;

/// <summary>The level fields for a level's own speed and width and for moving and hidden rows: their ranges, at and past each bound.</summary>
public class LevelFieldsCheckTests
{
    /// <summary>A two-card row at z 10 with the given row fields, and level fields before the rows.</summary>
    private static (LoadedLevel? Level, List<ContentProblem> Problems) Check(string levelFields, string rowFields, string cards = "\"red 5\", \"blue 1\"")
    {
        GameWorld.ShippedContent();
        // Doubled braces insert a value and single ones are plain JSON. A non-empty levelFields or
        // rowFields must end with its own comma, because another property follows it; cards goes
        // inside the array and needs none.
        string json = $$"""
            { "title": "T", "initialHand": ["red 3"], "finishZ": 30, {{levelFields}} "rows": [{ "z": 10, {{rowFields}} "cards": [{{cards}}] }] }
            """;
        // Read with the content store's own options, so the fragments are parsed by the rules
        // those options set. Malformed or unknown fields throw here, before CheckLevel can list a
        // problem.
        var file = System.Text.Json.JsonSerializer.Deserialize<LevelFile>(json, GameWorld.ShippedContent().Store.Options)!;
        var problems = new List<ContentProblem>();
        // This resource path is why the expected lines begin with Levels/Fields.json.
        var level = GameContent.CheckLevel("Levels/Fields", file, GameWorld.ShippedContent().Catalogue, problems);
        return (level, problems);
    }

    /// <summary>
    /// The slide cases add up distances from the centre. On a track 1.2 wide the edge is at 0.6 and
    /// the two default cards sit at 0.2 either side: a swing of 0.4 just reaches the edge, while
    /// 0.41 gives 0.61 and is refused. At 0.9 wide the edge is 0.45 and the cards sit at 0.15, so
    /// 0.3 fits and 0.31 does not.
    /// </summary>
    public static TheoryData<string, string, string?> Ranges => new()
    {
        // level fields, row fields, fragment of the one problem (null: accepted)
        { "\"speed\": 0.5,", "", null },
        { "\"speed\": 1.6,", "", null },
        { "\"speed\": 0.49,", "", "speed: must be between 0.5 and 1.6 (a multiplier on the tuned speeds), got 0.49" },
        { "\"speed\": 1.61,", "", "speed: must be between 0.5 and 1.6" },
        { "\"speed\": -1,", "", "speed: must be between 0.5 and 1.6" },
        { "\"trackWidth\": 0.9,", "", null },
        { "\"trackWidth\": 1.2,", "", null },
        { "\"trackWidth\": 0.89,", "", "trackWidth: must be between 0.9 and 1.2 units, got 0.89" },
        { "\"trackWidth\": 1.21,", "", "trackWidth: must be between 0.9 and 1.2 units" },
        { "", "\"slide\": { \"amplitude\": 0.4, \"period\": 1, \"phase\": 0 },", null }, // cards at ±0.2 swing to the edge
        { "", "\"slide\": { \"amplitude\": 0.41, \"period\": 12, \"phase\": 1 },", "rows[0].slide.amplitude: a card at x -0.2 sliding 0.41 either side leaves the track (−0.6 to 0.6)" },
        { "", "\"slide\": { \"amplitude\": 0, \"period\": 2, \"phase\": 0 },", "rows[0].slide.amplitude: must be above 0" },
        { "", "\"slide\": { \"amplitude\": 0.1, \"period\": 0.99, \"phase\": 0 },", "rows[0].slide.period: must be between 1 and 12 seconds, got 0.99" },
        { "", "\"slide\": { \"amplitude\": 0.1, \"period\": 12.1, \"phase\": 0 },", "rows[0].slide.period: must be between 1 and 12 seconds" },
        { "", "\"slide\": { \"amplitude\": 0.1, \"period\": 2, \"phase\": -0.1 },", "rows[0].slide.phase: must be between 0 and 1" },
        { "", "\"slide\": { \"amplitude\": 0.1, \"period\": 2, \"phase\": 1.1 },", "rows[0].slide.phase: must be between 0 and 1" },
        // A narrow track narrows what a slide may span: the default spread shrinks with it (±0.15 at 0.9 wide).
        { "\"trackWidth\": 0.9,", "\"slide\": { \"amplitude\": 0.3, \"period\": 2, \"phase\": 0 },", null },
        { "\"trackWidth\": 0.9,", "\"slide\": { \"amplitude\": 0.31, \"period\": 2, \"phase\": 0 },", "rows[0].slide.amplitude: a card at x -0.15 sliding 0.31 either side leaves the track (−0.45 to 0.45)" },
        { "", "\"reveal\": 1, \"appear\": 40,", null },
        { "", "\"reveal\": 0.9,", "rows[0].reveal: must be between 1 and 40 units before the row, got 0.9" },
        { "", "\"appear\": 40.5,", "rows[0].appear: must be between 1 and 40 units before the row" },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void EachFieldIsAcceptedAtItsBounds_AndRefusedPastThem(string levelFields, string rowFields, string? fragment)
    {
        var (level, problems) = Check(levelFields, rowFields);
        var lines = string.Join("\n", problems);
        // Acceptance also requires a level to be returned, not just an empty list.
        if (fragment == null) Assert.True(level != null && problems.Count == 0, lines);
        else Assert.True(problems.Count == 1 && lines.Contains("Levels/Fields.json: " + fragment, StringComparison.Ordinal), lines);
    }

    /// <summary>
    /// A sliding card is judged at its nearest approach. With cards at -0.3 and 0.26, a swing of
    /// 0.3 brings the second to -0.04, which is 0.26 from the first and just a card's width;
    /// starting at 0.25 it comes within 0.25 and is refused. When both slide with different
    /// periods, both swings count: 0.3 apart less 0.1 and 0.1 leaves 0.1.
    /// </summary>
    public static TheoryData<string, string, string?> CardFields => new()
    {
        // level fields, the row's one card, fragment of the one problem (null: accepted)
        { "", "{ \"card\": \"red 5\", \"x\": 0.3, \"slide\": { \"amplitude\": 0.3, \"period\": 3, \"phase\": 0.5 } }", null },
        { "", "{ \"card\": \"red 5\", \"x\": 0.3, \"slide\": { \"amplitude\": 0.31, \"period\": 3, \"phase\": 0.5 } }", "rows[0].cards[0].slide.amplitude: a card at x 0.3 sliding 0.31" },
        { "", "{ \"card\": \"red 5\", \"x\": 0.3, \"slide\": { \"amplitude\": 0.1, \"period\": 0, \"phase\": 0 } }", "rows[0].cards[0].slide.period: must be between 1 and 12" },
        // A card sliding on its own keeps a card's width clear of its row's other cards; a row sliding as one has no such limit.
        { "", "{ \"card\": \"red 5\", \"x\": -0.3 }, { \"card\": \"blue 1\", \"x\": 0.26, \"slide\": { \"amplitude\": 0.3, \"period\": 3, \"phase\": 0 } }", null },
        { "", "{ \"card\": \"red 5\", \"x\": -0.3 }, { \"card\": \"blue 1\", \"x\": 0.25, \"slide\": { \"amplitude\": 0.3, \"period\": 3, \"phase\": 0 } }",
            "rows[0].cards[1].slide: cards[0] and cards[1] pass within 0.25 of each other (centre to centre) as they slide, less than a card's width (0.26)" },
        { "", "{ \"card\": \"red 5\", \"x\": -0.1, \"slide\": { \"amplitude\": 0.1, \"period\": 2, \"phase\": 0 } }, { \"card\": \"blue 1\", \"x\": 0.2, \"slide\": { \"amplitude\": 0.1, \"period\": 3, \"phase\": 0 } }",
            "rows[0].cards[1].slide: cards[0] and cards[1] pass within 0.1 of each other" },
        // A narrow track is narrow for placed cards too.
        { "", "{ \"card\": \"red 5\", \"x\": 0.5 }", null },
        { "\"trackWidth\": 0.9,", "{ \"card\": \"red 5\", \"x\": 0.5 }", "rows[0].cards[0].x: 0.5 is off the track (−0.45 to 0.45)" },
    };

    [Theory]
    [MemberData(nameof(CardFields))]
    public void ACardsOwnSlideAndPlaceAreCheckedAtTheCard(string levelFields, string card, string? fragment)
    {
        // The row itself has no slide here, so any slide in play is a card's own. The card text
        // may hold two cards separated by a comma, since it is pasted into the array as it is.
        var (_, problems) = Check(levelFields, "", card);
        var lines = string.Join("\n", problems);
        if (fragment == null) Assert.True(problems.Count == 0, lines);
        else Assert.True(problems.Count == 1 && lines.Contains("Levels/Fields.json: " + fragment, StringComparison.Ordinal), lines);
    }

    [Fact]
    public void AnUnknownFieldOfASlideIsRefused_NotIgnored()
    {
        // The refusal is an exception rather than a problem entry, because it comes from
        // deserializing. ThrowsAny also accepts types derived from JsonException.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => Check("", "\"slide\": { \"amplitude\": 0.1, \"period\": 3, \"speed\": 2 },"));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() =>
            Check("", "", "{ \"card\": \"red 5\", \"slide\": { \"amplitude\": 0.1, \"period\": 3, \"periods\": 2 } }"));
    }

    [Fact]
    public void ANarrowTrackSpreadsUnplacedCardsInProportion_AndARowsSlideReachesEveryCardButAPlacedOne()
    {
        // The placed card fits exactly: 0.4 plus its swing of 0.05 is the 0.45 edge. At closest it
        // is 0.35 from the centre while the middle card reaches 0.05, leaving 0.3 between them,
        // more than a card's width.
        var (level, problems) = Check("\"trackWidth\": 0.9,", "\"slide\": { \"amplitude\": 0.05, \"period\": 2, \"phase\": 0.25 },",
            "\"red 5\", \"blue 1\", { \"card\": \"green 2\", \"x\": 0.4, \"slide\": { \"amplitude\": 0.05, \"period\": 4, \"phase\": 0 } }");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        var row = level!.Rows[0];
        // Three unplaced cards would stand 0.4 apart at full width; scaled by 0.75 the first is at
        // -0.3 and the second at 0. The third keeps its written 0.4, as a placed card isn't
        // scaled. Rounding absorbs float error from the scaling.
        Assert.Equal([-0.3f, 0f, 0.4f], row.Cards.Select(c => MathF.Round(c.X, 4)));
        Assert.Equal(new LaneSlide(0.05f, 2f, 0.25f), row.SlideOf(0));
        Assert.Equal(new LaneSlide(0.05f, 2f, 0.25f), row.SlideOf(1));
        // The card's own slide replaces the row's instead of adding to it: period 4 and phase 0,
        // with nothing left of the row's 2 and 0.25.
        Assert.Equal(new LaneSlide(0.05f, 4f, 0f), row.SlideOf(2));
        // The scale is the level's width over the full one, 0.9 / 1.2.
        Assert.Equal(0.75f, level.LaneScale, 5);
    }
}
