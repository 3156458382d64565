namespace Platform.Settings;

/// <summary>The device's persistent store of integers by string key.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    /// <summary>Setting a key to the value it already holds stores nothing, so callers may set on every tick.</summary>
    void SetInt(string key, int value);
    void DeleteKey(string key);

    /// <summary>
    /// Holds back storing until the returned handle is disposed, so the changes made meanwhile (a win's level
    /// and coins) reach storage together or not at all. Batches nest; the outermost one commits.
    /// </summary>
    IDisposable Batch()
    {
        Hold();
        return new SettingsBatch(Release);
    }

    /// <summary>
    /// The allocation-free form of <see cref="Batch"/>, for the world's frame: each <c>Hold</c> needs one
    /// <c>Release</c>, and the last <c>Release</c> commits what changed in between.
    /// </summary>
    void Hold() { }

    /// <inheritdoc cref="Hold"/>
    void Release() { }

    /// <summary>Blocks until every change made so far is stored (or has failed to be).</summary>
    void Flush() { }

    /// <summary>
    /// A mark of every change made so far, those held in an open batch included, for <see cref="IsStored"/>:
    /// what reports a stored change (a won level, the new coin total) waits for it without blocking the frame.
    /// </summary>
    long Mark() => 0;

    /// <summary>True once every change made before <paramref name="mark"/> was taken is stored (or has failed to be); never blocks.</summary>
    bool IsStored(long mark) => true;
}

/// <summary>The handle of <see cref="ISettingsStore.Batch"/>; disposing it twice commits once.</summary>
public sealed class SettingsBatch : IDisposable
{
    private Action? _end;

    public SettingsBatch(Action? end) => _end = end;

    public void Dispose()
    {
        var end = _end;
        _end = null;
        end?.Invoke();
    }
}

public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public void DeleteKey(string key) => _values.Remove(key);
}
