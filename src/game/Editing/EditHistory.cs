namespace Game.Scripts.Editing;

/// <summary>
/// Undo and redo without limit: every step keeps the version of the level before and after it, with the selection
/// of each. Versions share what did not change, so a long session costs little more than its changes. A new edit
/// after an undo drops the steps that were undone.
/// </summary>
public sealed class EditHistory
{
    private readonly List<Step> _steps = new();
    private int _done;

    public sealed record Step(string Label, Edited Before, Edited After);

    public int UndoCount => _done;
    public int RedoCount => _steps.Count - _done;
    public string? NextUndo => _done > 0 ? _steps[_done - 1].Label : null;
    public string? NextRedo => _done < _steps.Count ? _steps[_done].Label : null;

    public void Push(string label, Edited before, Edited after)
    {
        _steps.RemoveRange(_done, _steps.Count - _done);
        _steps.Add(new Step(label, before, after));
        _done++;
    }

    /// <summary>The version to go back to, or null when nothing is left to undo.</summary>
    public Edited? Undo() => _done > 0 ? _steps[--_done].Before : null;

    public Edited? Redo() => _done < _steps.Count ? _steps[_done++].After : null;
}
