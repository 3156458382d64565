using System.Text.Json;

namespace Platform.Settings;

/// <summary>
/// Settings kept as one JSON object of integers in <c>settings.json</c>. Reads and changes work on memory; a
/// background writer stores the whole object atomically (<see cref="DurableFile"/>) whenever something really
/// changed, taking every change made while it was busy into its next write, so the frame never waits for the
/// disk. Changes inside a <see cref="Batch"/> are committed together. Keys the game does not know are kept.
/// Disk trouble is logged, never thrown: the game keeps running on the values in memory.
/// One running copy owns the folder (<c>settings.lock</c>); a second copy reads the values and keeps its
/// own changes in memory, so it never overwrites the first one's progress.
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.json";
    public const string LockFileName = "settings.lock";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string _directory;
    private readonly Log _log;
    private readonly Func<DateTime> _localNow;
    private readonly FolderLock? _lock;

    // Guarded by _gate: the writer thread snapshots _values only under it; the main thread mutates only under it.
    private readonly object _gate = new();
    private long _committed;   // bumped when a change is committed (outside a batch, or at its end)
    private long _taken;       // the commit the writer last snapshotted
    private long _stored;      // the commit the writer last finished (stored or failed)
    private int _batchDepth;
    private bool _batchChanged;
    private bool _stopping;
    private Thread? _writer;
    private int _writes;

    public JsonFileSettingsStore(string directory, Log log) : this(directory, log, () => DateTime.Now) { }

    /// <param name="localNow">Clock for the time stamp in the name a corrupt file is moved aside to.</param>
    public JsonFileSettingsStore(string directory, Log log, Func<DateTime> localNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        _directory = Path.GetFullPath(directory);
        _log = log;
        _localNow = localNow;
        FilePath = Path.Combine(_directory, FileName);

        switch (FolderLock.TryTake(Path.Combine(_directory, LockFileName), out _lock, out string problem))
        {
            case FolderLock.Outcome.HeldByAnother:
                ReadOnly = true;
                _log.Warning($"settings: {_directory} is in use by another copy of the game; this copy keeps its progress in memory only");
                break;
            case FolderLock.Outcome.Unavailable:
                // Nothing to share with; the writes will report what is wrong with the folder.
                _log.Debug($"settings: cannot lock {_directory}: {problem}");
                break;
        }
        if (!ReadOnly) RemoveStaleTempFiles();
        Load(moveAsideWhenCorrupt: !ReadOnly);
    }

    public string FilePath { get; }

    /// <summary>True when another copy owns the folder: nothing is ever written.</summary>
    public bool ReadOnly { get; }

    /// <summary>Test hook, run on the writer thread after each completed write with the count so far.</summary>
    public Action<int>? AfterWrite { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out int old) && old == value) return;
            _values[key] = value;
            Changed();
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key)) Changed();
        }
    }

    public IDisposable Batch()
    {
        lock (_gate) _batchDepth++;
        return new SettingsBatch(EndBatch);
    }

    private void EndBatch()
    {
        lock (_gate)
        {
            if (--_batchDepth > 0) return;
            if (_batchChanged) { _batchChanged = false; Commit(); }
            else Monitor.PulseAll(_gate); // a writer may be waiting for the batch to close
        }
    }

    // Caller holds _gate.
    private void Changed()
    {
        if (_batchDepth > 0) _batchChanged = true;
        else Commit();
    }

    // Caller holds _gate.
    private void Commit()
    {
        if (ReadOnly) return;
        _committed++;
        if (_writer == null)
        {
            _writer = new Thread(WriteLoop) { IsBackground = true, Name = "settings writer" };
            _writer.Start();
        }
        Monitor.PulseAll(_gate);
    }

    public void Flush()
    {
        lock (_gate)
        {
            while (_stored < _committed && _writer is { IsAlive: true }) Monitor.Wait(_gate);
        }
    }

    /// <summary>Stores what is pending, stops the writer and gives the folder up to the next copy.</summary>
    public void Dispose()
    {
        Thread? writer;
        lock (_gate)
        {
            if (_stopping) return;
            // A batch left open by a failure still holds real changes; store them rather than drop them.
            if (_batchChanged) { _batchChanged = false; _batchDepth = 0; Commit(); }
            _stopping = true;
            writer = _writer;
            Monitor.PulseAll(_gate);
        }
        writer?.Join();
        _lock?.Dispose();
    }

    private void WriteLoop()
    {
        while (true)
        {
            KeyValuePair<string, int>[] snapshot;
            long commit;
            lock (_gate)
            {
                while (_taken == _committed && !_stopping) Monitor.Wait(_gate);
                if (_taken == _committed) return;
                // A commit made just before a batch opened is still whole: the batch's own changes are not
                // committed yet, but they are already in _values. Wait for the batch rather than tear it.
                if (_batchDepth > 0 && !_stopping) { Monitor.Wait(_gate); continue; }
                commit = _committed;
                snapshot = [.. _values];
                _taken = commit;
            }

            Write(snapshot);
            AfterWrite?.Invoke(++_writes);

            lock (_gate)
            {
                _stored = commit;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Write(KeyValuePair<string, int>[] snapshot)
    {
        Array.Sort(snapshot, (a, b) => string.CompareOrdinal(a.Key, b.Key));
        try
        {
            DurableFile.Replace(FilePath, stream =>
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                writer.WriteStartObject();
                foreach (var (key, value) in snapshot) writer.WriteNumber(key, value);
                writer.WriteEndObject();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"settings: cannot write {FilePath}: {e.Message}; the change is kept for this session only");
        }
    }

    private void Load(bool moveAsideWhenCorrupt)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"settings: cannot read {FilePath}: {e.Message}; starting from defaults");
            return;
        }

        string? problem = Parse(bytes, _values);
        if (problem == null) return;
        _values.Clear();
        if (moveAsideWhenCorrupt) MoveAside(problem);
        else _log.Warning($"settings: {FilePath} is corrupt ({problem}); starting from defaults");
    }

    /// <summary>Fills <paramref name="into"/> from the file; returns what is wrong with it, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, int> into)
    {
        // Editors write a byte order mark; the JSON reader refuses one on raw bytes.
        ReadOnlyMemory<byte> json = bytes.AsMemory();
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            return $"line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {TrimLocation(e.Message)}";
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return $"expected an object of integers, found {Describe(doc.RootElement.ValueKind)}";
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int value))
                    return $"value of '{property.Name}' is not a 32-bit integer: {property.Value.GetRawText()}";
                into[property.Name] = value;
            }
        }
        return null;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    // The reader appends its own "LineNumber: .. | BytePositionInLine: .." tail; ours is 1-based and goes first.
    private static string TrimLocation(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd(' ', '.');
    }

    private void MoveAside(string problem)
    {
        string stamp = _localNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(FilePath, aside);
            _log.Warning($"settings: {FilePath} is corrupt ({problem}); moved it to {aside} and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"settings: {FilePath} is corrupt ({problem}) and could not be moved to {aside}: {e.Message}; starting from defaults");
        }
    }

    // Only the owner of the folder may do this: another copy's temp file may be a write in progress.
    private void RemoveStaleTempFiles()
    {
        try
        {
            string target = DurableFile.WriteTarget(FilePath);
            string folder = Path.GetDirectoryName(target)!;
            if (!Directory.Exists(folder)) return;
            foreach (var stale in Directory.EnumerateFiles(folder, DurableFile.TempPattern(target)))
                File.Delete(stale);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Debug($"settings: could not remove a stale temp file in {_directory}: {e.Message}");
        }
    }
}
