namespace Platform.UI;

public enum EventTriggerType { PointerDown, PointerUp }

/// <summary>
/// Calls its entries' callbacks when the pointer goes down on the element and when that press is released
/// (wherever the release happens). Entries run in the order they were added.
/// </summary>
public sealed class EventTrigger : Component
{
    public sealed class Entry
    {
        internal Entry(EventTriggerType eventId) => EventId = eventId;
        public EventTriggerType EventId { get; }
        public SceneEvent Callback { get; } = new();
    }

    // Copy on write: a callback that adds or removes entries does not disturb the dispatch in progress.
    private Entry[] _entries = Array.Empty<Entry>();

    public IReadOnlyList<Entry> Entries => _entries;

    public Entry AddEntry(EventTriggerType eventId)
    {
        var entry = new Entry(eventId);
        var next = new Entry[_entries.Length + 1];
        Array.Copy(_entries, next, _entries.Length);
        next[^1] = entry;
        _entries = next;
        return entry;
    }

    public Entry Add(EventTriggerType eventId, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var entry = AddEntry(eventId);
        entry.Callback.AddListener(callback);
        return entry;
    }

    public bool RemoveEntry(Entry entry)
    {
        int i = Array.IndexOf(_entries, entry);
        if (i < 0) return false;
        var next = new Entry[_entries.Length - 1];
        Array.Copy(_entries, 0, next, 0, i);
        Array.Copy(_entries, i + 1, next, i, _entries.Length - i - 1);
        _entries = next;
        return true;
    }

    public void Clear() => _entries = Array.Empty<Entry>();

    internal void Fire(EventTriggerType eventId)
    {
        var snapshot = _entries;
        for (int i = 0; i < snapshot.Length; i++)
            if (snapshot[i].EventId == eventId) snapshot[i].Callback.Invoke();
    }
}
