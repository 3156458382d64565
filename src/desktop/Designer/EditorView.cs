/*
 * Draws the level editor's window with raylib and turns keys and mouse into edits of the level.
 * The window's loop calls Frame, which gathers the pressed keys, handles input (just the close
 * question while it is up, else typing or shortcuts and then the mouse) and draws the result.
 * Drawing also records the clickable boxes with their actions, so a click is tested against the
 * boxes of the frame drawn before it. Edits are functions from a LevelDocument to an Edited handed
 * to LevelEditor.Do, while scroll, zoom, drag, typed text, clipboard and menu are kept here.
 * EditBalance supplies loss and win figures, which are used while the version it measures is the
 * editor's.
 */
using System.Globalization;
using System.Numerics;
using Game.Scripts.Core;
using Game.Scripts.Editing;
using Game.Scripts.Gameplay.Cards;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Desktop.Designer;

/// <summary>
/// The editor's view, a thin layer over <see cref="LevelEditor"/>: it draws the track (from above, or from the
/// player's camera), the level's fields, the palette, the check's problems and the balance figures, and turns the
/// mouse and keys into the editor's calls. Keys are read by their place, as the game reads them; where a layout
/// moves a letter (Z on AZERTY and QWERTZ) the key marked Z works too.
/// </summary>
internal sealed class EditorView : IDisposable
{
    /// <summary>
    /// In pixels: the track takes the first TrackPanel columns of the window and the panel the
    /// rest. RowHandle is the column of row numbers at the far left, which CentreX adds in when it
    /// places the track.
    /// </summary>
    private const int TrackPanel = 560, Margin = 12, LineHeight = 22, FontSize = 18, RowHandle = 40;
    /// <summary>
    /// Field values are written and parsed with this one culture, so 0.5 is shown and read back as
    /// 0.5 on a machine whose language writes 0,5.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly Color Background = new(24, 26, 32, 255), Panel = new(34, 37, 46, 255), TrackColour = new(70, 74, 86, 255),
        Text = new(225, 228, 235, 255), Dim = new(140, 146, 160, 255), Problem = new(240, 80, 70, 255), Selected = new(255, 214, 64, 255),
        Good = new(110, 200, 120, 255);

    private LevelEditor _ed;
    /// <summary>
    /// Resource paths of the open level menu; null while the menu is closed.
    /// </summary>
    private IReadOnlyList<string>? _menu;
    private readonly EditBalance _balance;
    private readonly Font _font;
    private readonly bool _ownFont;
    /// <summary>
    /// Its Id is 0 until the camera view is first drawn; DrawCameraView makes it again when the
    /// window's height changes, and Dispose frees it.
    /// </summary>
    private RenderTexture2D _cameraTarget;
    private bool _cameraView;
    /// <summary>
    /// _scrollZ is the track z shown 30 pixels above the window's bottom edge, and _pxPerZ is the
    /// zoom, which the wheel keeps between 4 and 80. _cursorZ is the z last pointed at in the view
    /// from above; it stays put while the mouse is over the panel or the camera view is up, and new
    /// rows, pasted rows and play-tests use it.
    /// </summary>
    private float _scrollZ = -2f, _pxPerZ = 16f, _cursorZ;
    private Drag? _drag;
    private Typing? _typing;
    /// <summary>
    /// At most one of _clipRow and _clipCard is set, because Copy clears the other; Paste relies on
    /// that when it looks at the row first.
    /// </summary>
    private EditRow? _clipRow;
    private EditCard? _clipCard;
    private string _status = "";
    /// <summary>
    /// Boxes in the order they were drawn, rebuilt by each Draw. Mouse walks the list backwards, so
    /// the order of drawing decides which of two overlapping boxes gets the click.
    /// </summary>
    private readonly List<(Rectangle Box, Action Click)> _buttons = new();
    /// <summary>
    /// A scratch list: LevelFields or SelectionFields fills it, and DrawFields draws it and empties
    /// it again, so the two groups of one frame do not mix.
    /// </summary>
    private readonly List<Field> _fields = new();
    private string? _pendingShot;

    /// <summary>
    /// Row and Card are the indices at the moment of the press. An edit made while the button is
    /// held can make them stale, which is why Drop checks them again.
    /// </summary>
    private sealed record Drag(SelectionKind Kind, int Row, int Card, Vector2 From)
    {
        /// <summary>
        /// Set once the mouse is more than 3 pixels from From and not set back, so a press with a
        /// small wobble stays a plain selection and returning to the start still counts as a move.
        /// </summary>
        public bool Moved { get; set; }
    }

    /// <summary>
    /// The field being typed into, kept from the frame it was clicked in; its label, not the
    /// object, ties it to the fields rebuilt by later frames.
    /// </summary>
    private sealed record Typing(Field Field)
    {
        public string Text { get; set; } = "";
    }

    /// <summary>A field the designer can type into (Enter keeps it) or nudge with its − and + buttons.</summary>
    private sealed record Field(string Label, string Value, Func<string, Func<LevelDocument, Edited>?> Parse, float Step = 0f);

    public EditorView(LevelEditor editor, EditBalance balance, string fontPath)
    {
        _ed = editor;
        _balance = balance;
        // Remembers whose font it is: with no file at the path raylib's built-in font is used, and
        // Dispose must not unload that one.
        _ownFont = File.Exists(fontPath);
        // The check's words use the minus sign and the times sign beside plain ASCII.
        int[] codepoints = [.. Enumerable.Range(32, 95), 0x2212, 0x00D7, 0x2026];
        // The glyphs are rasterised once at 36 pixels and scaled to the size each label asks for;
        // the bilinear filter set next keeps the scaled text smooth.
        _font = _ownFont ? Raylib.LoadFontEx(fontPath, 36, codepoints, codepoints.Length) : Raylib.GetFontDefault();
        if (_ownFont) Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>What a close does with unsaved work: the question it asks, and whether the window may close.</summary>
    public EditorClosing Closing { get; } = new();

    public bool Unsaved => _ed.Unsaved;

    /// <summary>A close request from the window or the quit key: closes at once with nothing unsaved, else asks.</summary>
    public void RequestClose()
    {
        // Taken before the request, so the status line is written when the question first comes up
        // and not again when a second close request arrives while it is showing.
        bool asked = Closing.Asking;
        Closing.Request(_ed);
        if (Closing.Asking && !asked) Say("unsaved changes: save, discard or cancel?");
    }

    /// <summary>The level the designer chose from the level menu (Ctrl+O), for the window to open; taken once.</summary>
    public string? OpenAsked { get; set; }

    /// <summary>Shows another level, from its top, keeping the view's settings.</summary>
    public void Show(LevelEditor editor)
    {
        // The drag and the typed field hold row and card indices of the old level, so they are
        // dropped with it. The clipboard is left alone, which lets a row copied in one level be
        // pasted into the next.
        _ed = editor;
        _scrollZ = -2f;
        _drag = null;
        _typing = null;
        _menu = null;
        Say($"opened {editor.ResourcePath}");
    }

    public void Say(string status) => _status = status;

    /// <summary>
    /// Just notes the path: the next Draw writes the picture once the whole frame is drawn. A
    /// second call before then replaces the first path.
    /// </summary>
    public void SaveLastFrame(string path) => _pendingShot = path;

    /// <summary>Reads the input and draws one frame; a play-test to start, when one was asked for.</summary>
    public PlayFrom? Frame()
    {
        // Emptied first, or last frame's presses would act again. The loop then drains raylib's
        // queue, which gives 0 when nothing is left.
        _queued.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _queued.Add((KeyboardKey)k);
        PlayFrom? play = null;
        try
        {
            // While the close question is up it takes every key and click: nothing else may change the work it asks about.
            if (Closing.Asking) QuestionInput();
            else
            {
                // While a field is being typed into, the keys go to TypeKeys alone; otherwise an N
                // or a Delete meant for the text would add or remove rows.
                play = _typing == null ? Keys() : TypeKeys();
                // Runs after the keys, so a row deleted by a key in this frame is already gone
                // when the mouse is handled.
                Mouse();
            }
        }
        catch (ArgumentOutOfRangeException e)
        {
            // An edit aimed at a row or card that an edit of the same moment took away: the level stays as it was.
            _drag = null;
            Say($"that edit no longer fits the level: {e.Message}");
        }
        // Outside the try, so the frame is drawn after an edit that did not fit too, and shows the
        // level as this frame's input left it.
        Draw();
        return play;
    }

    // ---------------------------------------------------------------- input

    private static bool Ctrl => Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
    private static bool Shift => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
    /// <summary>Keys from raylib's queue, read once a frame: a press and release within one frame leaves no other trace.</summary>
    private readonly HashSet<KeyboardKey> _queued = new();

    // Not IsKeyPressed: after a play-test ends on a key, raylib still reports that key as pressed for a frame, and the
    // editor would start the play-test again; the queue was read by the play-test and holds it no more.
    private bool Pressed(KeyboardKey key) => _queued.Contains(key) || Raylib.IsKeyPressedRepeat(key);

    /// <summary>Z is where QWERTY has it, where AZERTY has W and where QWERTZ has Y: the key marked Z on any of them undoes.</summary>
    private bool ZPressed => Pressed(KeyboardKey.Z) || Pressed(KeyboardKey.W) || Pressed(KeyboardKey.Y);

    /// <summary>
    /// Read afresh at each use, so pressing or releasing Shift in the middle of a drag changes the
    /// step of both the preview and the drop.
    /// </summary>
    private Snapping Snap => Shift ? _ed.Snapping.Fine : _ed.Snapping;

    /// <summary>
    /// One chain of tests in which the first match wins, so a frame runs at most one command
    /// however many keys went down. The Ctrl combinations stand before the plain keys, and plain
    /// letters and digits also test that Ctrl is up, so Ctrl+C copies and does not add a card. A
    /// value comes back for F5 and F6 alone; other keys give null.
    /// </summary>
    private PlayFrom? Keys()
    {
        var level = _ed.Level;
        var sel = _ed.Selection;
        if (Ctrl && ZPressed)
        {
            // Both calls tell whether there was a step to take, which picks the message on the
            // next line.
            bool done = Shift ? _ed.Redo() : _ed.Undo();
            Say(done ? (Shift ? "redone" : "undone") : (Shift ? "nothing to redo" : "nothing to undo"));
        }
        else if (Ctrl && Pressed(KeyboardKey.S)) Save(Shift);
        else if (Ctrl && Pressed(KeyboardKey.Q)) RequestClose();
        else if (Ctrl && Pressed(KeyboardKey.O)) OpenMenu(Shift);
        else if (Ctrl && Pressed(KeyboardKey.C)) Copy();
        else if (Ctrl && Pressed(KeyboardKey.V)) Paste();
        else if (Pressed(KeyboardKey.Delete) || Pressed(KeyboardKey.Backspace)) Delete();
        else if (!Ctrl && (Pressed(KeyboardKey.N) || Pressed(KeyboardKey.Insert))) NewRow(_cursorZ, 0f);
        else if (!Ctrl && Pressed(KeyboardKey.C) && sel.Kind is SelectionKind.Row or SelectionKind.Card) NewCard(sel.Row, FreeLane(sel.Row));
        else if (Pressed(KeyboardKey.Tab)) _cameraView = !_cameraView;
        else if (Pressed(KeyboardKey.F5)) return new PlayFrom(PlayRow());
        else if (Pressed(KeyboardKey.F6)) return new PlayFrom(null);
        else if (Pressed(KeyboardKey.Escape)) _ed.Selection = Selection.None;
        else if (Pressed(KeyboardKey.PageUp)) _scrollZ += 20f;
        else if (Pressed(KeyboardKey.PageDown)) _scrollZ -= 20f;
        else if (Pressed(KeyboardKey.Home)) _scrollZ = -2f;
        else if (Pressed(KeyboardKey.End)) _scrollZ = level.FinishZ - VisibleZ() + 4f;
        else if (Pressed(KeyboardKey.Left) || Pressed(KeyboardKey.Right)) Nudge(Pressed(KeyboardKey.Left) ? -1 : 1, 0);
        else if (Pressed(KeyboardKey.Up) || Pressed(KeyboardKey.Down)) Nudge(0, Pressed(KeyboardKey.Up) ? 1 : -1);
        else
            for (int digit = 0; digit <= 9; digit++)
                if (!Ctrl && Pressed(KeyboardKey.Zero + digit)) SetValue(CardNotation.ValueWords[digit]);
        return null;
    }

    /// <summary>
    /// Needs _typing to be set, which Frame checks before calling. It returns null in all cases,
    /// since no play-test can start while a field is open.
    /// </summary>
    private PlayFrom? TypeKeys()
    {
        var typing = _typing!;
        // Control characters (below 32) and characters past the 80-unit limit are taken off the
        // queue and dropped.
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c >= 32 && typing.Text.Length < 80) typing.Text += char.ConvertFromUtf32(c);
        if (Pressed(KeyboardKey.Backspace) && typing.Text.Length > 0) typing.Text = typing.Text[..^1];
        if (Pressed(KeyboardKey.Escape)) _typing = null;
        // Passes on the local copy, because Commit clears _typing before it reads the text.
        if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter)) Commit(typing.Field, typing.Text);
        return null;
    }

    /// <summary>
    /// Typing ends whether or not the text is taken: a refused text leaves the level alone, and the
    /// field shows the level's old value again.
    /// </summary>
    private void Commit(Field field, string text)
    {
        _typing = null;
        // Parse gives null for text the field does not take, else a function that makes the edit.
        // Nothing has changed until Do runs that function.
        var edit = field.Parse(text.Trim());
        if (edit == null) { Say($"{field.Label}: '{text}' is not a value it takes"); return; }
        _ed.Do($"set {field.Label}", edit);
        Say($"{field.Label} set");
    }

    /// <summary>
    /// Tests the keys before the mouse, Escape first, so if Escape and S fall in one frame the
    /// answer is Cancel, the choice that loses nothing.
    /// </summary>
    private void QuestionInput()
    {
        CloseChoice? choice = null;
        if (Pressed(KeyboardKey.Escape)) choice = CloseChoice.Cancel;
        else if (Pressed(KeyboardKey.S) || Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter)) choice = CloseChoice.Save;
        else if (Pressed(KeyboardKey.D)) choice = CloseChoice.Discard;
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            foreach (var (box, answer) in _questionButtons)
                if (Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), box)) choice = answer;
        // With no answer this frame the question stays up.
        if (choice is not { } c) return;
        // A save can be refused; the reason is then in Closing.Refusal, which goes to the status
        // line here and into the question box in DrawQuestion.
        Closing.Answer(_ed, c);
        if (c == CloseChoice.Cancel) Say("not closed: the work is still here");
        else if (Closing.Refusal is { } refused) Say(refused);
    }

    /// <summary>
    /// Handles the wheel, then a left press, then the drag and its release, then a right press. The
    /// track's own actions apply left of TrackPanel and, the wheel apart, just in the view from
    /// above, because the camera view has no mapping from a pixel back to a row.
    /// </summary>
    private void Mouse()
    {
        var m = Raylib.GetMousePosition();
        float wheel = Raylib.GetMouseWheelMove();
        bool onTrack = m.X < TrackPanel;
        if (wheel != 0 && onTrack)
        {
            // A wheel event zooms by 15 %, for example from 16 to 18.4 pixels per unit of z.
            // _scrollZ is not changed, so the picture grows and shrinks around the bottom of the
            // window and not around the mouse.
            if (Ctrl) _pxPerZ = Math.Clamp(_pxPerZ * (wheel > 0 ? 1.15f : 1 / 1.15f), 4f, 80f);
            else _scrollZ += wheel * 4f;
        }
        if (onTrack && !_cameraView) _cursorZ = ZAt(m.Y);

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            // The last drawn is on top: the menu's entries before the fields under them.
            for (int i = _buttons.Count - 1; i >= 0; i--)
                if (Raylib.CheckCollisionPointRec(m, _buttons[i].Box)) { _buttons[i].Click(); return; }
            // A click that hits no button while a field is open drops the typed text and does
            // nothing more, so leaving a field cannot also change the selection or start a drag.
            if (_typing != null) { _typing = null; return; }
            if (!onTrack || _cameraView) return;
            var hit = HitTest(m);
            // A press on the bare track gives Selection.None, which clears the selection and
            // starts no drag.
            _ed.Selection = hit;
            if (hit.Kind != SelectionKind.None) _drag = new Drag(hit.Kind, hit.Row, hit.Card, m);
        }
        if (_drag is { } d && Vector2.Distance(m, d.From) > 3f) d.Moved = true;
        // Releasing ends the drag wherever the mouse is, over the panel too. If it never moved,
        // the press was just a selection and there is nothing to drop.
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) && _drag is { } drag)
        {
            _drag = null;
            if (drag.Moved) Drop(drag, m);
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Right) && onTrack && !_cameraView)
        {
            // A right-click on the bare track makes a new row with one card there; on a card or a
            // row number it adds a card to that row at the mouse's x.
            var hit = HitTest(m);
            if (hit.Kind == SelectionKind.None) NewRow(ZAt(m.Y), XAt(m.X));
            else NewCard(hit.Row, Snap.X(XAt(m.X), _ed.Level.TrackHalfWidth));
        }
    }

    private void Drop(Drag drag, Vector2 m)
    {
        var level = _ed.Level;
        // The row or card grabbed may have gone (deleted with a key while the button was held).
        if (drag.Row >= level.RowCount || (drag.Kind == SelectionKind.Card && drag.Card >= level.Rows![drag.Row].Cards.Count)) return;
        // Here and in DrawGhost the place is worked out by the same steps, so the preview shows
        // where the drop will land; change the two together.
        float z = SnapZ(ZAt(m.Y));
        if (drag.Kind == SelectionKind.Row)
        {
            _ed.Do("move row", l => LevelEdits.MoveRow(l, drag.Row, z));
            Say($"row {drag.Row} moved to z {z:0.##}");
        }
        else if (drag.Kind == SelectionKind.Card)
        {
            float x = Snap.X(XAt(m.X), level.TrackHalfWidth);
            // When no row line is near the mouse the card stays in its own row, so a card let go
            // between two rows moves across the track but not along it.
            int to = RowNear(m.Y) ?? drag.Row;
            _ed.Do("move card", l => LevelEdits.MoveCard(l, drag.Row, drag.Card, to, x));
            Say(to == drag.Row ? $"card moved to x {x:0.##}" : $"card moved to row {to}, x {x:0.##}");
        }
    }

    /// <summary>
    /// across and along are -1, 0 or 1, from the arrow keys. Sideways moves a selected card, along
    /// the track moves the whole row of a selected row or card, and with neither selected it
    /// scrolls the view by 2. Left and Right do nothing to a selected row.
    /// </summary>
    private void Nudge(int across, int along)
    {
        var sel = _ed.Selection;
        var level = _ed.Level;
        if (sel.Kind == SelectionKind.Card && across != 0)
        {
            float x = Snap.X(level.XOf(sel.Row, sel.Card) + across * (float)Snap.LaneStep, level.TrackHalfWidth);
            _ed.Do("move card", l => LevelEdits.MoveCard(l, sel.Row, sel.Card, sel.Row, x));
            // The card's index in the row is not taken to be the same after the move: the card is
            // looked up by the x just given to it, and if none matches the selection stays as the
            // edit left it.
            if (_ed.Selection.Kind == SelectionKind.Card) _ed.Selection = _ed.Level.Rows![sel.Row].Cards.FindIndex(c => c.X == x) is int at and >= 0 ? Selection.OfCard(sel.Row, at) : _ed.Selection;
        }
        else if (sel.Kind is SelectionKind.Row or SelectionKind.Card && along != 0)
        {
            float z = SnapZ(level.Rows![sel.Row].Z + along * (float)Snap.RowStep);
            // Puts the selection from before the edit back, so nudging the row of a selected card
            // keeps that card selected and the next arrow key acts on it again.
            _ed.Do("move row", l => LevelEdits.MoveRow(l, sel.Row, z) with { Selection = sel });
        }
        else if (along != 0) _scrollZ += along * 2f;
    }

    /// <summary>The level menu: every level file of the content folder, the catalogue's first.</summary>
    private void OpenMenu(bool dropChanges)
    {
        // The same key closes an open menu, and that comes before the test for unsaved work, so
        // closing is not refused.
        if (_menu != null) { _menu = null; return; }
        // Unsaved work is asked about before the list opens, since a click on an entry just closes
        // the menu and sets OpenAsked. Shift goes past this test.
        if (_ed.Unsaved && !dropChanges) { Say("unsaved changes: Ctrl+S saves them, Ctrl+Shift+O opens the menu and drops them"); return; }
        // Tutorials come first and then the levels; a missing list counts as empty.
        var listed = _ed.Content.Progression.Tutorials?.Concat(_ed.Content.Progression.Levels ?? []) ?? _ed.Content.Progression.Levels ?? [];
        IReadOnlyList<string> files;
        try { files = _ed.Content.Store.List("Levels"); }
        catch (Platform.Content.ContentException e) { Say(e.Message); return; }
        // Distinct keeps the first of equal paths, so a catalogued level keeps its catalogue
        // place: A, B from the catalogue and B, C from the folder give A, B, C.
        _menu = listed.Concat(files).Distinct(StringComparer.Ordinal).ToList();
    }

    private void DrawMenu()
    {
        if (_menu is not { } menu) return;
        int columns = 4, x0 = TrackPanel + Margin, y0 = 40, colW = (Raylib.GetScreenWidth() - x0 - Margin) / columns;
        // Division rounded up: 9 entries in 4 columns give (9 + 3) / 4 = 3 rows.
        int rows = (menu.Count + columns - 1) / columns;
        Raylib.DrawRectangle(x0 - 6, y0 - 30, Raylib.GetScreenWidth() - x0, rows * LineHeight + 40, new Color(20, 22, 28, 245));
        Label("open a level (Ctrl+O closes)", x0, y0 - 26, Selected);
        for (int i = 0; i < menu.Count; i++)
        {
            // The entries fill row by row: entry 5 of four columns is in column 1, row 1, counting
            // from 0.
            var box = new Rectangle(x0 + i % columns * colW, y0 + i / columns * LineHeight, colW - 6, LineHeight - 2);
            bool here = menu[i] == _ed.ResourcePath;
            Raylib.DrawRectangleRec(box, here ? new Color(80, 70, 30, 255) : new Color(44, 48, 60, 255));
            Label(menu[i], box.X + 4, box.Y + 1, Text, 15);
            // A copy for the click to hold: the for loop has one i for all its turns, so a lambda
            // reading menu[i] later would find i past the end.
            string path = menu[i];
            // Added after the panel's buttons, so where the menu covers a field the menu gets the
            // click.
            _buttons.Add((box, () => { _menu = null; OpenAsked = path; }));
        }
    }

    /// <summary>
    /// A disk error becomes a status line instead of ending the editor.
    /// </summary>
    private void Save(bool evenWithProblems)
    {
        try { Say(_ed.Save(evenWithProblems)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Say($"not saved: {e.Message}"); }
    }

    private void Copy()
    {
        var sel = _ed.Selection;
        if (sel.Kind == SelectionKind.Row) { _clipRow = _ed.Level.Rows![sel.Row]; _clipCard = null; Say($"row {sel.Row} copied: Ctrl+V puts it at the cursor"); }
        else if (sel.Kind == SelectionKind.Card) { _clipCard = _ed.Level.Rows![sel.Row].Cards[sel.Card]; _clipRow = null; Say("card copied: Ctrl+V puts it into the selected row"); }
    }

    private void Paste()
    {
        var sel = _ed.Selection;
        if (_clipRow is { } row)
        {
            // A row goes to the cursor's place, not to the selection. A card needs a selected row
            // or card to say where it goes, and without one the paste does nothing.
            float z = SnapZ(_cursorZ);
            _ed.Do("paste row", l => LevelEdits.PasteRow(l, row, z));
            Say($"row pasted at z {z:0.##}");
        }
        else if (_clipCard is { } card && sel.Kind is SelectionKind.Row or SelectionKind.Card)
        {
            // The copied card's own x is replaced by the first free lane, so pasting into the row
            // it came from does not at once cover the copied card.
            float x = FreeLane(sel.Row);
            _ed.Do("paste card", l => LevelEdits.AddCard(l, sel.Row, card with { X = x }));
        }
    }

    private void Delete()
    {
        var sel = _ed.Selection;
        switch (sel.Kind)
        {
            case SelectionKind.Row: _ed.Do("delete row", l => LevelEdits.DeleteRow(l, sel.Row)); Say($"row {sel.Row} deleted (Ctrl+Z brings it back)"); break;
            case SelectionKind.Card: _ed.Do("delete card", l => LevelEdits.DeleteCard(l, sel.Row, sel.Card)); break;
            // The guard covers an empty hand; with nothing selected no case matches and nothing
            // happens.
            case SelectionKind.Hand when _ed.Level.InitialHand!.Count > 0: _ed.Do("delete hand card", l => LevelEdits.DeleteHandCard(l, sel.Card)); break;
        }
    }

    private void NewRow(float z, float x)
    {
        // Both values are snapped here because the callers pass raw ones: the cursor's z from the
        // keyboard, the mouse's place from a right-click.
        z = SnapZ(z);
        x = Snap.X(x, _ed.Level.TrackHalfWidth);
        _ed.Do("add row", l => LevelEdits.AddRow(l, z, [new EditCard(PaletteCard(), x)]));
        Say($"row added at z {z:0.##}");
    }

    /// <summary>
    /// Unlike NewRow this takes x as it comes: the mouse path has snapped it already and the
    /// keyboard path passes what FreeLane gives.
    /// </summary>
    private void NewCard(int row, float x)
    {
        _ed.Do("add card", l => LevelEdits.AddCard(l, row, new EditCard(PaletteCard(), x)));
        Say($"card added to row {row} at x {x:0.##}");
    }

    /// <summary>The card a new card is: the one selected last, so a row of one colour is quick to lay.</summary>
    private string PaletteCard() => _ed.Selection is { Kind: SelectionKind.Card } s && s.Row < _ed.Level.RowCount ? _ed.Level.Rows![s.Row].Cards[s.Card].Card : "red 1";

    /// <summary>The first of the shipped lanes (middle, ±0.2, ±0.45) that no card of the row takes.</summary>
    private float FreeLane(int row)
    {
        var level = _ed.Level;
        float half = level.TrackHalfWidth;
        // Goes through XOf and not the card's own X, which may be null. A lane is free when no
        // card is within 0.2 of it: with cards at 0 and -0.2 the loop passes over both and gives
        // 0.2. The lanes at ±0.6 are tried last, if the track is wide enough.
        var taken = Enumerable.Range(0, level.Rows![row].Cards.Count).Select(c => level.XOf(row, c)).ToList();
        foreach (float lane in new[] { 0f, -0.2f, 0.2f, -0.45f, 0.45f, -0.6f, 0.6f })
            if (MathF.Abs(lane) <= half && taken.All(t => MathF.Abs(t - lane) >= 0.2f)) return Snap.X(lane, half);
        // With no free lane left the card goes to the middle, over what is there, and the designer
        // moves it.
        return 0f;
    }

    /// <summary>
    /// Keeps the colour and replaces the value: "red 3" with "5" becomes "red 5". With no card
    /// selected it does nothing, so a stray digit key is harmless to the level.
    /// </summary>
    private void SetValue(string value)
    {
        var sel = _ed.Selection;
        if (Current(sel) is not { } card) return;
        string notation = card.Split(' ')[0] + " " + value;
        Apply(sel, notation);
    }

    private void SetColour(string colour)
    {
        var sel = _ed.Selection;
        if (Current(sel) is not { } card) return;
        var parts = card.Split(' ');
        // Keeps the value and replaces the colour, so "red 7" becomes "green 7"; a notation with
        // no second word gets the value 1.
        Apply(sel, colour + " " + (parts.Length > 1 ? parts[1] : "1"));
    }

    /// <summary>
    /// The notation of the selected track or hand card; null for a selected row or no selection,
    /// which tells SetValue and SetColour to leave off.
    /// </summary>
    private string? Current(Selection sel) => sel.Kind switch
    {
        SelectionKind.Card => _ed.Level.Rows![sel.Row].Cards[sel.Card].Card,
        SelectionKind.Hand => _ed.Level.InitialHand![sel.Card],
        _ => null,
    };

    private void Apply(Selection sel, string notation)
    {
        if (sel.Kind == SelectionKind.Card) _ed.Do("change card", l => LevelEdits.SetCard(l, sel.Row, sel.Card, notation));
        else if (sel.Kind == SelectionKind.Hand) _ed.Do("change hand card", l => LevelEdits.SetHandCard(l, sel.Card, notation));
        Say($"card is now {notation}");
    }

    /// <summary>The row a play-test starts from: the selected one, else the first at or past the cursor.</summary>
    private int? PlayRow()
    {
        var sel = _ed.Selection;
        if (sel.Kind is SelectionKind.Row or SelectionKind.Card) return sel.Row;
        var rows = _ed.Level.Rows;
        if (rows == null) return null;
        int best = -1;
        // Looks through the whole list for the smallest z at or past the cursor, so it does not
        // depend on the rows' order; of two rows at the same z the earlier index is taken.
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].Z >= _cursorZ && (best < 0 || rows[i].Z < rows[best].Z)) best = i;
        // With no row ahead F5 gets null, the same start F6 asks for.
        return best < 0 ? null : best;
    }

    // ---------------------------------------------------------------- geometry of the view from above

    // The row numbers, then the z scale, then the track, then the notes beside each row (losses, the first problem).
    private float PxPerX => 270f / ContentLimits.NormalTrackWidth;
    /// <summary>
    /// 40 + 40 + 135 = 215. 135 is half of the 270 pixels PxPerX gives a track of normal width, so
    /// such a track runs from pixel 80 to 350 and leaves the rest, up to TrackPanel, for the notes.
    /// </summary>
    private float CentreX => RowHandle + 40 + 135;
    private float VisibleZ() => Raylib.GetScreenHeight() / _pxPerZ;
    /// <summary>
    /// Screen y grows downwards and z upwards. In a window 800 high at scroll -2 and zoom 16, z 0
    /// lies at 800 - 30 - 32 = 738.
    /// </summary>
    private float YOf(float z) => Raylib.GetScreenHeight() - 30 - (z - _scrollZ) * _pxPerZ;
    /// <summary>
    /// The inverse of YOf, as XAt is of XOf. If the two drift apart, clicks and drops land beside
    /// what is drawn.
    /// </summary>
    private float ZAt(float y) => _scrollZ + (Raylib.GetScreenHeight() - 30 - y) / _pxPerZ;
    private float XOf(float x) => CentreX + x * PxPerX;
    private float XAt(float px) => (px - CentreX) / PxPerX;
    /// <summary>
    /// Follows the zoom within limits that keep a card readable when zoomed out: 16 pixels per unit
    /// gives 20.8, and 4 gives the minimum of 12. RowNear takes its reach from this too.
    /// </summary>
    private float CardHeight => Math.Clamp(_pxPerZ * 1.3f, 12f, 34f);

    /// <summary>
    /// Keeps a row inside the stretch after the start's run-up and before the finish; the
    /// thousandth at each end keeps it off the limits themselves. A level with no start z counts
    /// from 0.
    /// </summary>
    private float SnapZ(float z)
    {
        var level = _ed.Level;
        return Snap.Z(z, (level.PlayerStartZ ?? 0f) + ContentLimits.MinRunUp + 0.001f, level.FinishZ - 0.001f);
    }

    /// <summary>
    /// Shared by drawing and HitTest, so the box that is seen is the box that is clicked. The 0.26
    /// is the card's width in track units, the same as in DrawGhost and the camera view.
    /// </summary>
    private Rectangle CardBox(int row, int card)
    {
        var level = _ed.Level;
        float w = 0.26f * PxPerX, h = CardHeight;
        return new Rectangle(XOf(level.XOf(row, card)) - w / 2, YOf(level.Rows![row].Z) - h / 2, w, h);
    }

    private Rectangle HandleBox(int row) => new(4, YOf(_ed.Level.Rows![row].Z) - 9, RowHandle - 8, 18);

    /// <summary>
    /// Searches rows and cards from last to first, the reverse of the drawing order, so where cards
    /// overlap when zoomed out the one on top is hit.
    /// </summary>
    private Selection HitTest(Vector2 m)
    {
        var level = _ed.Level;
        for (int r = level.RowCount - 1; r >= 0; r--)
        {
            for (int c = level.Rows![r].Cards.Count - 1; c >= 0; c--)
                if (Raylib.CheckCollisionPointRec(m, CardBox(r, c))) return Selection.OfCard(r, c);
            if (Raylib.CheckCollisionPointRec(m, HandleBox(r))) return Selection.OfRow(r);
        }
        return Selection.None;
    }

    /// <summary>The row whose line <paramref name="y"/> is nearest, within half a card's height.</summary>
    private int? RowNear(float y)
    {
        var level = _ed.Level;
        int? best = null;
        // Starts as the largest gap allowed and shrinks with each nearer row, so the result is
        // null if no row is within reach. On an equal gap the later row wins.
        float bestGap = CardHeight / 2;
        for (int r = 0; r < level.RowCount; r++)
        {
            float gap = MathF.Abs(YOf(level.Rows![r].Z) - y);
            if (gap <= bestGap) { best = r; bestGap = gap; }
        }
        return best;
    }

    // ---------------------------------------------------------------- drawing

    private void Draw()
    {
        // The click boxes belong to one frame; left in, they would pile up and old boxes would
        // still take clicks.
        _buttons.Clear();
        Raylib.BeginDrawing();
        // A play-test's frames leave the viewport on the game's letterbox and the projection in its units, which
        // BeginDrawing does not undo: the whole window again, in pixels, as raylib sets it up.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Puts pixel (0, 0) at the top left with y growing downwards, as the layout sums and the
        // mouse's position expect.
        Rlgl.Ortho(0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.ClearBackground(Background);
        if (_cameraView) DrawCameraView();
        else DrawTopView();
        DrawPanel();
        // The menu comes after the panel and the question after both, so each covers what it must
        // be read over.
        DrawMenu();
        DrawQuestion();
        if (_pendingShot is { } shot)
        {
            Rlgl.DrawRenderBatchActive(); // what is still batched is not in the framebuffer yet
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, shot);
            Raylib.UnloadImage(image);
            // Cleared so that a request writes one frame and not each one after it.
            _pendingShot = null;
        }
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Apart from _buttons, so while the question is up a click can reach these three answers and
    /// nothing beneath them.
    /// </summary>
    private readonly List<(Rectangle Box, CloseChoice Answer)> _questionButtons = new();

    /// <summary>The close question over the whole window, while it is up.</summary>
    private void DrawQuestion()
    {
        _questionButtons.Clear();
        if (!Closing.Asking) return;
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, sw, sh, new Color(0, 0, 0, 150));
        // A refused save adds 46 pixels, room for up to three lines of the reason above the
        // answers.
        float w = Math.Min(620, sw - 2 * Margin), h = Closing.Refusal == null ? 150 : 196, x = (sw - w) / 2, y = (sh - h) / 2;
        Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), Panel);
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, w, h), 2, Selected);
        Label($"{_ed.ResourcePath} has unsaved changes", x + 20, y + 16, Selected, 22);
        Label("Save them before the window closes?", x + 20, y + 48, Text);
        float by = y + h - 50;
        if (Closing.Refusal is { } refused)
        {
            var lines = WrapWords(refused, w - 40, 14);
            // Shows at most three lines; when more were cut off, the third ends in dots.
            for (int i = 0; i < Math.Min(3, lines.Count); i++) Label(i == 2 && lines.Count > 3 ? lines[i] + " ..." : lines[i], x + 20, y + 80 + i * 18, Problem, 14);
        }
        (string Text, CloseChoice Answer)[] answers = [("Save  (S, Enter)", CloseChoice.Save), ("Discard  (D)", CloseChoice.Discard), ("Cancel  (Esc)", CloseChoice.Cancel)];
        // Three equal buttons between margins of 20, with two gaps of 12: a box 620 wide gives
        // (620 - 40 - 24) / 3, about 185.
        float bw = (w - 40 - 2 * 12) / 3;
        for (int i = 0; i < answers.Length; i++)
        {
            var box = new Rectangle(x + 20 + i * (bw + 12), by, bw, 34);
            Raylib.DrawRectangleRec(box, i == 0 ? new Color(60, 110, 70, 255) : new Color(70, 76, 94, 255));
            Label(answers[i].Text, box.X + bw / 2 - Measure(answers[i].Text, 17) / 2, box.Y + 8, Text, 17);
            _questionButtons.Add((box, answers[i].Answer));
        }
    }

    private void Label(string text, float x, float y, Color colour, int size = FontSize) =>
        Raylib.DrawTextEx(_font, text, new Vector2(x, y), size, 0.5f, colour);

    /// <summary>
    /// Must use the same font and spacing of 0.5 as Label, or centred text and wrapped lines come
    /// out the wrong width.
    /// </summary>
    private float Measure(string text, int size = FontSize) => Raylib.MeasureTextEx(_font, text, size, 0.5f).X;

    private static Color CardColour(string notation)
    {
        // A notation that cannot be read gets grey instead of an exception, so a level with a
        // mistyped card can still be drawn and put right.
        if (!CardNotation.TryParse(notation, out var card, out _)) return new Color(90, 90, 90, 255);
        return RaylibSpace.Color(CardPalette.Of(card.Color));
    }

    /// <summary>Dark words on the light cards (yellow, green), white on the others.</summary>
    private static Color Ink(string notation) =>
        notation.StartsWith("yellow", StringComparison.Ordinal) || notation.StartsWith("green", StringComparison.Ordinal) ? new Color(20, 20, 24, 255) : Color.White;

    /// <summary>
    /// Wants exactly two words, so "red 3" gives "3" and anything else a question mark.
    /// </summary>
    private static string ValueText(string notation) => notation.Split(' ') is { Length: 2 } p ? p[1] : "?";

    private void DrawTopView()
    {
        var level = _ed.Level;
        int h = Raylib.GetScreenHeight();
        // Clips to the track's part of the window, so long notes beside the rows do not run into
        // the panel. The end call below must match it, or the panel itself would be clipped.
        Raylib.BeginScissorMode(0, 0, TrackPanel, h);
        // A level that gives no track length is drawn 6 past its finish; DrawCameraView takes the
        // same length.
        float length = level.TrackLength ?? level.FinishZ + 6f;
        float half = level.TrackHalfWidth;
        float top = YOf(length), bottom = YOf(0f);
        Raylib.DrawRectangleRec(new Rectangle(XOf(-half), top, 2 * half * PxPerX, bottom - top), TrackColour);
        foreach (float lane in new[] { -0.45f, -0.2f, 0f, 0.2f, 0.45f })
            if (MathF.Abs(lane) <= half) Raylib.DrawLineV(new Vector2(XOf(lane), top), new Vector2(XOf(lane), bottom), new Color(90, 95, 110, 255));
        for (int z = 0; z <= length; z += 5)
        {
            float y = YOf(z);
            // Skips marks outside the window, with 20 pixels to spare so a label that is partly in
            // view is still drawn.
            if (y < -20 || y > h + 20) continue;
            Raylib.DrawLineV(new Vector2(XOf(-half) - 6, y), new Vector2(XOf(-half), y), Dim);
            Label(z.ToString(Inv), XOf(-half) - 34 - 0, y - 8, Dim, 14);
        }
        float start = level.PlayerStartZ ?? 0f;
        Raylib.DrawLineEx(new Vector2(XOf(-half), YOf(start)), new Vector2(XOf(half), YOf(start)), 3, Good);
        Label("start", XOf(half) + 6, YOf(start) - 8, Good, 14);
        Raylib.DrawLineEx(new Vector2(XOf(-half), YOf(level.FinishZ)), new Vector2(XOf(half), YOf(level.FinishZ)), 4, Color.White);
        Label($"finish {level.FinishZ:0.##}", XOf(half) + 6, YOf(level.FinishZ) - 8, Color.White, 14);

        var problems = _ed.Problems;
        // Beside each row, the runs lost there by every profile together.
        var lostAt = new Dictionary<int, int>();
        // Losses are counted by row index, so figures of an older version could mark the wrong
        // rows. Profiles are added up: 3 runs lost at row 4 by one and 2 by another make 5.
        if (_balance.Measuring == _ed.Version)
            foreach (var f in _balance.Figures())
                foreach (var (row, losses) in f.LostRows) lostAt[row] = lostAt.GetValueOrDefault(row) + losses;
        // Falls back to 1 because Max throws on an empty set. Losses past the last row count
        // towards the maximum too, though no row shows a bar for them.
        int maxLost = lostAt.Count > 0 ? lostAt.Values.Max() : 1;
        for (int r = 0; r < level.RowCount; r++)
        {
            var row = level.Rows![r];
            float y = YOf(row.Z);
            if (y < -40 || y > h + 40) continue;
            bool rowSelected = _ed.Selection is { Kind: SelectionKind.Row } s && s.Row == r;
            // Only the first is shown.
            var rowProblem = problems.FirstOrDefault(p => p.IsAboutRow(r));
            Raylib.DrawLineV(new Vector2(XOf(-half), y), new Vector2(XOf(half), y), new Color(120, 126, 140, 255));
            var handle = HandleBox(r);
            // A problem's colour goes before the selection's, so selecting a faulty row does not
            // hide that it is faulty.
            Raylib.DrawRectangleRec(handle, rowProblem != null ? Problem : rowSelected ? Selected : new Color(80, 86, 100, 255));
            Label(r.ToString(Inv), handle.X + 4, handle.Y + 1, rowSelected || rowProblem != null ? Color.Black : Text, 14);
            for (int c = 0; c < row.Cards.Count; c++)
            {
                var box = CardBox(r, c);
                var card = row.Cards[c];
                Raylib.DrawRectangleRec(box, CardColour(card.Card));
                string value = ValueText(card.Card);
                Label(value, box.X + box.Width / 2 - Measure(value, 16) / 2, box.Y + box.Height / 2 - 9, Ink(card.Card), 16);
                // The mark shows for a slide of the card's own and for one its row gives.
                if (card.Slide != null || row.Slide != null) Label("~", box.X + 2, box.Y - 2, Color.White, 14);
                bool selected = _ed.Selection is { Kind: SelectionKind.Card } cs && cs.Row == r && cs.Card == c;
                if (selected) Raylib.DrawRectangleLinesEx(box, 3, Selected);
                // Drawn 4 pixels outside the card, so the frame of a selected card stays visible
                // within it.
                if (problems.Any(p => p.IsAboutCard(r, c)))
                    Raylib.DrawRectangleLinesEx(new Rectangle(box.X - 4, box.Y - 4, box.Width + 8, box.Height + 8), 3, Problem);
            }
            float note = XOf(half) + 8;
            if (lostAt.TryGetValue(r, out int lostHere))
            {
                // The row with the most losses gets the full 40 pixels; one with 3 of a maximum of
                // 6 gets 20.
                float w = 40f * lostHere / maxLost;
                Raylib.DrawRectangleRec(new Rectangle(note, y - 4, w, 8), Problem);
                Label($"{lostHere} lost", note + w + 3, y - 8, Problem, 14);
            }
            if (rowProblem != null)
                Label(Short(rowProblem.Problem.Message, 26), note, y + 6, Problem, 13);
            if (row.Hint != null) Label("hint", XOf(-half) + 2, y - CardHeight / 2 - 14, Dim, 12);
        }
        if (_drag is { Moved: true } d) DrawGhost(d);
        float cy = YOf(_cursorZ);
        Raylib.DrawLineV(new Vector2(XOf(-half), cy), new Vector2(XOf(half), cy), new Color(255, 255, 255, 60));
        Raylib.EndScissorMode();
        Raylib.DrawLine(TrackPanel, 0, TrackPanel, h, Dim);
    }

    /// <summary>
    /// Changes nothing in the level: it outlines where letting go now would put the row, or the
    /// card in the row it would join.
    /// </summary>
    private void DrawGhost(Drag d)
    {
        var m = Raylib.GetMousePosition();
        var level = _ed.Level;
        float z = SnapZ(ZAt(m.Y));
        if (d.Kind == SelectionKind.Row)
        {
            float y = YOf(z);
            Raylib.DrawLineEx(new Vector2(XOf(-level.TrackHalfWidth), y), new Vector2(XOf(level.TrackHalfWidth), y), 2, Selected);
            Label($"z {z:0.##}", XOf(level.TrackHalfWidth) + 8, y - 20, Selected, 14);
        }
        else
        {
            float x = Snap.X(XAt(m.X), level.TrackHalfWidth);
            int to = RowNear(m.Y) ?? d.Row;
            float w = 0.26f * PxPerX, hgt = CardHeight, y = YOf(level.Rows![to].Z);
            Raylib.DrawRectangleLinesEx(new Rectangle(XOf(x) - w / 2, y - hgt / 2, w, hgt), 2, Selected);
            Label($"x {x:0.##}", XOf(x) + w / 2 + 4, y - 20, Selected, 14);
        }
    }

    private void DrawCameraView()
    {
        int w = TrackPanel, h = Raylib.GetScreenHeight();
        // The target starts with a width of 0, so the first call makes it; after that a change of
        // window height does. The old one is freed first, since raylib does not do that by itself.
        if (_cameraTarget.Texture.Width != w || _cameraTarget.Texture.Height != h)
        {
            if (_cameraTarget.Id != 0) Raylib.UnloadRenderTexture(_cameraTarget);
            _cameraTarget = Raylib.LoadRenderTexture(w, h);
        }
        var level = _ed.Level;
        var tuning = _ed.Content.Tuning;
        // The hand a short run before the mouse's place, so the row there is seen as the player meets it.
        float handZ = Math.Max(_cursorZ - 4f, level.PlayerStartZ ?? 0f);
        var position = new Vector3(0f, tuning.Camera.OffsetY, handZ + tuning.Camera.OffsetZ);
        var camera = RaylibSpace.Camera(position, Platform.Euler.ToQuaternion(tuning.Camera.PitchDegrees, 0f, 0f), tuning.Camera.FieldOfView);
        // Text is flat, so the loop below just notes each card's place and value, and the labels
        // are drawn once the 3D mode has ended.
        var labels = new List<(Vector3 At, string Text, bool Problem)>();
        Raylib.BeginTextureMode(_cameraTarget);
        Raylib.ClearBackground(new Color(120, 160, 210, 255));
        Raylib.BeginMode3D(camera);
        float length = level.TrackLength ?? level.FinishZ + 6f, half = level.TrackHalfWidth;
        // The slab is 0.02 thick and centred at -0.01, which puts its upper face at height 0.
        Raylib.DrawCube(RaylibSpace.Point(new Vector3(0f, -0.01f, length / 2)), 2 * half, 0.02f, length, TrackColour);
        Raylib.DrawCube(RaylibSpace.Point(new Vector3(0f, 0f, level.FinishZ)), 2 * half, 0.03f, 0.12f, Color.White);
        var problems = _ed.Problems;
        for (int r = 0; r < level.RowCount; r++)
        {
            var row = level.Rows![r];
            // Leaves out rows behind the camera, which have no sensible place on the screen, and
            // rows more than 60 ahead of it.
            if (row.Z < position.Z || row.Z > position.Z + 60f) continue;
            for (int c = 0; c < row.Cards.Count; c++)
            {
                var at = new Vector3(level.XOf(r, c), 0.2f, row.Z);
                Raylib.DrawCube(RaylibSpace.Point(at), 0.26f, 0.38f, 0.02f, CardColour(row.Cards[c].Card));
                bool selected = _ed.Selection is { Kind: SelectionKind.Card } s && s.Row == r && s.Card == c;
                if (selected) Raylib.DrawCubeWires(RaylibSpace.Point(at), 0.28f, 0.40f, 0.04f, Selected);
                // A problem of the row as a whole (no card index) marks the row's cards too,
                // because this view draws no row handles to carry it.
                labels.Add((at, ValueText(row.Cards[c].Card), problems.Any(p => p.IsAboutCard(r, c) || (p.IsAboutRow(r) && p.Card < 0))));
            }
        }
        Raylib.DrawCube(RaylibSpace.Point(new Vector3(0f, 0.1f, handZ)), 0.26f, 0.04f, 0.38f, Color.White);
        Raylib.EndMode3D();
        foreach (var (at, text, bad) in labels)
        {
            // Projects with the target's size and not the window's, because the labels are drawn
            // into the target.
            var p = Raylib.GetWorldToScreenEx(RaylibSpace.Point(at), camera, w, h);
            if (p.X < -50 || p.X > w + 50 || p.Y < -50 || p.Y > h + 50) continue;
            // Shrinks with distance as 120 / d: a card 6 ahead gets size 20, one 12 or more ahead
            // the minimum of 10, and one within 3 the maximum of 40. The Max keeps the divisor at
            // 1 or above.
            int size = Math.Clamp((int)(40f / MathF.Max(1f, at.Z - position.Z) * 3f), 10, 40);
            Label(text, p.X - Measure(text, size) / 2, p.Y - size / 2f, bad ? Problem : Color.Black, size);
        }
        Label($"from the player's camera at z {handZ:0.#} (Tab: from above)", 10, 10, Color.Black);
        Raylib.EndTextureMode();
        // The negative height flips the picture, because OpenGL keeps a render texture's rows from
        // the bottom up.
        Raylib.DrawTexturePro(_cameraTarget.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
    }

    /// <summary>
    /// Laid out from the top down: each drawing call returns the y where the next may start, so a
    /// longer hand or problem list pushes down what follows. The key help and the status are placed
    /// from the window's bottom instead.
    /// </summary>
    private void DrawPanel()
    {
        int x = TrackPanel + Margin, w = Raylib.GetScreenWidth() - x - Margin;
        Raylib.DrawRectangle(TrackPanel + 1, 0, Raylib.GetScreenWidth() - TrackPanel, Raylib.GetScreenHeight(), Panel);
        float y = Margin;
        var level = _ed.Level;
        Label($"{_ed.ResourcePath}{(_ed.Unsaved ? "  (unsaved)" : "")}", x, y, _ed.Unsaved ? Selected : Text, 22);
        y += 30;

        _fields.Clear();
        LevelFields(level);
        y = DrawFields(x, y, w, 2);
        y = DrawHand(x, y, level) + 6;
        // With no row or card selected there is no heading, _fields stays empty and the section
        // takes no room.
        if (SelectionFields(level) is { } heading)
        {
            Label(heading, x, y, Selected);
            y += LineHeight;
            y = DrawFields(x, y, w, 2);
        }
        y = DrawPalette(x, y) + 8;
        y = DrawProblems(x, y, w) + 8;
        y = DrawBalance(x, y) + 8;
        // The keys wrap to the panel's width, so a narrow window shows them all rather than cutting the last off.
        var help = Wrap(KeyHelp, w, 14);
        float helpTop = Raylib.GetScreenHeight() - help.Count * LineHeight;
        // The status in up to two lines of the panel's width: a refusal says what to do next at its end.
        var status = WrapWords(_status, w, 16);
        // The status sits right above the key help, so its place moves up when the help needs more
        // lines in a narrow window.
        for (int i = 0; i < Math.Min(2, status.Count); i++)
            Label(i == 1 && status.Count > 2 ? status[i] + " ..." : status[i], x, helpTop - (Math.Min(2, status.Count) - i) * (LineHeight - 2) - 4, Selected, 16);
        for (int i = 0; i < help.Count; i++) Label(help[i], x, helpTop + i * LineHeight, Dim, 14);
    }

    /// <summary>
    /// Plain text, not derived from Keys or Mouse: a changed shortcut has to be changed here as
    /// well.
    /// </summary>
    private static readonly string[] KeyHelp =
    [
        "click select", "drag move", "right-click add", "N row", "C card", "Del delete", "Ctrl+C/V copy", "Ctrl+O levels", "Tab view",
        "arrows nudge (Shift fine)", "0-9 value", "Ctrl+Z undo", "Ctrl+Shift+Z redo", "Ctrl+S save", "F5 play from row", "F6 from start", "Ctrl+Q quit",
    ];

    /// <summary>The items joined by commas into lines no wider than <paramref name="width"/>.</summary>
    private List<string> Wrap(IReadOnlyList<string> items, float width, int size)
    {
        var lines = new List<string>();
        string line = "";
        foreach (var item in items)
        {
            string longer = line.Length == 0 ? item : line + ", " + item;
            // Measures with the comma a broken line will end in. The length test lets an item
            // wider than the panel have a line to itself without leaving an empty line before it.
            if (line.Length > 0 && Measure(longer + ",", size) > width) { lines.Add(line + ","); line = item; }
            else line = longer;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    /// <summary>The words of <paramref name="text"/> in lines no wider than <paramref name="width"/>.</summary>
    private List<string> WrapWords(string text, float width, int size)
    {
        var lines = new List<string>();
        string line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string longer = line.Length == 0 ? word : line + " " + word;
            // As in Wrap, a word wider than the limit is kept whole on its own line. Blank text
            // gives an empty list, so an empty status draws nothing.
            if (line.Length > 0 && Measure(longer, size) > width) { lines.Add(line); line = word; }
            else line = longer;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    private float DrawFields(float x, float y, float w, int columns)
    {
        float colW = w / columns;
        for (int i = 0; i < _fields.Count; i++)
        {
            var f = _fields[i];
            float fx = x + i % columns * colW, fy = y + i / columns * LineHeight;
            // Compared by label because the Field objects are made anew each frame, so the one
            // kept in _typing is not the one drawn now.
            bool typing = _typing?.Field.Label == f.Label;
            string value = typing ? _typing!.Text + "_" : f.Value;
            // A field is outlined for a level problem that bears exactly its name, or for a
            // problem of the selected row whose field name starts with its label and which
            // concerns the whole row or the selection's card. Title and type are kept out of the
            // second test.
            var problem = _ed.Problems.FirstOrDefault(p => p.Field.Equals(f.Label, StringComparison.OrdinalIgnoreCase) && p.Row < 0
                || (_ed.Selection.Row >= 0 && p.Row == _ed.Selection.Row && p.Field.StartsWith(f.Label, StringComparison.OrdinalIgnoreCase)
                    && (p.Card < 0 || p.Card == _ed.Selection.Card) && f.Label is not ("title" or "type")));
            Label(f.Label, fx, fy, Dim, 16);
            var box = new Rectangle(fx + 100, fy - 1, colW - 160, LineHeight - 2);
            Raylib.DrawRectangleRec(box, typing ? new Color(60, 64, 80, 255) : new Color(44, 48, 60, 255));
            if (problem != null) Raylib.DrawRectangleLinesEx(box, 2, Problem);
            Label(Short(value, 24), box.X + 4, fy + 1, typing ? Selected : Text, 16);
            var field = f;
            // Typing starts from the value shown; a dash means no value, so it opens empty and the
            // designer need not delete the dash.
            _buttons.Add((box, () => _typing = new Typing(field) { Text = field.Value == "-" ? "" : field.Value }));
            if (f.Step > 0)
            {
                Button("-", fx + colW - 56, fy, 24, () => NudgeField(field, -1));
                Button("+", fx + colW - 28, fy, 24, () => NudgeField(field, 1));
            }
        }
        // Rows rounded up: 7 fields in 2 columns take (7 + 1) / 2 = 4 lines.
        float end = y + (_fields.Count + columns - 1) / columns * LineHeight;
        // Emptied for the next group. The buttons keep their own reference to their field, so
        // their clicks still work.
        _fields.Clear();
        return end;
    }

    private void NudgeField(Field f, int sign)
    {
        float current = float.TryParse(f.Value, NumberStyles.Float, Inv, out float v) ? v : 0f;
        // Moves one step and then rounds to a multiple of the step: with a step of 0.5, 3.2 goes
        // up to 3.5 and down to 2.5. Decimal keeps repeated small steps from gathering float
        // error. The step is above 0 here, because DrawFields gives the buttons to no other field.
        decimal next = Math.Round(((decimal)current + sign * (decimal)f.Step) / (decimal)f.Step) * (decimal)f.Step;
        // The number goes through the field's Parse as typed text does, so both ways of editing
        // keep the same rules.
        if (f.Parse(next.ToString(Inv)) is { } edit) _ed.Do($"set {f.Label}", edit);
    }

    private void Button(string text, float x, float y, float w, Action click)
    {
        var box = new Rectangle(x, y - 1, w, LineHeight - 2);
        Raylib.DrawRectangleRec(box, new Color(70, 76, 94, 255));
        Label(text, x + w / 2 - Measure(text, 16) / 2, y + 1, Text, 16);
        _buttons.Add((box, click));
    }

    /// <summary>
    /// No value is shown as a dash, which ParseNum reads back as no value.
    /// </summary>
    private static string Num(float? v) => v is float f ? f.ToString("0.###", Inv) : "-";

    /// <summary>
    /// A null result has two meanings, and ok tells them apart: an optional field left empty or
    /// given a dash is ok, text that is no number is not.
    /// </summary>
    private static float? ParseNum(string text, bool optional, out bool ok)
    {
        ok = true;
        if (text.Length == 0 || text == "-") { ok = optional; return null; }
        // TryParse takes words such as NaN and Infinity, so the value is also required to be
        // finite.
        ok = float.TryParse(text, NumberStyles.Float, Inv, out float v) && float.IsFinite(v);
        // Rounded to four decimals: 0.123456 becomes 0.1235.
        return ok ? (float)Math.Round((decimal)v, 4) : null;
    }

    /// <summary>
    /// Makes the Parse of a numeric field. The text is read at once and a refusal gives null;
    /// otherwise the edit holds the number until Do runs it.
    /// </summary>
    private static Func<string, Func<LevelDocument, Edited>?> Number(bool optional, Func<LevelDocument, float?, Edited> set) => text =>
    {
        float? v = ParseNum(text, optional, out bool ok);
        return ok ? l => set(l, v) : null;
    };

    private void LevelFields(LevelDocument level)
    {
        // Handed on in each edit below, so changing a level field leaves the same row or card
        // selected.
        var sel = _ed.Selection;
        _fields.Add(new Field("title", level.Title ?? "-", t => l => new(l with { Title = t.Length == 0 ? null : t }, sel)));
        // Takes the name of a LevelType in either case; empty text removes the type, and other
        // text is refused.
        _fields.Add(new Field("type", level.Type?.ToString() ?? "-", t => Enum.TryParse<LevelType>(t, true, out var type) ? l => new(l with { Type = type }, sel) : t.Length == 0 ? l => new(l with { Type = null }, sel) : null));
        // v!.Value is sound because Number with optional false gives no edit when there is no
        // value; the optional fields below pass the null on, which clears them.
        _fields.Add(new Field("finishZ", Num(level.FinishZ), Number(false, (l, v) => new(l with { FinishZ = v!.Value }, sel)), 0.5f));
        _fields.Add(new Field("trackLength", Num(level.TrackLength), Number(true, (l, v) => new(l with { TrackLength = v }, sel)), 0.5f));
        _fields.Add(new Field("playerStartZ", Num(level.PlayerStartZ), Number(true, (l, v) => new(l with { PlayerStartZ = v }, sel)), 0.5f));
        _fields.Add(new Field("speed", Num(level.Speed), Number(true, (l, v) => new(l with { Speed = v }, sel)), 0.05f));
        _fields.Add(new Field("trackWidth", Num(level.TrackWidth), Number(true, (l, v) => new(l with { TrackWidth = v }, sel)), 0.05f));
    }

    private float DrawHand(float x, float y, LevelDocument level)
    {
        Label("initialHand", x, y, Dim, 16);
        float cx = x + 100;
        var hand = level.InitialHand ?? [];
        for (int i = 0; i < hand.Count; i++)
        {
            // Starts a new line before a card would pass the window's right edge; y moves with it,
            // so the height returned at the end includes the added lines.
            if (cx > Raylib.GetScreenWidth() - 70) { cx = x + 100; y += LineHeight + 4; }
            var box = new Rectangle(cx, y - 1, 30, LineHeight);
            Raylib.DrawRectangleRec(box, CardColour(hand[i]));
            Label(ValueText(hand[i]), cx + 15 - Measure(ValueText(hand[i]), 15) / 2, y + 1, Ink(hand[i]), 15);
            bool selected = _ed.Selection is { Kind: SelectionKind.Hand } s && s.Card == i;
            if (selected) Raylib.DrawRectangleLinesEx(box, 2, Selected);
            // A problem of one hand card outlines that card; a problem of the hand as a whole
            // outlines them all.
            if (_ed.Problems.Any(p => p.HandCard == i || (p.Field == "initialHand" && p.HandCard < 0))) Raylib.DrawRectangleLinesEx(box, 2, Problem);
            // A copy, because the lambda runs after the loop has moved i on.
            int index = i;
            _buttons.Add((box, () => _ed.Selection = Selection.OfHand(index)));
            cx += 34;
        }
        // The new card goes after the selected hand card, or after the last, and copies that card.
        // In an empty hand this is -1 and the card is "red 1".
        int after = _ed.Selection is { Kind: SelectionKind.Hand } h ? h.Card : hand.Count - 1;
        Button("+", cx, y, 26, () => _ed.Do("add hand card", l => LevelEdits.AddHandCard(l, after, after >= 0 && after < hand.Count ? hand[after] : "red 1")));
        return y + LineHeight + 2;
    }

    /// <summary>The fields of what is selected, and a heading naming it; null when nothing (or a hand card) is.</summary>
    private string? SelectionFields(LevelDocument level)
    {
        var sel = _ed.Selection;
        if (sel.Kind is not (SelectionKind.Row or SelectionKind.Card)) return null;
        // The edits below hold this index, also while a field is being typed into. If an earlier
        // edit took the row away meanwhile, Frame catches the exception and reports it.
        int r = sel.Row;
        var row = level.Rows![r];
        // The step is the editor's own and not Snap's, so Shift does not make these buttons finer
        // as it does the arrow keys.
        _fields.Add(new Field("z", Num(row.Z), Number(false, (l, v) => LevelEdits.MoveRow(l, r, v!.Value) with { Selection = sel }), (float)_ed.Snapping.RowStep));
        if (sel.Kind == SelectionKind.Card)
        {
            int c = sel.Card;
            var card = row.Cards[c];
            _fields.Add(new Field("card", card.Card, t => l => LevelEdits.SetCard(l, r, c, t)));
            // Replaces one card in copies of its row and of the level, leaving the card's index as
            // it was. An empty text clears X, and the card's place is then whatever XOf works out.
            _fields.Add(new Field("x", Num(card.X), Number(true, (l, v) => new(l with { Rows = l.Rows!.SetItem(r, l.Rows[r] with { Cards = l.Rows[r].Cards.SetItem(c, l.Rows[r].Cards[c] with { X = v }) }) }, sel)), (float)_ed.Snapping.LaneStep));
            _fields.Add(new Field("slide", SlideText(card.Slide), t => ParseSlide(t, out var s) ? l => new(l with { Rows = l.Rows!.SetItem(r, l.Rows[r] with { Cards = l.Rows[r].Cards.SetItem(c, l.Rows[r].Cards[c] with { Slide = s }) }) }, sel) : null));
            return $"row {r}, card {c}";
        }
        // Empty text or a dash removes the hint, since a dash is how a missing one is shown.
        _fields.Add(new Field("hint", row.Hint ?? "-", t => l => LevelEdits.SetRow(l, r, x => x with { Hint = t.Length == 0 || t == "-" ? null : t })));
        _fields.Add(new Field("animation", row.Animation ?? "-", t => l => LevelEdits.SetRow(l, r, x => x with { Animation = t.Length == 0 || t == "-" ? null : t })));
        _fields.Add(new Field("reveal", Num(row.Reveal), Number(true, (l, v) => LevelEdits.SetRow(l, r, x => x with { Reveal = v })), 0.5f));
        _fields.Add(new Field("appear", Num(row.Appear), Number(true, (l, v) => LevelEdits.SetRow(l, r, x => x with { Appear = v })), 0.5f));
        _fields.Add(new Field("slide", SlideText(row.Slide), t => ParseSlide(t, out var s) ? l => LevelEdits.SetRow(l, r, x => x with { Slide = s }) : null));
        return $"row {r} ({row.Cards.Count} card{(row.Cards.Count == 1 ? "" : "s")})";
    }

    /// <summary>
    /// Written in the form ParseSlide reads, three numbers with spaces or a dash for none, so a
    /// slide can be opened and kept unchanged.
    /// </summary>
    private static string SlideText(EditSlide? s) => s == null ? "-" : $"{Num(s.Amplitude)} {Num(s.Period)} {Num(s.Phase)}";

    /// <summary>A slide typed as "amplitude period phase"; empty for none.</summary>
    private static bool ParseSlide(string text, out EditSlide? slide)
    {
        slide = null;
        // True with a null slide means "no slide"; false means the text was refused. The callers
        // need the difference to clear a slide rather than complain.
        if (text.Length == 0 || text == "-") return true;
        var p = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length != 3) return false;
        // NaN marks a number that was refused; ParseNum lets no NaN through as a value, so the
        // mark cannot be mistaken for one. "0.3 2 0" gives a slide, "0.3 x 0" does not.
        var v = p.Select(t => ParseNum(t, false, out bool ok) is float f && ok ? f : float.NaN).ToArray();
        if (v.Any(float.IsNaN)) return false;
        slide = new EditSlide(v[0], v[1], v[2]);
        return true;
    }

    private float DrawPalette(float x, float y)
    {
        Label("palette", x, y, Dim, 16);
        float cx = x + 100;
        foreach (var colour in CardNotation.ColourWords)
        {
            var box = new Rectangle(cx, y - 1, 44, LineHeight);
            // The 1 is there to make a full notation, which CardColour needs to find the colour.
            Raylib.DrawRectangleRec(box, CardColour(colour + " 1"));
            string word = colour;
            _buttons.Add((box, () => SetColour(word)));
            cx += 48;
        }
        y += LineHeight + 4;
        cx = x + 100;
        foreach (var value in CardNotation.ValueWords)
        {
            string v = value;
            Button(v, cx, y, 30, () => SetValue(v));
            cx += 34;
        }
        return y + LineHeight;
    }

    private float DrawProblems(float x, float y, float w)
    {
        var problems = _ed.Problems;
        Label(problems.Count == 0 ? "check: no problems" : $"check: {problems.Count} problem{(problems.Count == 1 ? "" : "s")}", x, y, problems.Count == 0 ? Good : Problem);
        y += LineHeight;
        // Lists the first five, while the heading counts them all.
        foreach (var p in problems.Take(5))
        {
            var box = new Rectangle(x, y, w, LineHeight - 2);
            Label(Short(p.Text, 100), x + 8, y, Problem, 14);
            var placed = p;
            _buttons.Add((box, () =>
            {
                // Tested at the click, since a key handled earlier in the same frame may have
                // removed the row. A problem of the level as a whole has no row, and its click
                // does nothing.
                if (placed.Row >= 0 && placed.Row < _ed.Level.RowCount)
                {
                    // If the card is gone or the problem names none, the row is selected instead.
                    _ed.Selection = placed.Card >= 0 && placed.Card < _ed.Level.Rows![placed.Row].Cards.Count ? Selection.OfCard(placed.Row, placed.Card) : Selection.OfRow(placed.Row);
                    // Half the visible length below the row, which brings it near the middle of
                    // the window.
                    _scrollZ = _ed.Level.Rows![placed.Row].Z - VisibleZ() / 2;
                }
            }
            ));
            y += LineHeight - 4;
        }
        return y;
    }

    private float DrawBalance(float x, float y)
    {
        bool current = _balance.Measuring == _ed.Version;
        // The order matters: without a checked level there is nothing to wait for, and LastSeconds
        // may belong to an older version, so it is looked at after the version is known to match.
        string head = _ed.Checked == null ? "balance: waits for a level the check accepts"
            : !current ? "balance: waiting for the workers"
            : _balance.LastSeconds is double s ? $"balance: {_balance.Seeds} seeds per profile, measured in {s:0.00} s"
            : "balance: measuring...";
        Label(head, x, y, Text);
        y += LineHeight;
        // Shown before the version test, so a lost worker is reported even while no current
        // figures exist.
        if (_balance.Failure is { } failure) { Label(Short(failure, 90), x + 8, y, Problem, 14); y += LineHeight; }
        if (!current) return y;
        foreach (var f in _balance.Figures())
        {
            // Names the first four entries. An index at or past the row count means a run lost
            // after the last row, so it is put into words and not shown as a row number.
            string rows = f.LostRows.Count == 0 ? "no run lost" : "lost at rows " + string.Join(", ", f.LostRows.Take(4).Select(l => l.Row >= _ed.Level.RowCount ? $"past the last ({l.Losses})" : $"{l.Row} ({l.Losses})"));
            // Before a profile's first finished run there are no rates to show, so dots stand in
            // their place. Unfinished figures are dimmed, with the count played so far beside
            // them.
            string text = f.Played == 0 ? $"{f.Profile,-7} ..." : $"{f.Profile,-7} {f.WinRate * 100:0} % won  mean {f.MeanSeconds:0.0} s  {rows}";
            Label(text, x + 8, y, f.Complete ? Text : Dim, 16);
            if (!f.Complete) Label($"{f.Played}/{f.Seeds}", x + 520, y, Dim, 14);
            y += LineHeight;
        }
        return y;
    }

    /// <summary>
    /// The three dots count towards the limit: with 26, a longer text keeps 23 characters.
    /// </summary>
    private static string Short(string text, int max) => text.Length <= max ? text : text[..(max - 3)] + "...";

    /// <summary>
    /// Must run while raylib's window is still open, since the texture and font live on the
    /// graphics card. The EditBalance given to the constructor is not disposed here.
    /// </summary>
    public void Dispose()
    {
        if (_cameraTarget.Id != 0) Raylib.UnloadRenderTexture(_cameraTarget);
        if (_ownFont) Raylib.UnloadFont(_font);
    }
}
