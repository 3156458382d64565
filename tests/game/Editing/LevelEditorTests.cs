/*
 * Tests the level editor from its text format up to play-testing an edited level. Edits are
 * functions from one immutable document to the next, run through Do, which records them for undo;
 * the tests then compare the text the editor would save. Other tests cover snapping to the grid,
 * the problems the content check reports, saving, refusal of unreadable files, and the shortened
 * level built for a play test from a chosen row. Whatever writes to disk works in a temporary
 * folder that the test deletes, never in the shipped content.
 */
using Game.Scripts.Core;
using Game.Scripts.Editing;
using Game.Scripts.Gameplay.Cards;
using Game.Tests.Support;
using Platform.Content;

namespace Game.Tests.Editing;

public class LevelEditorTests
{
    /// <summary>
    /// The rows differ on purpose: row 0 has plain cards that take the default spread, row 1 has
    /// explicit places and a hint, and row 2 is last, so its line ends without a comma. There is a
    /// trackLength but no speed, which is why setting the speed adds a line and removes none.
    /// </summary>
    private const string Small = """
        {
          "title": "Small",
          "type": "Main",
          "initialHand": ["red 3", "blue 3"],
          "finishZ": 40,
          "trackLength": 46,
          "rows": [
            { "z": 10, "cards": ["red 7", "blue 2"] },
            { "z": 20, "cards": [{"card": "green 3", "x": -0.2}, {"card": "red 9", "x": 0.2}], "hint": "Play a 3" },
            { "z": 30, "cards": [{"card": "blue 5", "x": 0}] }
          ]
        }

        """;

    /// <summary>
    /// The document is parsed from a string and no level file is read. The path still matters,
    /// because problems are reported under it as Levels/Test.json.
    /// </summary>
    private static LevelEditor Editor(string json = Small) => new(GameWorld.ShippedContent(), "Levels/Test", LevelJson.Parse(json));

    /// <summary>The lines of <paramref name="after"/> that <paramref name="before"/> does not have, and how many of its own it lost.</summary>
    private static (string[] Added, int Removed) Changed(string before, string after) =>
        (after.Split('\n').Except(before.Split('\n')).ToArray(), before.Split('\n').Except(after.Split('\n')).Count());

    [Fact]
    public void SavingAnUnchangedShippedLevelWritesTheSameBytes()
    {
        // Names are collected rather than asserted one at a time, so a failure lists each file
        // that differs.
        var differ = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(GameWorld.ContentRoot, "Levels"), "*.json").Order())
        {
            string name = "Levels/" + Path.GetFileNameWithoutExtension(file);
            var level = LevelJson.Load(GameWorld.ContentRoot, name);
            if (LevelJson.Write(level) != File.ReadAllText(file)) differ.Add(name);
        }
        Assert.Empty(differ);
        // Without this count an empty or wrong folder would leave the list empty and the test
        // would pass having compared nothing.
        Assert.True(Directory.GetFiles(Path.Combine(GameWorld.ContentRoot, "Levels"), "*.json").Length >= 30);
    }

    [Fact]
    public void ALevelTheGeneratorWroteSavesBackAsItWasWithEveryOptionalField()
    {
        var full = LevelJson.Parse("""
            { "title": "All of it", "type": "Main", "initialHand": ["red 3"], "speed": 1.1, "trackWidth": 0.9, "playerStartZ": 2,
              "finishZ": 40, "trackLength": 46, "rows": [
                { "z": 10, "cards": [{"card": "red 1", "x": -0.2, "slide": {"amplitude": 0.1, "period": 3, "phase": 0.5}}, "blue 2"],
                  "slide": {"amplitude": 0.05, "period": 4, "phase": 0}, "reveal": 5, "appear": 8, "hint": "Say \"this\"", "animation": "Bob" } ] }
            """);
        // The expected text comes from the tool's writer, not from the literal above, so the
        // literal's own spacing doesn't matter. The test holds two separate writers to the same
        // output; a change of format in one must be made in the other.
        string generated = Game.Scripts.Tools.LevelText.Write(full.ToFile());
        Assert.Equal(generated, LevelJson.Write(LevelJson.Parse(generated)));
    }

    /// <summary>
    /// Each case gives a label, the edit, the exact lines that appear and the number of old lines
    /// that go. Moving a card to another row changes both rows' lines, hence two added and two
    /// removed, and the emptied row stays with an empty card list. Adding a card to row 0 replaces
    /// its default spread with written places: two cards spread to -0.2 and 0.2, and the new one
    /// keeps its 0.45. Expected lines include the indent and the comma, so they depend on the row's
    /// position in the file.
    /// </summary>
    public static TheoryData<string, Func<LevelDocument, Edited>, string[], int> EditCases => new()
    {
        // Each edit changes only the lines it is about; a default-spread row that changes gets its cards' places.
        { "add row", l => LevelEdits.AddRow(l, 25f, [new EditCard("yellow 1", 0f)]), ["    { \"z\": 25, \"cards\": [{\"card\": \"yellow 1\", \"x\": 0}] },"], 0 },
        { "move row", l => LevelEdits.MoveRow(l, 2, 32.5f), ["    { \"z\": 32.5, \"cards\": [{\"card\": \"blue 5\", \"x\": 0}] }"], 1 },
        { "copy row", l => LevelEdits.CopyRow(l, 1, 25f), ["    { \"z\": 25, \"cards\": [{\"card\": \"green 3\", \"x\": -0.2}, {\"card\": \"red 9\", \"x\": 0.2}], \"hint\": \"Play a 3\" },"], 0 },
        { "delete row", l => LevelEdits.DeleteRow(l, 1), [], 1 },
        { "move card", l => LevelEdits.MoveCard(l, 1, 0, 1, -0.45f), ["    { \"z\": 20, \"cards\": [{\"card\": \"green 3\", \"x\": -0.45}, {\"card\": \"red 9\", \"x\": 0.2}], \"hint\": \"Play a 3\" },"], 1 },
        { "card to another row", l => LevelEdits.MoveCard(l, 2, 0, 1, 0.45f),
            ["    { \"z\": 20, \"cards\": [{\"card\": \"green 3\", \"x\": -0.2}, {\"card\": \"red 9\", \"x\": 0.2}, {\"card\": \"blue 5\", \"x\": 0.45}], \"hint\": \"Play a 3\" },", "    { \"z\": 30, \"cards\": [] }"], 2 },
        { "add card to a spread row", l => LevelEdits.AddCard(l, 0, new EditCard("green 1", 0.45f)),
            ["    { \"z\": 10, \"cards\": [{\"card\": \"red 7\", \"x\": -0.2}, {\"card\": \"blue 2\", \"x\": 0.2}, {\"card\": \"green 1\", \"x\": 0.45}] },"], 1 },
        { "delete card", l => LevelEdits.DeleteCard(l, 1, 1), ["    { \"z\": 20, \"cards\": [{\"card\": \"green 3\", \"x\": -0.2}], \"hint\": \"Play a 3\" },"], 1 },
        { "recolour card", l => LevelEdits.SetCard(l, 0, 1, "black +4"), ["    { \"z\": 10, \"cards\": [\"red 7\", \"black +4\"] },"], 1 },
        { "hint", l => LevelEdits.SetRow(l, 2, r => r with { Hint = "Say \"hi\"" }), ["    { \"z\": 30, \"cards\": [{\"card\": \"blue 5\", \"x\": 0}], \"hint\": \"Say \\\"hi\\\"\" }"], 1 },
        { "reveal and slide", l => LevelEdits.SetRow(l, 2, r => r with { Reveal = 5f, Slide = new EditSlide(0.2f, 3f, 0.25f) }),
            ["    { \"z\": 30, \"cards\": [{\"card\": \"blue 5\", \"x\": 0}], \"slide\": {\"amplitude\": 0.2, \"period\": 3, \"phase\": 0.25}, \"reveal\": 5 }"], 1 },
        { "hand card", l => LevelEdits.AddHandCard(l, 1, "green 8"), ["  \"initialHand\": [\"red 3\", \"blue 3\", \"green 8\"],"], 1 },
        { "finish", l => new(l with { FinishZ = 45.5f }, Selection.None), ["  \"finishZ\": 45.5,"], 1 },
        { "speed", l => new(l with { Speed = 1.2f }, Selection.None), ["  \"speed\": 1.2,"], 0 },
    };

    [Theory]
    [MemberData(nameof(EditCases))]
    public void EachEditChangesItsOwnLinesAndUndoAndRedoGoBackAndForth(string label, Func<LevelDocument, Edited> edit, string[] added, int removed)
    {
        var editor = Editor();
        string original = editor.Text;
        editor.Do(label, edit);
        string after = editor.Text;
        // The comparison takes the lines as sets, so it shows new and lost lines but not a mere
        // change in their order.
        var changed = Changed(original, after);
        Assert.Equal(added, changed.Added);
        Assert.Equal(removed, changed.Removed);
        // The saved text reads back as the same level.
        Assert.Equal(after, LevelJson.Write(LevelJson.Parse(after)));

        Assert.True(editor.Undo());
        Assert.Equal(original, editor.Text);
        // Undoing to the loaded state clears the unsaved flag, even though the edit can still be
        // redone.
        Assert.False(editor.Unsaved);
        Assert.True(editor.Redo());
        Assert.Equal(after, editor.Text);
        // The edit, the undo and the redo each raise the version, so an undo does not count it
        // back down.
        Assert.Equal(3, editor.Version);
    }

    [Fact]
    public void UndoHasNoLimitAndANewEditDropsWhatWasUndone()
    {
        var editor = Editor();
        string original = editor.Text;
        // The z values run from 30.0 to 31.9, which keeps the row between row 1 at 20 and the
        // finish at 40. The first move puts the row where it already is and still counts as an
        // edit, as the 500 redo steps below show.
        for (int i = 0; i < 500; i++) editor.Do("move", l => LevelEdits.MoveRow(l, 2, 30f + (i % 20) / 10f));
        // Undo returns false once the history is empty, which ends the loop.
        while (editor.Undo()) { }
        Assert.Equal(original, editor.Text);
        Assert.Equal(500, editor.History.RedoCount);

        editor.Redo();
        // After one redo there is 1 step to undo and 499 to redo. This new edit drops those 499
        // and makes the undo count 2.
        editor.Do("delete", l => LevelEdits.DeleteRow(l, 0));
        Assert.False(editor.Redo());
        Assert.Equal(2, editor.History.UndoCount);

        // Undo brings back the selection the edit started from.
        editor = Editor();
        editor.Selection = Selection.OfCard(1, 1);
        editor.Do("delete row", l => LevelEdits.DeleteRow(l, 1));
        // Index 1 now holds what was row 2, so the selection stays at the same place in the list
        // and not on the deleted card.
        Assert.Equal(Selection.OfRow(1), editor.Selection);
        editor.Undo();
        Assert.Equal(Selection.OfCard(1, 1), editor.Selection);
    }

    /// <summary>
    /// The cases fit lanes 0.05 apart: 0.223 is 0.023 from 0.2 but 0.027 from 0.25, so it goes to
    /// 0.2. Values beyond half the track width come back to its edge on either side.
    /// </summary>
    [Theory]
    [InlineData(0.223f, 0.6f, 0.2f)]
    [InlineData(0.44f, 0.6f, 0.45f)]
    [InlineData(-0.7f, 0.6f, -0.6f)]
    [InlineData(0.5f, 0.45f, 0.45f)] // a narrow track: the outermost lane on the grid
    [InlineData(-0.024f, 0.6f, 0f)]
    public void CardsSnapToTheLaneGridOnTheTrack(float x, float halfWidth, float expected) =>
        Assert.Equal(expected, new Snapping().X(x, halfWidth));

    /// <summary>
    /// The cases fit a spacing of 0.5, with 17.25 as the turning point between 17 and 17.5. At the
    /// limits the result moves inward to the next grid place: a minimum of 1.01 gives 1.5, not 1,
    /// and a maximum of 99.9 gives 99.5, not 100.
    /// </summary>
    [Theory]
    [InlineData(17.2f, 0f, 100f, 17f)]
    [InlineData(17.3f, 0f, 100f, 17.5f)]
    [InlineData(0.2f, 1.01f, 100f, 1.5f)] // never before the run-up
    [InlineData(120f, 0f, 99.9f, 99.5f)]  // never past the finish
    public void RowsSnapToTheRowSpacing(float z, float min, float max, float expected) =>
        Assert.Equal(expected, new Snapping().Z(z, min, max));

    [Fact]
    public void SnappedValuesAreWrittenAsShortDecimals()
    {
        // The fine grid keeps two decimals across the track and one along it here: -0.33333
        // becomes -0.33 and 20.26 becomes 20.3. The text must show just those digits, without the
        // tail a float can pick up in arithmetic.
        var snap = new Snapping().Fine;
        var editor = Editor();
        editor.Do("move", l => LevelEdits.MoveCard(l, 1, 0, 1, snap.X(-0.33333f, 0.6f)));
        editor.Do("row", l => LevelEdits.MoveRow(l, 1, snap.Z(20.26f, 1f, 39f)));
        Assert.Contains("{ \"z\": 20.3, \"cards\": [{\"card\": \"green 3\", \"x\": -0.33}", editor.Text);
    }

    [Fact]
    public void TheChecksProblemsArePlacedOnWhatTheyAreAboutAndGoWhenFixed()
    {
        var editor = Editor();
        Assert.Empty(editor.Problems);
        // Checked holds a level only while the check finds no problems; it turns null below once
        // there are some.
        Assert.NotNull(editor.Checked);

        // The three edits touch different rows, so each problem can be tied to its own card or
        // row: a card off the track in row 1, an unknown value in row 0, and a finish at 25 that
        // leaves row 2, at z 30, behind it.
        editor.Do("off track", l => LevelEdits.MoveCard(l, 1, 1, 1, 0.9f));
        editor.Do("bad card", l => LevelEdits.SetCard(l, 0, 0, "red 10"));
        editor.Do("finish", l => new(l with { FinishZ = 25f }, Selection.None));
        var problems = editor.Problems;
        Assert.Contains(problems, p => p.IsAboutCard(1, 1) && p.Field == "x");
        Assert.Contains(problems, p => p.IsAboutCard(0, 0) && p.Text.Contains("'10' is not a card value", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.IsAboutRow(2) && p.Field == "z"); // the last row now lies past the finish
        Assert.Null(editor.Checked);
        // The same lines as the content check of the whole folder would print.
        Assert.All(problems, p => Assert.Equal("Levels/Test.json", p.Problem.File));

        // One undo for each of the three edits; the problems have to follow the document back
        // without a separate call to check it.
        editor.Undo();
        editor.Undo();
        editor.Undo();
        Assert.Empty(editor.Problems);
    }

    [Fact]
    public void SaveIsRefusedWhileTheCheckFindsProblemsAndWritesTheWholeFileWhenItPasses()
    {
        // This test really saves, so it works on a full copy of the content. The copy also lets
        // the whole folder be checked after the save.
        string root = CopyOfContent();
        try
        {
            var content = GameWorld.ShippedContent();
            var (store, loaded) = (ContentJson.Open(root), content);
            var shipped = new LoadedContent
            {
                Store = store, Catalogue = loaded.Catalogue, PlayRule = loaded.PlayRule, Progression = loaded.Progression,
                Tutorials = loaded.Tutorials, Levels = loaded.Levels, Cycles = loaded.Cycles, Tuning = loaded.Tuning, Shop = loaded.Shop, Strings = loaded.Strings,
            };
            var editor = LevelEditor.Open(shipped, "Levels/Main05");
            string path = Path.Combine(root, "Levels", "Main05.json");
            string before = File.ReadAllText(path);

            editor.Do("bad", l => LevelEdits.SetCard(l, 0, 0, "purple 3"));
            // Save reports a refusal in its return value instead of throwing, so a caller has to
            // read the text to learn whether the file was written.
            Assert.StartsWith("not saved: 1 problem, the first: rows[0].cards[0]: 'purple' is not a colour", editor.Save());
            Assert.Equal(before, File.ReadAllText(path));

            // The good edit must change the card, whatever the season's generator put there.
            var first = content.Levels.Single(l => l.ResourcePath == "Levels/Main05").Rows[0].Cards[0].Card;
            string good = first is { Color: CardColor.Green, Value: 3 } ? "green 4" : "green 3";
            // The bad edit needs no undo: this one sets the same card again, which removes the
            // only problem.
            editor.Do("good", l => LevelEdits.SetCard(l, 0, 0, good));
            Assert.Equal("saved Levels/Main05", editor.Save());
            Assert.False(editor.Unsaved);
            string after = File.ReadAllText(path);
            // Only the line of the row that holds the card may differ from the file as it was.
            Assert.Equal(1, Changed(before, after).Removed);
            // The folder is opened afresh, so this checks what reached the disk and not what the
            // editor holds in memory.
            Assert.Empty(GameContent.Check(ContentJson.Open(root)));
            Assert.Empty(Directory.GetFiles(Path.Combine(root, "Levels"), "*.tmp"));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// Each case pairs a file's text with words its error must contain: broken syntax names the
    /// file and a line, a null names its index, and an unknown field names itself.
    /// </summary>
    [Theory]
    [InlineData("{ \"title\": \"x\", \"rows\": [ { \"z\": 10, } ", "Levels/Bad.json: line")]
    [InlineData("{ \"rows\": [ null ], \"finishZ\": 20 }", "rows[0] is null")]
    [InlineData("{ \"rows\": [ { \"z\": 10, \"cards\": [ null ] } ] }", "rows[0].cards[0] is null")]
    [InlineData("{ \"colour\": 3 }", "colour")]
    [InlineData("", "the file is empty")]
    public void AFileTheEditorCannotShowIsRefusedWithWordsThatSayWhereNotACrash(string text, string words)
    {
        string root = Path.Combine(Path.GetTempPath(), "edit-bad-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        try
        {
            File.WriteAllText(Path.Combine(root, "Levels", "Bad.json"), text);
            var e = Assert.Throws<ContentException>(() => LevelJson.Load(root, "Levels/Bad"));
            Assert.Contains(words, e.Message, StringComparison.Ordinal);
            // A missing file and a name that climbs out of the content folder raise the same
            // exception type as bad text, so a caller has one type to handle.
            Assert.Throws<ContentException>(() => LevelJson.Load(root, "Levels/Missing"));
            Assert.Throws<ContentException>(() => LevelJson.Load(root, "../outside"));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void APlayTestFromARowStartsBeforeItWithTheRowsFromThereOnAndPassesTheCheck()
    {
        var level = LevelJson.Load(GameWorld.ContentRoot, "Levels/Main05");
        var content = GameWorld.ShippedContent();
        // The first, an inner and the last row cover keeping the whole list, cutting it, and
        // leaving a single row.
        foreach (int row in new[] { 0, 7, level.RowCount - 1 })
        {
            var from = EditedContent.FromRow(level, row);
            Assert.Equal(level.Rows![row].Z, from.Rows![0].Z);
            Assert.Equal(level.RowCount - row, from.RowCount);
            // The start has to move along with the cut, with more than the minimum run-up before
            // the first row kept, or the check below would find a problem.
            Assert.True(from.PlayerStartZ < from.Rows[0].Z - ContentLimits.MinRunUp);
            var problems = new List<ContentProblem>();
            var loaded = EditedContent.Check(content, "Levels/Main05", from, problems);
            Assert.Empty(problems);
            var (edited, index) = EditedContent.With(content, loaded!);
            // The index counts the tutorials first and the main levels after them, so the number
            // of tutorials is taken off to look in Levels.
            Assert.Same(loaded, edited.Levels[index - edited.Tutorials.Count]);
            Assert.Equal(content.Tutorials.Count + 4, index); // Main05 is the fifth main level
        }
        // With no row chosen the same document object comes back, not a rebuilt one.
        Assert.Same(level, EditedContent.FromRow(level, null));
    }

    // Along the track: A 10, B 20, C 30, D 40, E 50; the file lists C before B. The hand is red 3, blue 3, green 5.
    // A plays red 3; B is a dodge row for blue 3 (a +2 of its colour is never playable), though met after C (the file's
    // order) its green 9 would take green 5; C plays blue 3 on its value; D plays green 5, the last card; E is a spare
    // row a clean run never reaches.
    private const string Dodgy = """
        { "title": "Dodgy", "type": "Main", "initialHand": ["red 3", "blue 3", "green 5"], "finishZ": 55, "rows": [
          { "z": 10, "cards": ["red 7", "blue 2"] },
          { "z": 30, "cards": [{"card": "green 3", "x": 0}] },
          { "z": 20, "cards": [{"card": "yellow 1", "x": -0.2}, {"card": "blue +2", "x": 0.2}, {"card": "green 9", "x": 0.45}] },
          { "z": 40, "cards": ["green 8", "red 5"] },
          { "z": 50, "cards": [{"card": "blue 1", "x": 0}] } ] }
        """;

    /// <summary>
    /// Each case gives the row's index in the file, the hand expected there, and the cards played
    /// and rows dodged on the way. For row 3, at z 40, red 3 goes on A, B is dodged and blue 3 goes
    /// on C: 2 played, 1 dodged, green 5 left.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "red 3", "blue 3", "green 5" }, 0, 0)]
    [InlineData(2, new[] { "blue 3", "green 5" }, 1, 0)] // B: after A
    [InlineData(1, new[] { "blue 3", "green 5" }, 1, 1)] // C: B was slipped past, the hand as it was
    [InlineData(3, new[] { "green 5" }, 2, 1)]
    public void APlayTestFromARowStartsWithTheHandACleanRunHoldsThere(int row, string[] hand, int played, int dodged)
    {
        var level = LevelJson.Parse(Dodgy);
        var content = GameWorld.ShippedContent();
        var (from, clean) = EditedContent.PlayTest(content, level, row);
        Assert.Equal(hand, from!.InitialHand);
        Assert.Equal((played, dodged), (clean!.Played, clean.Dodged));
        // The rows from it on along the track, and none before it.
        float z = level.Rows![row].Z;
        // Rows are chosen by z but keep the file's order. From row 2, at z 20, A alone drops out
        // and C still comes before B; from row 1, at z 30, both A and B go.
        Assert.Equal(level.Rows.Where(r => r.Z >= z), from.Rows!);

        // The game plays it with that hand: its world's hand holds those cards, the first on top.
        var problems = new List<ContentProblem>();
        var loaded = EditedContent.Check(content, "Levels/Test", from, problems);
        Assert.Empty(problems);
        var (edited, index) = EditedContent.With(content, loaded!);
        // The index that With returned tells the world which level to try, so the hand read below
        // comes from the edited level.
        var world = new GameWorld(edited, levelToTry: index);
        world.Step(2);
        var inWorld = world.World.FindObjectsOfType<Hand>().Single();
        Assert.Equal(hand.Length, inWorld.CardsAmount.Value);
        Assert.True(CardNotation.TryParse(hand[0], out var top, out _));
        Assert.Equal((top.Color, top.Value), (inWorld.CardOnTop.Value!.Color, inWorld.CardOnTop.Value.Value));
    }

    [Fact]
    public void APlayTestPastTheCleanRunsLastCardIsRefusedInWordsAndOneFromTheStartIsTheLevelItself()
    {
        var level = LevelJson.Parse(Dodgy);
        var content = GameWorld.ShippedContent();
        // Row 4 is E, at z 50. The three cards go on A, C and D, so the hand is empty at D, index
        // 3 in the file, and no level can be built for a start at E.
        var (from, clean) = EditedContent.PlayTest(content, level, 4);
        Assert.Null(from);
        Assert.Empty(clean!.Cards);
        Assert.Equal(3, clean.EmptiedAtRow);
        Assert.Equal("a clean run has won at row 3, with its last card", clean.Describe(3));

        // F6: the level as it is, whole hand and every row, so the game's own play of it is unchanged.
        var (whole, none) = EditedContent.PlayTest(content, level, null);
        Assert.Same(level, whole);
        Assert.Null(none);
    }

    private static string CopyOfContent()
    {
        // A fresh name for each call keeps copies apart. The caller has to delete the folder.
        string root = Path.Combine(Path.GetTempPath(), "edit-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(GameWorld.ContentRoot, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(root, Path.GetRelativePath(GameWorld.ContentRoot, file));
            // Copying a file does not create its folder, so that comes first; for a folder that
            // already exists the call does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return root;
    }
}
