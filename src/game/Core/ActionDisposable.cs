namespace Game.Scripts.Utils;

/// <summary>A handle that runs its undo action on the first <see cref="Dispose"/> only.</summary>
public sealed class ActionDisposable : Disposable
{
    private Action? _onDispose;

    public ActionDisposable(Action? onDispose) => _onDispose = onDispose;

    public void Dispose()
    {
        var action = _onDispose;
        if (action == null) return;
        action();
        // Cleared after the run, so an undo that throws stays armed and a retried disposal tries it again.
        _onDispose = null;
    }
}
