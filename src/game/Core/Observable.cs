using Game.Scripts.Utils;

namespace Game.Scripts.Gameplay.Observables;

public delegate void ObservableChanged<T>(Observable<T> sender, T oldValue, T newValue);

/// <summary>
/// A value that notifies its handlers on every set, equal values included (handlers compare old and new
/// themselves). The handler list is copied on write, so a notification walks the list as it was when the set
/// began: handlers added meanwhile are first called at the next set, handlers removed meanwhile still run.
/// </summary>
public class Observable<T>
{
    // One entry per registration, so a handle removes exactly its own even when the handler is registered twice.
    private sealed class Registration(ObservableChanged<T> handler)
    {
        public readonly ObservableChanged<T> Handler = handler;
    }

    private T _value = default!;
    private Registration[] _registrations = [];

    public event ObservableChanged<T> OnChanged
    {
        add { if (value != null) Add(value); }
        remove
        {
            // Like a plain event: the most recently added registration of an equal handler goes.
            for (int i = _registrations.Length - 1; i >= 0; i--)
            {
                if (!_registrations[i].Handler.Equals(value)) continue;
                RemoveAt(i);
                return;
            }
        }
    }

    public T Value
    {
        get => _value;
        set
        {
            var oldValue = _value;
            var toNotify = _registrations;
            // Stored first: a throwing handler leaves the new value in place and stops the rest.
            _value = value;
            for (int i = 0; i < toNotify.Length; i++) toNotify[i].Handler(this, oldValue, value);
        }
    }

    public Disposable Subscribe(ObservableChanged<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var registration = Add(call);
        return new ActionDisposable(() => Remove(registration));
    }

    /// <summary>Subscribes, then calls <paramref name="call"/> alone with the current value as both old and new.</summary>
    public Disposable SubscribeAndInvoke(ObservableChanged<T> call)
    {
        var handle = Subscribe(call);
        call(this, _value, _value);
        return handle;
    }

    private Registration Add(ObservableChanged<T> handler)
    {
        var registration = new Registration(handler);
        var next = new Registration[_registrations.Length + 1];
        Array.Copy(_registrations, next, _registrations.Length);
        next[^1] = registration;
        _registrations = next;
        return registration;
    }

    private void Remove(Registration registration)
    {
        int i = Array.IndexOf(_registrations, registration);
        if (i >= 0) RemoveAt(i);
    }

    private void RemoveAt(int index)
    {
        var next = new Registration[_registrations.Length - 1];
        Array.Copy(_registrations, 0, next, 0, index);
        Array.Copy(_registrations, index + 1, next, index, next.Length - index);
        _registrations = next;
    }
}
