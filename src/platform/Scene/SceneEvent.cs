namespace Platform;

/// <summary>
/// An event whose parameterless handlers are bound when a scene is authored; code may add and
/// remove listeners and invoke it. Listeners are called in the order they were added; the list
/// is fixed when an invocation begins, so a listener added or removed meanwhile takes effect next time.
/// </summary>
public sealed class SceneEvent
{
    private Action[] _listeners = Array.Empty<Action>();
    private int _count;

    public int ListenerCount => _count;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        // Copy on write: an invocation in progress keeps iterating its own array.
        var next = new Action[_count + 1];
        Array.Copy(_listeners, next, _count);
        next[_count] = call;
        _listeners = next;
        _count++;
    }

    /// <summary>Removes the most recently added registration of <paramref name="call"/>, if any.</summary>
    public void RemoveListener(Action call)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!_listeners[i].Equals(call)) continue;
            var next = new Action[_count - 1];
            Array.Copy(_listeners, 0, next, 0, i);
            Array.Copy(_listeners, i + 1, next, i, _count - i - 1);
            _listeners = next;
            _count--;
            return;
        }
    }

    public void RemoveAllListeners() { _listeners = Array.Empty<Action>(); _count = 0; }

    public void Invoke()
    {
        var snapshot = _listeners;
        int n = _count;
        for (int i = 0; i < n; i++) snapshot[i]();
    }
}
