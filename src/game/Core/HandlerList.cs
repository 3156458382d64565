namespace Game.Scripts.Utils;

/// <summary>
/// The handlers of one event, in the order they were added, duplicates allowed. A handle from
/// <see cref="Subscribe"/> removes exactly its own registration: a plain event's <c>-=</c> removes the most
/// recent equal delegate, which with A, B, A subscribed would take the second A and leave B, A reversed.
/// Copied on write, so a notification walks the list as it was when it began.
/// </summary>
internal sealed class HandlerList<T> where T : Delegate
{
    private T[] _handlers = [];
    // One token per registration, parallel to the handlers; a handle finds its own by reference.
    private object[] _tokens = [];

    public int Count => _handlers.Length;

    /// <summary>The handlers to call, in order; later adds and removes do not change a span already taken.</summary>
    public ReadOnlySpan<T> Handlers => _handlers;

    public Disposable Subscribe(T call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var token = Register(call);
        return new ActionDisposable(() => RemoveAt(Array.IndexOf(_tokens, token)));
    }

    /// <summary>The raw add of an event: no handle.</summary>
    public void Add(T? call)
    {
        if (call != null) Register(call);
    }

    private object Register(T call)
    {
        var token = new object();
        int n = _handlers.Length;
        var handlers = new T[n + 1];
        var tokens = new object[n + 1];
        Array.Copy(_handlers, handlers, n);
        Array.Copy(_tokens, tokens, n);
        handlers[n] = call;
        tokens[n] = token;
        _handlers = handlers;
        _tokens = tokens;
        return token;
    }

    /// <summary>The raw remove of an event: like <c>-=</c>, the most recent registration of an equal handler goes.</summary>
    public void Remove(T? call)
    {
        if (call == null) return;
        for (int i = _handlers.Length - 1; i >= 0; i--)
        {
            if (!_handlers[i].Equals(call)) continue;
            RemoveAt(i);
            return;
        }
    }

    private void RemoveAt(int index)
    {
        if (index < 0) return;
        int n = _handlers.Length - 1;
        var handlers = new T[n];
        var tokens = new object[n];
        Array.Copy(_handlers, 0, handlers, 0, index);
        Array.Copy(_handlers, index + 1, handlers, index, n - index);
        Array.Copy(_tokens, 0, tokens, 0, index);
        Array.Copy(_tokens, index + 1, tokens, index, n - index);
        _handlers = handlers;
        _tokens = tokens;
    }
}
