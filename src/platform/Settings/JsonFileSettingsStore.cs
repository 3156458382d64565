using System.Text.Json;
using Platform.Files;

namespace Platform.Settings;

/// <summary>
/// Settings kept as one JSON object of integers in <c>settings.json</c>. Reads and changes work on memory; a
/// background writer stores the whole object atomically (<see cref="DurableFile"/>) whenever something really
/// changed, taking every change made while it was busy into its next write, so the frame never waits for the
/// disk. Changes inside a batch (<see cref="ISettingsStore.Batch"/>; the world holds one over every frame) are
/// committed together, so a frame's changes land in one write at most. The file is read key by key: keys the
/// game does not know, and values that are no 32-bit integer (read as absent), are written back as they stood;
/// only a file that is not a JSON object is moved aside. A file that is there and cannot be read (permissions,
/// not a regular file, too big) is never written over: the session keeps its progress in memory.
/// Disk trouble is logged, never thrown: the game keeps running on the values in memory.
/// One running copy owns the folder (<c>settings.lock</c>); a second copy reads the values and keeps its
/// own changes in memory, so it never overwrites the first one's progress.
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.json";
    public const string LockFileName = "settings.lock";

    // _values is the committed state, the only one the writer sees; changes made inside a batch wait in
    // _pending (null: deleted) until the batch closes, so a write can never hold half a batch.
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int?> _pending = new(StringComparer.Ordinal);
    // The file's entries as loaded; a key lives either there (not gone) or in _values, never in both.
    private LoadedEntries? _loaded;
    private bool[] _gone = [];
    private readonly string _directory;
    private readonly Log _log;
    private readonly Func<DateTime> _localNow;
    private readonly FolderLock? _lock;

    // Guarded by _gate: the writer thread snapshots _values only under it; the main thread mutates only under it
    // (and alone touches _pending).
    private readonly object _gate = new();
    private long _committed;   // bumped when a change is committed (outside a batch, or at its end)
    private long _taken;       // the commit the writer last snapshotted
    private long _stored;      // the commit the writer last finished (stored or failed)
    private int _batchDepth;
    private bool _stopping;
    private Thread? _writer;
    private int _writes;
    private bool _droppedLast; // writer thread only
    private bool _failing;     // writer thread only

    public JsonFileSettingsStore(string directory, Log log) : this(directory, log, () => DateTime.Now) { }

    /// <param name="localNow">Clock for the time stamp in the name a corrupt file is moved aside to.</param>
    /// <param name="readOnly">
    /// Read the file but never write, lock or tidy the folder (a folder that cannot be written): the stored progress
    /// plays, and this session's changes live in memory.
    /// </param>
    public JsonFileSettingsStore(string directory, Log log, Func<DateTime> localNow, bool readOnly = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        _directory = Path.GetFullPath(directory);
        _log = log;
        _localNow = localNow;
        FilePath = Path.Combine(_directory, FileName);
        ReadOnly = readOnly;

        if (!ReadOnly)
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
        // Started here, not at the first change: starting a thread takes about a millisecond, too much for a frame.
        if (!ReadOnly)
        {
            _writer = new Thread(WriteLoop) { IsBackground = true, Name = "settings writer" };
            _writer.Start();
        }
    }

    public string FilePath { get; }

    /// <summary>
    /// True when another copy owns the folder, or the file is there and could not be read: nothing is ever
    /// written, and this session's changes live in memory.
    /// </summary>
    public bool ReadOnly { get; private set; }

    /// <summary>The largest settings file that is read: far more than a million keys.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>Test hook, run on the writer thread after each completed write with the count so far.</summary>
    public Action<int>? AfterWrite { get; set; }

    public bool HasKey(string key) => Lookup(key) != null;
    public int GetInt(string key, int defaultValue = 0) => Lookup(key) ?? defaultValue;

    private int? Lookup(string key)
    {
        if (_pending.Count > 0 && _pending.TryGetValue(key, out int? pending)) return pending;
        if (_values.TryGetValue(key, out int v)) return v;
        return _loaded?.Find(key) is int i && !_gone[i] && !_loaded.IsOdd(i) ? _loaded.Value(i) : null;
    }

    // Caller holds _gate. The dictionary takes over the key from the loaded entries.
    private void Store(string key, int? value)
    {
        if (value is int v) _values[key] = v;
        else _values.Remove(key);
        if (_loaded?.Find(key) is int i) _gone[i] = true;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Lookup(key) == value) return;
        lock (_gate)
        {
            if (_batchDepth > 0) { _pending[key] = value; return; }
            Store(key, value);
            Commit();
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Lookup(key) == null) return;
        lock (_gate)
        {
            if (_batchDepth > 0) { _pending[key] = null; return; }
            Store(key, null);
            Commit();
        }
    }

    public IDisposable Batch()
    {
        Hold();
        return new SettingsBatch(Release);
    }

    public void Hold()
    {
        lock (_gate) _batchDepth++;
    }

    public void Release()
    {
        lock (_gate)
        {
            if (_batchDepth == 0) return; // unmatched
            if (--_batchDepth == 0) CommitPending();
        }
    }

    // Caller holds _gate.
    private void CommitPending()
    {
        if (_pending.Count == 0) return;
        foreach (var (key, value) in _pending) Store(key, value);
        _pending.Clear();
        Commit();
    }

    // Caller holds _gate.
    private void Commit()
    {
        if (ReadOnly) return;
        _committed++;
        Monitor.PulseAll(_gate);
    }

    public long Mark()
    {
        // Held changes become exactly one commit when their batch ends.
        lock (_gate) return _committed + (_pending.Count > 0 ? 1 : 0);
    }

    public bool IsStored(long mark)
    {
        if (ReadOnly) return true; // nothing is ever written: the memory is all there is
        lock (_gate) return _stored >= mark || _writer is not { IsAlive: true };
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
            _batchDepth = 0;
            CommitPending();
            _stopping = true;
            writer = _writer;
            Monitor.PulseAll(_gate);
        }
        // Process exit may run this on the writer itself (an error there ends the program): never wait on oneself.
        if (writer != null && writer != Thread.CurrentThread) writer.Join();
        _lock?.Dispose();
    }

    private void WriteLoop()
    {
        while (true)
        {
            KeyValuePair<string, int>[] snapshot;
            bool[] gone;
            long commit;
            lock (_gate)
            {
                while (_taken == _committed && !_stopping) Monitor.Wait(_gate);
                if (_taken == _committed) return;
                commit = _committed;
                snapshot = [.. _values];
                gone = _gone.Length == 0 ? _gone : (bool[])_gone.Clone();
                _taken = commit;
            }

            // A big file may take a while; when a newer commit comes meanwhile, this write is worth nothing once
            // the next is done, so it is dropped for that one. Only once in a row: a steady stream of commits
            // must still see its writes land.
            bool mayDrop = !_droppedLast;
            _droppedLast = false;
            if (!Write(snapshot, gone, mayDrop ? commit : -1))
            {
                _droppedLast = true;
                continue;
            }
            AfterWrite?.Invoke(++_writes);

            lock (_gate)
            {
                _stored = commit;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Stores the snapshot; false when it was dropped because a commit newer than <paramref name="dropUnless"/> came.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private bool Write(KeyValuePair<string, int>[] values, bool[] gone, long dropUnless)
    {
        var loaded = _loaded;
        try
        {
            DurableFile.Replace(FilePath, stream =>
            {
                // The layout Utf8JsonWriter's indented form gives: one entry a line, two spaces in.
                bool first = true;
                stream.WriteByte((byte)'{');
                // Runs of untouched entries are copied as they stood, what lay between them included.
                for (int i = 0; loaded != null && i < loaded.Count;)
                {
                    if (dropUnless >= 0 && Volatile.Read(ref _committed) != dropUnless) throw new Superseded();
                    if (gone[i]) { i++; continue; }
                    int last = i;
                    while (last + 1 < loaded.Count && !gone[last + 1] && last - i < 0xFFFF) last++;
                    stream.Write(first ? "\n  "u8 : ",\n  "u8);
                    first = false;
                    loaded.WriteRun(stream, i, last);
                    i = last + 1;
                }
                Span<byte> number = stackalloc byte[11];
                foreach (var (key, value) in values)
                {
                    stream.Write(first ? "\n  \""u8 : ",\n  \""u8);
                    first = false;
                    stream.Write(JsonEncodedText.Encode(key).EncodedUtf8Bytes);
                    stream.Write("\": "u8);
                    value.TryFormat(number, out int length, default, System.Globalization.CultureInfo.InvariantCulture);
                    stream.Write(number[..length]);
                }
                stream.Write(first ? "}"u8 : "\n}"u8);
            });
            _failing = false;
            return true;
        }
        catch (Superseded)
        {
            return false;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the writer lives on: an exception here would end the program on its thread.
            // Said once until a write lands again; every change would only repeat it.
            string what = $"settings: cannot write {FilePath}: {e.Message}; the change is kept for this session only";
            if (_failing) _log.Debug(what);
            else _log.Error(what);
            _failing = true;
            return true;
        }
    }

    private sealed class Superseded : Exception;

    private void Load(bool moveAsideWhenCorrupt)
    {
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(FilePath, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return; // a first start
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What could not be read may still hold progress: it is never written over.
            ReadOnly = true;
            string reason = e is RefusedFileException refused ? refused.Reason : e.Message.Replace(FilePath + ": ", "");
            string fix = e switch
            {
                UnauthorizedAccessException => "give it back to your user (chown) and make it readable and writable (chmod u+rw)",
                RefusedFileException { Reason: var r } when r.Contains("more than", StringComparison.Ordinal) => "move it away or trim it",
                RefusedFileException => "put a regular file there, or remove what is there",
                _ => "check the file and the disk",
            };
            _log.Error($"settings: cannot read {FilePath} ({reason}); this session's progress is kept in memory only and the file is left as it is; to keep progress, {fix} and start the game again");
            return;
        }

        string? problem = Read(bytes);
        if (problem != null)
        {
            _loaded = null;
            _gone = [];
            if (moveAsideWhenCorrupt) MoveAside(problem);
            else _log.Warning($"settings: {FilePath} is not JSON ({problem}); starting from defaults");
            return;
        }
        WarnOdd();
    }

    /// <summary>Takes the file's entries in; returns why the file is not a JSON object, or null.</summary>
    private string? Read(byte[] bytes)
    {
        // Editors write a byte order mark; the JSON reader refuses one on raw bytes.
        int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        _loaded = LoadedEntries.Read(bytes, start, out string? problem);
        if (_loaded == null) return problem;
        _gone = new bool[_loaded.Count];
        foreach (int shadowed in _loaded.Shadowed) _gone[shadowed] = true;
        return null;
    }

    private const int OddWarnings = 10;

    // One line a key, so the player learns which value to fix; a file of thousands of them does not flood the log.
    private void WarnOdd()
    {
        int count = _loaded!.OddCount;
        foreach (var (name, value) in _loaded.OddEntries(OddWarnings))
        {
            string shown = value.Length > 40 ? value[..37] + "..." : value;
            _log.Warning($"settings: \"{name}\" in {FilePath} is {shown}, not a whole number; it reads as its default, and stays in the file as it is until the game sets it");
        }
        if (count > OddWarnings)
            _log.Warning($"settings: {count - OddWarnings} more values in {FilePath} are not whole numbers; they read as their defaults and stay as they are");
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
            _log.Warning($"settings: {FilePath} is not JSON ({problem}); moved it to {aside} and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"settings: {FilePath} is not JSON ({problem}) and could not be moved to {aside}: {e.Message}; starting from defaults");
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
