using System.Text;
using Game.Scripts.Core;
using Platform.Settings;

namespace Game.Scripts.Editing;

/// <summary>
/// One level open in the editor, with no window: the current version, the selection, the undo history, the check's
/// problems placed on what they are about, and saving. The window's view only draws this and turns keys and the
/// mouse into its calls, so everything it does can be tested headless.
/// </summary>
public sealed class LevelEditor
{
    private readonly LoadedContent _content;
    private LevelDocument _saved;
    private List<PlacedProblem>? _problems;
    private LoadedLevel? _checked;

    public LevelEditor(LoadedContent content, string resourcePath, LevelDocument level)
    {
        _content = content;
        ResourcePath = resourcePath.EndsWith(".json", StringComparison.Ordinal) ? resourcePath[..^5] : resourcePath;
        Level = _saved = level;
    }

    /// <summary>Opens <paramref name="resourcePath"/> of the content folder; throws a content exception naming the file when it cannot be read.</summary>
    public static LevelEditor Open(LoadedContent content, string resourcePath) =>
        new(content, resourcePath, LevelJson.Load(content.Store.Root, resourcePath));

    public string ResourcePath { get; }
    public LoadedContent Content => _content;
    public LevelDocument Level { get; private set; }
    public Selection Selection { get; set; } = Selection.None;
    public EditHistory History { get; } = new();
    public Snapping Snapping { get; set; } = new();

    /// <summary>Counts every change of the level (an edit, an undo, a redo): a measurement of an older version is stale.</summary>
    public int Version { get; private set; }

    /// <summary>The file would change if saved now (an edit undone back to the saved text is not unsaved).</summary>
    public bool Unsaved
    {
        get
        {
            if (ReferenceEquals(Level, _saved)) return false;
            if (!ReferenceEquals(Level, _unsavedChecked)) (_unsavedChecked, _unsaved) = (Level, LevelJson.Write(Level) != LevelJson.Write(_saved));
            return _unsaved;
        }
    }

    // Asked every frame by the window: the answer is kept for the version it was worked out for.
    private LevelDocument? _unsavedChecked;
    private bool _unsaved;

    public void Do(string label, Func<LevelDocument, Edited> edit)
    {
        var before = new Edited(Level, Selection);
        var after = edit(Level);
        if (ReferenceEquals(after.Level, Level)) { Selection = after.Selection; return; }
        History.Push(label, before, after);
        Show(after);
    }

    public bool Undo()
    {
        if (History.Undo() is not { } back) return false;
        Show(back);
        return true;
    }

    public bool Redo()
    {
        if (History.Redo() is not { } again) return false;
        Show(again);
        return true;
    }

    private void Show(Edited version)
    {
        Level = version.Level;
        Selection = version.Selection.ValidIn(Level);
        Version++;
        _problems = null;
        _checked = null;
    }

    /// <summary>The content check's problems with this version, each placed on what it is about.</summary>
    public IReadOnlyList<PlacedProblem> Problems
    {
        get
        {
            if (_problems != null) return _problems;
            var found = new List<ContentProblem>();
            _checked = EditedContent.Check(_content, ResourcePath, Level, found);
            return _problems = found.Select(PlacedProblem.From).ToList();
        }
    }

    /// <summary>This version as the game loads it; null while it has problems.</summary>
    public LoadedLevel? Checked
    {
        get
        {
            _ = Problems;
            return _checked;
        }
    }

    public string Text => LevelJson.Write(Level);

    public string FullPath => _content.Store.FullPathOf(ResourcePath);

    /// <summary>
    /// Writes this version to its file through the durable writer (whole or not at all). Refused, with the first
    /// problem named, while the check finds problems, unless <paramref name="evenWithProblems"/>: the game would refuse
    /// the file. Returns what to tell the designer.
    /// </summary>
    public string Save(bool evenWithProblems = false)
    {
        if (Problems.Count > 0 && !evenWithProblems)
            return $"not saved: {Problems.Count} problem{(Problems.Count == 1 ? "" : "s")}, the first: {Problems[0].Text}";
        var bytes = Encoding.UTF8.GetBytes(Text);
        DurableFile.Write(FullPath, s => s.Write(bytes));
        _saved = Level;
        _unsavedChecked = null;
        return Problems.Count > 0 ? $"saved {ResourcePath} with {Problems.Count} problems: the game refuses it until they are fixed" : $"saved {ResourcePath}";
    }
}
