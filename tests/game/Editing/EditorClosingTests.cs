/*
 * Drives the question a level editor asks when its window is closed with unsaved work. Each test
 * opens an editor on a small level in its own temporary folder, makes an edit, then calls Request
 * and, if that returns false, Answer. Results are read from three places: the state of the closing
 * object, the editor's text and unsaved flag, and the file on disk. A refused save, whether the
 * content check or the disk refuses it, has to leave the window open and the edit in memory.
 */
using Game.Scripts.Core;
using Game.Scripts.Editing;
using Game.Tests.Support;

namespace Game.Tests.Editing;

public class EditorClosingTests
{
    private const string Small = """
        {
          "title": "Small",
          "type": "Main",
          "initialHand": ["red 3", "blue 3"],
          "finishZ": 40,
          "rows": [
            { "z": 10, "cards": ["red 7", "blue 2"] },
            { "z": 30, "cards": [{"card": "blue 5", "x": 0}] }
          ]
        }

        """;

    /// <summary>An editor on <c>Levels/Test</c> of a folder of its own, so a save lands in a file the test reads.</summary>
    private static (LevelEditor Editor, string File, string Root) Open()
    {
        // The caller owns this folder: each test deletes the returned root in a finally block, so
        // a failed assertion leaves nothing behind.
        string root = Directory.CreateTempSubdirectory("deckdrift-close-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        string file = Path.Combine(root, "Levels", "Test.json");
        File.WriteAllText(file, Small);
        var shipped = GameWorld.ShippedContent();
        // Only Store points at the temporary folder. The catalogue, play rule, tuning and the rest
        // are the shipped ones, so an edit is checked against the real card colours while its save
        // goes to the test's file.
        var content = new LoadedContent
        {
            Store = ContentJson.Open(root), Catalogue = shipped.Catalogue, PlayRule = shipped.PlayRule, Progression = shipped.Progression,
            Tutorials = shipped.Tutorials, Levels = shipped.Levels, Cycles = shipped.Cycles, Tuning = shipped.Tuning, Shop = shipped.Shop, Strings = shipped.Strings,
        };
        return (LevelEditor.Open(content, "Levels/Test"), file, root);
    }

    [Fact]
    public void WithNothingUnsavedTheWindowClosesAtOnceEvenAfterAnEditUndone()
    {
        var (editor, _, root) = Open();
        try
        {
            // Row 1 goes from z 30 to 31 and back, so the history has been used but the text is
            // again what the file holds.
            editor.Do("move", l => LevelEdits.MoveRow(l, 1, 31f));
            editor.Undo();
            var closing = new EditorClosing();
            Assert.True(closing.Request(editor));
            Assert.False(closing.Asking);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Theory]
    // good edit: the card stays a card; bad: a colour the catalogue does not have, which the check refuses
    [InlineData("good", CloseChoice.Save, true, true)]
    [InlineData("good", CloseChoice.Discard, true, false)]
    [InlineData("good", CloseChoice.Cancel, false, false)]
    [InlineData("bad", CloseChoice.Save, false, false)]
    [InlineData("bad", CloseChoice.Discard, true, false)]
    public void AnUnsavedCloseAsksAndOnlyTheAnswerDecides(string edit, CloseChoice choice, bool closes, bool written)
    {
        var (editor, file, root) = Open();
        try
        {
            // The edited card is the blue 5 at rows[1].cards[0], the place the refusal text below
            // names.
            editor.Do("card", l => LevelEdits.SetCard(l, 1, 0, edit == "good" ? "green 5" : "purple 5"));
            string edited = editor.Text;
            var closing = new EditorClosing();

            Assert.False(closing.Request(editor));
            Assert.True(closing.Asking);
            // A second close while the question is up (a double click, Alt+F4 again) drops nothing.
            Assert.False(closing.Request(editor));
            Assert.True(closing.Asking);
            Assert.Equal(edited, editor.Text);

            Assert.Equal(closes, closing.Answer(editor, choice));
            Assert.Equal(closes, closing.Closed);
            // Comparing the whole text shows that a refused, discarded or cancelled close left the
            // file untouched, and that a good save wrote exactly what the editor held.
            Assert.Equal(written ? edited : Small, File.ReadAllText(file));
            if (!closes)
            {
                // The work is still there, unsaved, whatever kept the window open.
                Assert.Equal(edited, editor.Text);
                Assert.True(editor.Unsaved);
            }
            if (choice == CloseChoice.Cancel)
            {
                Assert.False(closing.Asking);
                Assert.False(closing.Request(editor)); // the next close asks again
                Assert.True(closing.Asking);
            }
            if (edit == "bad" && choice == CloseChoice.Save)
            {
                // A refused save leaves the question up with its reason, whereas Cancel takes it
                // down; the user can still discard or cancel without closing the window again.
                Assert.True(closing.Asking);
                Assert.StartsWith("not saved: 1 problem, the first: rows[1].cards[0]: 'purple' is not a colour", closing.Refusal);
            }
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void ASaveThatCannotBeWrittenKeepsTheWindowOpenWithTheReason()
    {
        var (editor, file, root) = Open();
        try
        {
            editor.Do("card", l => LevelEdits.SetCard(l, 1, 0, "green 5"));
            // A folder where the level's file was: the durable writer refuses to put a file over it.
            File.Delete(file);
            // "green 5" passes the content check, so the refusal can only come from the write
            // itself.
            Directory.CreateDirectory(file);
            var closing = new EditorClosing();
            // Answer settles a question that Request has raised, so Request has to come first.
            closing.Request(editor);
            Assert.False(closing.Answer(editor, CloseChoice.Save));
            Assert.True(closing.Asking);
            Assert.StartsWith("not saved: ", closing.Refusal);
            Assert.True(editor.Unsaved);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
