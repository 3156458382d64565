namespace Game.Scripts.Utils;

/// <summary>
/// Collects a subscriber's handles and disposes them together, in retention order.
/// Deliberately not a <see cref="Disposable"/>, so one disposer cannot be retained by another.
/// </summary>
public sealed class AllAtOnceDisposer
{
    private readonly List<Disposable> _disposables = new();

    public void Retain(Disposable disposable) => _disposables.Add(disposable);

    public void Dispose()
    {
        // A throwing handle ends the loop before the clear: the list stays as it was, so a later Dispose retries.
        for (int i = 0; i < _disposables.Count; i++) _disposables[i].Dispose();
        _disposables.Clear();
    }
}
