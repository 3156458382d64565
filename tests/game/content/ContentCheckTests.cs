/*
 * Runs the game's content checker over the shipped content and over deliberately damaged copies of
 * it. Damage is made by BrokenCopy, which clones the content tree into a temporary folder and
 * swaps one piece of text, so the shipped files stay untouched. The table of cases feeds a theory
 * that runs GameContent.Check and looks for a problem line with the right file and place. A
 * further test shows that GameContent.Load throws on such content, and the last one plays a small
 * level per named row animation. The caller of BrokenCopy owns the folder and deletes it in a
 * finally block.
 */
using Game.Scripts.Core;
using Game.Tests.Support;
using Platform.Content;

namespace Game.Tests.Content;

public class ContentCheckTests
{
    [Fact]
    public void TheShippedContentPasses()
    {
        // Check returns its findings as a list and does not throw for them, so the assertion can
        // print every problem when the shipped content fails.
        var problems = GameContent.Check(new ContentStore(GameWorld.ContentRoot));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>A copy of the shipped content with one file edited.</summary>
    private static string BrokenCopy(string file, string find, string replace)
    {
        // The fresh GUID gives each call its own folder, so cases can neither see each other's
        // edits nor collide on File.Copy, which refuses to overwrite an existing file.
        string root = Path.Combine(Path.GetTempPath(), "deckdrift-content-" + Guid.NewGuid().ToString("N"));
        foreach (var source in Directory.EnumerateFiles(GameWorld.ContentRoot, "*", SearchOption.AllDirectories))
        {
            // The relative path is kept because content files refer to one another by paths such
            // as Levels/Main12, which must still resolve under the new root.
            var target = Path.Combine(root, Path.GetRelativePath(GameWorld.ContentRoot, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        var path = Path.Combine(root, file);
        var text = File.ReadAllText(path);
        // Replace does nothing when the text is absent, and the case would then test undamaged
        // content. Failing here tells whoever edits a shipped file that a row in the table has to
        // follow.
        Assert.True(text.Contains(find, StringComparison.Ordinal), $"'{find}' is not in {file}");
        // Every occurrence is replaced, not just the first. The canPlaceInHand case depends on
        // this: turning all matches to false is what leaves no kind that can be placed in the
        // hand.
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
        return root;
    }

    /// <summary>
    /// The search texts are exact excerpts of shipped files, spacing included, and the bracketed
    /// indexes are zero-based places in them. For example, "green 9" is third in the hand of "red
    /// 4", "green 4", "green 9", so its replacement is reported at initialHand[2]. The problem file
    /// has its own column because it can differ from the edited one: pointing Progression.json at
    /// Levels/Main13 is reported against the absent Main13.json.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Broken => new()
    {
        // file, text found, replaced by, problem file, fragment the problem line must hold
        { "Levels/Main01.json", "\"red 1\"", "\"purple 1\"", "Levels/Main01.json", "rows[0].cards[0]: 'purple' is not a colour" },
        { "Levels/Main01.json", "\"yellow 6\"", "\"yellow 11\"", "Levels/Main01.json", "rows[0].cards[1]: 'yellow 11' has no definition" },
        { "Levels/Main01.json", "\"green 9\"", "\"blue +4\"", "Levels/Main01.json", "initialHand[2]: 'blue +4' has no definition" },
        { "Levels/Main01.json", "\"green 9\"", "\"red +2\"", "Levels/Main01.json", "initialHand[2]: 'red +2' cannot be held" },
        { "Levels/Main01.json", "\"cards\": [\"red 1\", \"yellow 6\"]", "\"cards\": []", "Levels/Main01.json", "rows[0].cards: a row needs at least one card" },
        { "Levels/Main01.json", "[\"red 4\", \"green 4\", \"green 9\"]", "[]", "Levels/Main01.json", "initialHand: the hand needs at least one card" },
        { "Levels/Main01.json", "{ \"z\": 17,", "{ \"z\": 17, \"animation\": \"Wobble\",", "Levels/Main01.json", "rows[1].animation: 'Wobble'" },
        { "Levels/Main01.json", "{ \"z\": 24,", "{ \"z\": 60,", "Levels/Main01.json", "rows[2].z" },
        { "Levels/Tutorial01.json", "{\"card\": \"red 2\", \"x\": 0.3}", "{\"card\": \"red 2\", \"x\": 0.9}", "Levels/Tutorial01.json", "rows[1].cards[0].x" },
        { "Game/Progression.json", "\"cycles\": [\"Cycles/Dawn\", \"Cycles/Lagoon\", \"Cycles/Dusk\", \"Cycles/Frost\"]", "\"cycles\": []", "Game/Progression.json", "cycles: the cycle list is empty" },
        { "Game/Progression.json", "\"levelsInCycle\": 4", "\"levelsInCycle\": 0", "Game/Progression.json", "levelsInCycle: must be at least 1" },
        { "Game/Progression.json", "\"Levels/Main12\"", "\"Levels/Main13\"", "Levels/Main13.json", "file not found" },
        { "Defs/DefsFacade.json", "\"card_red_0\", \"canPlaceInHand\": true, \"pickupStrategy\": \"Rules/PickupSame\"", "\"card_red_0\", \"canPlaceInHand\": true",
            "Defs/DefsFacade.json", "cardsRepository.collection[0].pickupStrategy: Red 0 can be touched and not played but has no pickup rule" },
        { "Defs/DefsFacade.json", "\"canPlaceInHand\": true", "\"canPlaceInHand\": false", "Defs/DefsFacade.json", "cardsRepository.collection: no kind can be placed in the hand" },
        { "Defs/DefsFacade.json", "\"Rules/PickFour\"", "\"Rules/PickFive\"", "Defs/DefsFacade.json", "cardsRepository.collection[54].pickupStrategy" },
        { "Rules/PickTwo.json", "\"PickUpNRandomCards\"", "\"PickUpRandomCards\"", "Rules/PickTwo.json", "PickUpRandomCards" },
        // Malformed JSON and unknown names: the reader's own words, with the line and position.
        { "Levels/Main01.json", "\"finishZ\": 44,", "\"finishZ\": 44", "Levels/Main01.json", "line 6, position 3" },
        { "Levels/Main01.json", "\"finishZ\": 44,", "\"finishZ\": 44, \"speed\": 3,", "Levels/Main01.json", "speed" },
        { "Levels/Main01.json", "\"type\": \"Main\"", "\"type\": \"Bonus\"", "Levels/Main01.json", "line 3" },
        { "Game/Tuning.json", "\"delayBetweenMultiplePickups\": 0.2", "\"delayBetweenMultiplePickups\": \"soon\"", "Game/Tuning.json", "line 6" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenCopy_YieldsAProblemLineNamingTheFileAndThePlace(string file, string find, string replace, string problemFile, string fragment)
    {
        string root = BrokenCopy(file, find, replace);
        try
        {
            var problems = GameContent.Check(new ContentStore(root));
            var lines = problems.Select(p => p.ToString()).ToList();
            // One match is enough, because a single edit may lead to several problems. The file is
            // compared exactly and the text only by fragment, so the rest of the wording can
            // change freely.
            Assert.True(problems.Any(p => p.File == problemFile && p.ToString().Contains(fragment, StringComparison.Ordinal)),
                $"no problem in {problemFile} with '{fragment}' among:\n{string.Join("\n", lines)}");
            // IndexOf finds the first equal line, so each line is paired with a problem that
            // prints the same text, and must open with that problem's own file name.
            Assert.All(lines, l => Assert.StartsWith(problems[lines.IndexOf(l)].File + ": ", l));
            Assert.Equal(lines.Distinct(), lines); // a shared file that is broken is told once
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void LoadRefusesBrokenContentWithEveryProblem()
    {
        string root = BrokenCopy("Game/Progression.json", "\"levelsInCycle\": 4", "\"levelsInCycle\": 0");
        try
        {
            // A second, unrelated fault: JSON cut off in the middle. Expecting both files in one
            // exception proves that the check carries on past the first problem it meets.
            File.WriteAllText(Path.Combine(root, "Levels", "Main02.json"), "{ \"title\": ");
            var e = Assert.Throws<ContentCheckException>(() => GameContent.Load(new ContentStore(root)));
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
            // With two dollar signs only the doubled braces interpolate, so the single braces stay
            // plain JSON.
            var run = new Game.Tests.Cards.LevelRun($$"""
                { "title": "T", "initialHand": ["red 3"], "finishZ": 20, "rows": [{ "z": 10, "animation": "{{name}}", "cards": ["red 5"] }] }
                """);
            var row = run.Row(0).Transform;
            // The tuple comparison is by component, so a change in position, scale or rotation
            // alone counts as movement.
            var start = (row.LocalPosition, row.LocalScale, row.LocalRotation);
            bool moved = false;
            // The loop ends at the first change; an animation that has not moved its row within
            // 240 steps fails by name.
            for (int i = 0; i < 240 && !moved; i++)
            {
                run.G.Step();
                moved = (row.LocalPosition, row.LocalScale, row.LocalRotation) != start;
            }
            Assert.True(moved, $"{name} does not move its row");
        }
    }
}
