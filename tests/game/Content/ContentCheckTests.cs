/*
 * Checks the content checker from both sides: shipped content must yield no problems, and edited
 * content must yield the expected ones. Most cases go through BrokenCopy, which clones the content
 * folder to a temporary place, edits one file and returns the root; the test then runs
 * GameContent.Check or Load on that root and deletes it in a finally block. Size limits take
 * another path: CheckGenerated builds a level as JSON in memory and hands it straight to
 * GameContent.CheckLevel. One further test plays each named row animation in a LevelRun to see
 * that the row really moves.
 */
using Game.Scripts.Core;
using Game.Tests.Support;
using Platform.Content;

namespace Game.Tests.Content;

public class ContentCheckTests
{
    /// <summary>
    /// The baseline for the other cases: a failure here prints every problem, one per line, so a
    /// bad content edit can be read straight from the test output.
    /// </summary>
    [Fact]
    public void TheShippedContentPasses()
    {
        var problems = GameContent.Check(ContentJson.Open(GameWorld.ContentRoot));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>A copy of the shipped content with one file edited.</summary>
    internal static string BrokenCopy(string file, string find, string replace)
    {
        // The random suffix gives each call its own folder, so cases never meet each other's files
        // and File.Copy finds no existing target. The caller owns the returned folder and has to
        // delete it.
        string root = Path.Combine(Path.GetTempPath(), "deckdrift-content-" + Guid.NewGuid().ToString("N"));
        foreach (var source in Directory.EnumerateFiles(GameWorld.ContentRoot, "*", SearchOption.AllDirectories))
        {
            // The path relative to the content root is kept, because content files refer to each
            // other by folder and name, such as "Levels/Main32".
            var target = Path.Combine(root, Path.GetRelativePath(GameWorld.ContentRoot, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        // Points into the copy, so the shipped file is never touched. The fixture can only be laid
        // over it once the loop has finished, which is why that copy overwrites.
        var path = Path.Combine(root, file);
        // The season's levels are remade by its generator: the cases edit a level of their own, kept beside the tests.
        if (file == "Levels/Main01.json") File.Copy(Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", "Main01.json"), path, overwrite: true);
        // ReadAllText drops a byte-order mark if the file has one, so the search text never has to
        // allow for it and the write below adds exactly one.
        var text = File.ReadAllText(path);
        // With the search text equal to the whole file, the replacement below becomes the entire
        // new content.
        if (find == "*") find = text; // the whole file
        // Without this check a search text that has gone stale would leave the file unchanged, and
        // the case would fail as if the checker had missed a fault.
        Assert.True(text.Contains(find, StringComparison.Ordinal), $"'{find}' is not in {file}");
        // Editors may write a byte-order mark: every broken copy has one, and it must never be the problem.
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal), new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        return root;
    }

    /// <summary>
    /// Each search text must match the file character for character, including spaces and line
    /// breaks, and every occurrence is replaced: turning "canPlaceInHand" to false hits all kinds
    /// at once, which is what leaves none for the hand. Indexes in the fragments count from zero,
    /// so "Levels/Main32" is levels[31]. The case with no main levels builds its search text as
    /// eight lines of four names: r = 0 gives Main01 to Main04, r = 7 gives Main29 to Main32.
    /// Reformatting a content file can therefore break cases here.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Broken => new()
    {
        // file, text found ("*" for the whole file), replaced by, problem file, fragment the problem line must hold
        { "Levels/Main01.json", "\"red 1\"", "\"purple 1\"", "Levels/Main01.json", "rows[0].cards[0]: 'purple' is not a colour" },
        { "Levels/Main01.json", "\"yellow 6\"", "\"yellow 11\"", "Levels/Main01.json", "rows[0].cards[1]: '11' is not a card value" },
        { "Levels/Main01.json", "\"yellow 6\"", "\"red,green +4\"", "Levels/Main01.json", "rows[0].cards[1]: 'red,green' is not a colour" },
        { "Levels/Main01.json", "\"yellow 6\"", "\"red 20\"", "Levels/Main01.json", "rows[0].cards[1]: '20' is not a card value" },
        { "Levels/Main01.json", "\"yellow 6\"", "\"Yellow 6\"", "Levels/Main01.json", "rows[0].cards[1]: 'Yellow' is not a colour" },
        // Null entries anywhere are told with their place.
        { "Levels/Main01.json", "\"red 1\", \"yellow 6\"", "null, \"yellow 6\"", "Levels/Main01.json", "rows[0].cards[0]: is null" },
        { "Levels/Main01.json", "{ \"z\": 17,", "null, { \"z\": 17,", "Levels/Main01.json", "rows[1]: is null" },
        { "Levels/Main01.json", "\"red 6\", \"yellow 8\"", "null, \"yellow 8\"", "Levels/Main01.json", "initialHand[0]: is null" },
        { "Defs/DefsFacade.json", "\"collection\": [", "\"collection\": [null, ", "Defs/DefsFacade.json", "cardsRepository.collection[0]: is null" },
        { "Defs/DefsFacade.json", "*", "{ \"cardsRepository\": { \"collection\": null } }", "Defs/DefsFacade.json", "cardsRepository.collection: is null" },
        { "Defs/DefsFacade.json", "*", "{ \"cardsRepository\": null }", "Defs/DefsFacade.json", "cardsRepository: is null" },
        { "Game/Progression.json", "\"Levels/Tutorial02\"", "null", "Game/Progression.json", "tutorials[1]: is null" },
        { "Game/Progression.json", "\"Cycles/Dusk\"", "null", "Game/Progression.json", "cycles[2]: is null" },
        { "Game/Progression.json", "\"Cycles/Dusk\"", "\"../Dusk\"", "Game/Progression.json", "cycles[2]: resource path '../Dusk' leaves the content folder" },
        // Tutorials and no main level would end the game after the last tutorial.
        { "Game/Progression.json", string.Join(",\n", Enumerable.Range(0, 8).Select(r => "    " + string.Join(", ", Enumerable.Range(4 * r + 1, 4).Select(n => $"\"Levels/Main{n:00}\"")))),
            "", "Game/Progression.json", "levels: there are no main levels" },
        // Limits that keep a level bounded.
        { "Rules/PickFour.json", "\"amount\": 4", "\"amount\": 100000", "Rules/PickFour.json", "amount: must be between 0 and 8 cards, got 100000" },
        { "Rules/PickTwo.json", "\"amount\": 2", "\"amount\": 2147483647", "Rules/PickTwo.json", "amount: must be between 0 and 8" },
        { "Rules/PickTwo.json", "\"cardTemplate\": \"Card\"", "\"cardTemplate\": \"Joker\"", "Rules/PickTwo.json", "cardTemplate: 'Joker' is not a card template" },
        { "Levels/Main01.json", "\"trackLength\": 188.2", "\"trackLength\": 3e38", "Levels/Main01.json", "trackLength: must reach the finish line at 182.2 and be at most 400" },
        { "Levels/Main01.json", "\"trackLength\": 188.2", "\"trackLength\": 188.2, \"playerStartZ\": -1e7", "Levels/Main01.json", "playerStartZ: must be between 0 and 299" },
        { "Levels/Main01.json", "\"finishZ\": 182.2", "\"finishZ\": 4400", "Levels/Main01.json", "finishZ: must be a distance above 0 and at most 300" },
        { "Game/Tuning.json", "\"camera\":   { \"offsetY\": 1.5, \"offsetZ\": -2.1, \"pitchDegrees\": 28, \"fieldOfView\": 60 }", "\"camera\": null", "Game/Tuning.json", "camera: is null" },
        { "Game/Tuning.json", "*", "{ \"default\": null, \"hand\": null }", "Game/Tuning.json", "hand: is null" },
        { "Game/Tuning.json", "\"stackStepY\": 0.012", "\"stackStepY\": 3e38", "Game/Tuning.json", "hand.stackStepY: must be between 0 and 0.05, got 3E+38" },
        { "Game/Tuning.json", "\"length\": 0.38", "\"length\": 3e38", "Game/Tuning.json", "card.length: must be between" },
        { "Game/Tuning.json", "\"width\": 0.26", "\"width\": -3e38", "Game/Tuning.json", "card.width: must be between" },
        { "Game/Tuning.json", "\"speed\": 4.0", "\"speed\": 0", "Game/Tuning.json", "default.speed: must be between 1.5 and 15, got 0" },
        { "Game/Tuning.json", "\"speed\": 4.0", "\"speed\": -1", "Game/Tuning.json", "default.speed: must be between 1.5 and 15, got -1" },
        { "Game/Tuning.json", "\"speed\": 2.2", "\"speed\": 1e6", "Game/Tuning.json", "slowDown.speed: must be between 1.5 and 15" },
        { "Game/Tuning.json", "\"xMin\": -0.42", "\"xMin\": 0.5", "Game/Tuning.json", "steering: xMin (0.5) must be below xMax (0.42)" },
        { "Game/Tuning.json", "\"oneCardLeftText\": \"LAST CARD!\"", "\"oneCardLeftText\": null", "Game/Tuning.json", "hand.oneCardLeftText: is null" },
        { "Game/Shop.json", "[75,", "[-75,", "Game/Shop.json", "prices[0]: a price must be between 0 and" },
        { "Levels/Main01.json", "\"yellow 4\"", "\"blue +4\"", "Levels/Main01.json", "initialHand[2]: 'blue +4' has no definition" },
        { "Levels/Main01.json", "\"yellow 4\"", "\"red +2\"", "Levels/Main01.json", "initialHand[2]: 'red +2' cannot be held" },
        { "Levels/Main01.json", "\"cards\": [\"red 1\", \"yellow 6\"]", "\"cards\": []", "Levels/Main01.json", "rows[0].cards: a row needs at least one card" },
        { "Levels/Main01.json", "[\"red 6\", \"yellow 8\", \"yellow 4\", \"green 7\", \"green 3\", \"green 5\", \"yellow 0\", \"yellow 7\", \"yellow 3\", \"yellow 0\", \"yellow 8\"]", "[]", "Levels/Main01.json", "initialHand: the hand needs at least one card" },
        { "Levels/Main01.json", "{ \"z\": 17,", "{ \"z\": 17, \"animation\": \"Wobble\",", "Levels/Main01.json", "rows[1].animation: 'Wobble'" },
        { "Levels/Main01.json", "{ \"z\": 24,", "{ \"z\": 240,", "Levels/Main01.json", "rows[2].z" },
        { "Levels/Main01.json", "{ \"z\": 17,", "{ \"z\": 17, \"hint\": \" \",", "Levels/Main01.json", "rows[1].hint: is empty" },
        { "Levels/Main01.json", "{ \"z\": 17,", "{ \"z\": 17, \"hint\": \"xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx\",", "Levels/Main01.json", "rows[1].hint: has 61 characters, more than 60" },
        { "Levels/Tutorial01.json", "{\"card\": \"red 2\", \"x\": 0.3}", "{\"card\": \"red 2\", \"x\": 0.9}", "Levels/Tutorial01.json", "rows[1].cards[0].x" },
        { "Game/Progression.json", "\"cycles\": [\"Cycles/Dawn\", \"Cycles/Lagoon\", \"Cycles/Dusk\", \"Cycles/Frost\", \"Cycles/Ember\", \"Cycles/Aurora\",\n    \"Cycles/Harvest\", \"Cycles/Storm\", \"Cycles/Nebula\"]", "\"cycles\": []", "Game/Progression.json", "cycles: the cycle list is empty" },
        { "Cycles/Dawn.json", "\"sleeve\": 1", "\"sleeve\": 9", "Cycles/Dawn.json", "sleeve: must be a sleeve from 1 to 8, got 9" },
        { "Cycles/Nebula.json", "\"futureReward\": \"reward_crown\",", "", "Cycles/Nebula.json", "futureReward: the cycle needs a reward picture or a sleeve" },
        { "Game/Progression.json", "\"levelsInCycle\": 4", "\"levelsInCycle\": 0", "Game/Progression.json", "levelsInCycle: must be between 1 and 100, got 0" },
        { "Game/Progression.json", "\"Levels/Main32\"", "\"Levels/Main33\"", "Game/Progression.json", "levels[31]: Levels/Main33.json: file not found" },
        { "Defs/DefsFacade.json", "\"card_red_0\", \"canPlaceInHand\": true, \"pickupStrategy\": \"Rules/PickupSame\"", "\"card_red_0\", \"canPlaceInHand\": true",
            "Defs/DefsFacade.json", "cardsRepository.collection[0].pickupStrategy: Red 0 can be touched and not played but has no pickup rule" },
        { "Defs/DefsFacade.json", "\"canPlaceInHand\": true", "\"canPlaceInHand\": false", "Defs/DefsFacade.json", "cardsRepository.collection: no kind can be placed in the hand" },
        { "Defs/DefsFacade.json", "\"Rules/PickFour\"", "\"Rules/PickFive\"", "Defs/DefsFacade.json", "cardsRepository.collection[54].pickupStrategy" },
        { "Rules/PickTwo.json", "\"PickUpNRandomCards\"", "\"PickUpRandomCards\"", "Rules/PickTwo.json", "PickUpRandomCards" },
        // Malformed JSON and unknown names: the reader's own words, with the line and position.
        { "Levels/Main01.json", "\"finishZ\": 182.2,", "\"finishZ\": 182.2", "Levels/Main01.json", "line 6, position 3" },
        { "Levels/Main01.json", "\"finishZ\": 182.2,", "\"finishZ\": 182.2, \"speed\": 3,", "Levels/Main01.json", "speed" },
        { "Levels/Main01.json", "\"type\": \"Main\"", "\"type\": \"Bonus\"", "Levels/Main01.json", "line 3" },
        { "Game/Tuning.json", "\"delayBetweenMultiplePickups\": 0.2", "\"delayBetweenMultiplePickups\": \"soon\"", "Game/Tuning.json", "line 6" },
    };

    /// <summary>
    /// Runs once per entry of Broken. The entry's problem file is given apart from the edited file,
    /// so a case may expect the fault to be reported elsewhere.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenCopy_YieldsAProblemLineNamingTheFileAndThePlace(string file, string find, string replace, string problemFile, string fragment)
    {
        // Stays outside the try block because the cleanup needs the root it returns.
        string root = BrokenCopy(file, find, replace);
        try
        {
            // Check returns its findings as a list instead of throwing, even for malformed JSON,
            // so the cases with broken syntax are tested the same way as the others.
            var problems = GameContent.Check(ContentJson.Open(root));
            var lines = problems.Select(p => p.ToString()).ToList();
            // One matching problem is enough, since a single edit may upset several rules. File
            // and fragment must match on the same problem; a right message under the wrong file
            // does not count.
            Assert.True(problems.Any(p => p.File == problemFile && p.ToString().Contains(fragment, StringComparison.Ordinal)),
                $"no problem in {problemFile} with '{fragment}' among:\n{string.Join("\n", lines)}");
            // lines and problems share their indexes, so IndexOf leads from a line back to its own
            // problem. Each line has to open with that problem's file name and a colon.
            Assert.All(lines, l => Assert.StartsWith(problems[lines.IndexOf(l)].File + ": ", l));
            // Distinct drops repeats, so the two sequences are equal only if no line occurs twice.
            Assert.Equal(lines.Distinct(), lines); // a shared file that is broken is told once
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Load, unlike Check, throws when content is broken, and the exception has to carry the whole
    /// list of problems.
    /// </summary>
    [Fact]
    public void LoadRefusesBrokenContentWithEveryProblem()
    {
        // Two unrelated faults are planted in different files: a value out of range here and
        // cut-off JSON in Main02 below. A loader that stopped at the first fault would report only
        // one of them and fail the test.
        string root = BrokenCopy("Game/Progression.json", "\"levelsInCycle\": 4", "\"levelsInCycle\": 0");
        try
        {
            File.WriteAllText(Path.Combine(root, "Levels", "Main02.json"), "{ \"title\": ");
            // The folder is opened inside the lambda, so an exception raised while opening would
            // also be caught and judged by its type.
            var e = Assert.Throws<ContentCheckException>(() => GameContent.Load(ContentJson.Open(root)));
            Assert.Contains(e.Problems, p => p.File == "Game/Progression.json");
            Assert.Contains(e.Problems, p => p.File == "Levels/Main02.json");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void EveryNamedRowAnimationIsAccepted_AndMovesItsRow()
    {
        foreach (var name in GameTemplates.RowAnimationNames)
        {
            // With two dollar signs only double braces are filled in, so the single braces stay
            // plain JSON. Start is not called, so the row has to move while the start screen is
            // still up.
            var run = new Game.Tests.Cards.LevelRun($$"""
                { "title": "T", "initialHand": ["red 3"], "finishZ": 20, "rows": [{ "z": 10, "animation": "{{name}}", "cards": ["red 5"] }] }
                """);
            var row = run.Row(0).Transform;
            // Taken after the two steps LevelRun makes in its constructor. Position, scale and
            // rotation are held together because an animation may change just one of them.
            var start = (row.LocalPosition, row.LocalScale, row.LocalRotation);
            bool moved = false;
            // Stops at the first step that differs from the starting pose, so an animation that
            // later swings back still passes. One that has not moved after 240 steps fails.
            for (int i = 0; i < 240 && !moved; i++)
            {
                run.G.Step();
                moved = (row.LocalPosition, row.LocalScale, row.LocalRotation) != start;
            }
            Assert.True(moved, $"{name} does not move its row");
        }
    }

    /// <summary>A main level written from its parts, checked alone on the shipped catalogue.</summary>
    private static List<ContentProblem> CheckGenerated(int rows, int cardsPerRow, float rowStep, int hand = 3, float finishZ = 300f, int titleLength = 10)
    {
        GameWorld.ShippedContent();
        // JSON needs a point as the decimal sign. Under a culture that writes 1.5 as "1,5" the
        // generated text would no longer parse as meant.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // The remainder keeps card values within 0 to 9 however many cards are asked for, so
        // 10,000 cards break the count limit and not the card notation. All cards sit at x 0.
        var cards = string.Join(", ", Enumerable.Range(0, cardsPerRow).Select(i => $"{{\"card\": \"blue {i % 10}\", \"x\": 0}}"));
        // Row r stands at z = 1.5 + r * rowStep, so a step of 0 puts all rows at 1.5, and a step
        // of 1 puts the third row at 3.5.
        var json = $$"""
            { "title": "{{new string('T', titleLength)}}", "initialHand": [{{string.Join(", ", Enumerable.Repeat("\"red 3\"", hand))}}],
              "finishZ": {{finishZ.ToString(inv)}},
              "rows": [{{string.Join(",", Enumerable.Range(0, rows).Select(r => $"{{\"z\": {(1.5f + r * rowStep).ToString(inv)}, \"cards\": [{cards}]}}"))}}] }
            """;
        // Uses the options of the shipped content store, so the text is read by the same JSON
        // rules as a level file.
        var file = System.Text.Json.JsonSerializer.Deserialize<LevelFile>(json, GameWorld.ShippedContent().Store.Options)!;
        var problems = new List<ContentProblem>();
        // CheckLevel adds its findings to the list passed in. The name has no extension, while the
        // problem lines show it as "Levels/Generated.json", and no such file needs to exist.
        GameContent.CheckLevel("Levels/Generated", file, GameWorld.ShippedContent().Catalogue, problems);
        return problems;
    }

    /// <summary>
    /// The largest level sits right at the crowding limit: with 6 cards per row, four rows span 3 *
    /// 0.2503 = 0.7509 and hold 24 cards, while a fifth row is 1.0012 away and falls outside. With
    /// a step of 0, five rows put 30 cards on one spot and are refused. The 16,000 rows and the
    /// 10,000 cards on one spot also exceed that crowding limit, yet only the count may be reported
    /// for them.
    /// </summary>
    public static TheoryData<string, int, int, float, int, float, int, string?> AtAndPastTheLimits => new()
    {
        // case, rows, cards per row, row step, hand, finish z, title length, fragment of the refusal (null: accepted)
        { "the largest level", ContentLimits.MaxRows, ContentLimits.MaxCardsPerRow, 0.2503f, ContentLimits.MaxInitialHand, ContentLimits.MaxFinishZ, ContentLimits.MaxTextLength, null },
        { "one row too many", ContentLimits.MaxRows + 1, 1, 1f, 3, 300f, 10, "rows: has 101 rows, more than 100" },
        { "16,000 rows", 16_000, 1, 0.01f, 3, 300f, 10, "rows: has 16000 rows, more than 100" },
        { "one card too many in a row", 1, ContentLimits.MaxCardsPerRow + 1, 1f, 3, 300f, 10, "rows[0].cards: has 7 cards, more than 6" },
        { "10,000 cards on one spot", 1, 10_000, 1f, 3, 300f, 10, "rows[0].cards: has 10000 cards, more than 6" },
        { "rows stacked at one spot", 5, ContentLimits.MaxCardsPerRow, 0f, 3, 300f, 10, "rows[4]: 30 cards lie within 1 of z 1.5, more than 24" },
        { "one card too many in the hand", 1, 1, 1f, ContentLimits.MaxInitialHand + 1, 300f, 10, "initialHand: has 31 cards, more than 30" },
        { "a finish too far", 1, 1, 1f, 3, ContentLimits.MaxFinishZ + 1, 10, "finishZ: must be a distance above 0 and at most 300, got 301" },
        { "a title too long", 1, 1, 1f, 3, 300f, ContentLimits.MaxTextLength + 1, "title: has 61 characters, more than 60" },
    };

    /// <summary>
    /// A refused case must give exactly one problem, so passing one limit must not set off further
    /// complaints. A null fragment means that no problem at all is allowed.
    /// </summary>
    [Theory]
    [MemberData(nameof(AtAndPastTheLimits))]
    public void TheLimitsAcceptTheirLargestLevel_AndRefuseOneStepPast(string name, int rows, int cardsPerRow, float rowStep, int hand, float finishZ,
        int titleLength, string? fragment)
    {
        var problems = CheckGenerated(rows, cardsPerRow, rowStep, hand, finishZ, titleLength);
        var lines = string.Join("\n", problems);
        if (fragment == null) Assert.True(problems.Count == 0, $"{name}: {lines}");
        else Assert.True(problems.Count == 1 && lines.Contains("Levels/Generated.json: " + fragment, StringComparison.Ordinal), $"{name}: {lines}");
    }

    [Fact]
    public void GivenTheDrawableSprites_APictureNotAmongThemIsRefused()
    {
        var shipped = GameWorld.ShippedContent();
        // Gathers every sprite name the shipped catalogue and cycles use. OfType drops the nulls
        // of cycles that lack one of the two rewards, and names compare by exact case.
        var drawable = shipped.Catalogue.CardsRepository.Collection.Select(d => d.SpriteName!)
            .Concat(shipped.Cycles.SelectMany(c => new[] { c.PreviousReward?.Name, c.FutureReward?.Name }).OfType<string>())
            .ToHashSet(StringComparer.Ordinal);
        // BrokenCopy edits one file per copy, so the second fault is written into the same root by
        // hand below.
        string root = BrokenCopy("Defs/DefsFacade.json", "\"card_red_0\"", "\"card_red_00\"");
        try
        {
            // The reward takes the place of the sleeve, so the cycle still has something to give
            // and the unknown picture is its only fault.
            File.WriteAllText(Path.Combine(root, "Cycles", "Dawn.json"),
                File.ReadAllText(Path.Combine(root, "Cycles", "Dawn.json")).Replace("\"sleeve\": 1", "\"futureReward\": \"reward_sword\"", StringComparison.Ordinal));
            // Shows that the set covers the shipped content, so the two refusals below come from
            // the edits alone.
            Assert.Empty(GameContent.Check(ContentJson.Open(GameWorld.ContentRoot), drawable));
            // Compares the whole list, so an extra problem fails the test, and so does reporting
            // the cycle before the card definitions.
            Assert.Equal(
                ["Defs/DefsFacade.json: cardsRepository.collection[0].sprite: 'card_red_00' is not a picture the game can draw",
                 "Cycles/Dawn.json: futureReward: 'reward_sword' is not a picture the game can draw"],
                GameContent.Check(ContentJson.Open(root), drawable).Select(p => p.ToString()));
            Assert.Empty(GameContent.Check(ContentJson.Open(root))); // without the list, any name will do
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
