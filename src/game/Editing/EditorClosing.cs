namespace Game.Scripts.Editing;

/// <summary>The designer's answer to the question a close with unsaved changes asks.</summary>
public enum CloseChoice
{
    Save,
    Discard,
    Cancel,
}

/// <summary>
/// What closing the editor's window does with the work in it, with no window: with nothing unsaved it closes at once;
/// otherwise it asks (save, discard or cancel) and keeps asking, whatever further close requests come, until the
/// designer answers. A save the editor refuses (the check's problems, a file that cannot be written) keeps the
/// window open and the question up, with the reason.
/// </summary>
public sealed class EditorClosing
{
    /// <summary>The question is up: the window stays open until it is answered.</summary>
    public bool Asking { get; private set; }

    /// <summary>The window may close now.</summary>
    public bool Closed { get; private set; }

    /// <summary>Why the last answer "save" did not save; null when it has not been refused.</summary>
    public string? Refusal { get; private set; }

    /// <summary>A close request (the title bar's button, Alt+F4, the quit key); true when the window may close now.</summary>
    public bool Request(LevelEditor editor)
    {
        if (Closed) return true;
        // A second request while the question is up is the same request: the work is not dropped for it.
        if (!Asking && !editor.Unsaved) return Closed = true;
        Asking = true;
        return false;
    }

    /// <summary>Answers the question; true when the window may close now. Only a save that landed, or a discard, closes.</summary>
    public bool Answer(LevelEditor editor, CloseChoice choice)
    {
        if (!Asking) return Closed;
        switch (choice)
        {
            case CloseChoice.Cancel:
                Asking = false;
                Refusal = null;
                return false;
            case CloseChoice.Discard:
                return Closed = true;
            default:
                string said;
                try { said = editor.Save(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { said = $"not saved: {e.Message}"; }
                if (editor.Unsaved)
                {
                    Refusal = said;
                    return false;
                }
                return Closed = true;
        }
    }
}
