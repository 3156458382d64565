using System.Text.Json;

namespace Platform.Settings;

/// <summary>
/// Settings kept as one JSON object of integers in <c>settings.json</c>. Every change rewrites the whole file
/// through a temp file and a rename, so a crash mid-write leaves either the old file or the new one.
/// Disk trouble is logged, never thrown: the game keeps running on the values in memory.
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    private const string FileName = "settings.json";
    private const string TempSuffix = ".tmp";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string _directory;
    private readonly Log _log;
    private readonly Func<DateTime> _localNow;

    public JsonFileSettingsStore(string directory, Log log) : this(directory, log, () => DateTime.Now) { }

    /// <param name="localNow">Clock for the time stamp in the name a corrupt file is moved aside to.</param>
    public JsonFileSettingsStore(string directory, Log log, Func<DateTime> localNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        _directory = Path.GetFullPath(directory);
        _log = log;
        _localNow = localNow;
        FilePath = Path.Combine(_directory, FileName);
        RemoveStaleTempFiles();
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key)) Save();
    }

    private void Load()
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
        MoveAside(problem);
    }

    /// <summary>Fills <paramref name="into"/> from the file; returns what is wrong with it, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, int> into)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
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

    private void RemoveStaleTempFiles()
    {
        try
        {
            if (!Directory.Exists(_directory)) return;
            foreach (var stale in Directory.EnumerateFiles(_directory, FileName + ".*" + TempSuffix))
                File.Delete(stale);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Debug($"settings: could not remove a stale temp file in {_directory}: {e.Message}");
        }
    }

    private void Save()
    {
        string temp = Path.Combine(_directory, $"{FileName}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            Directory.CreateDirectory(_directory);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
                        writer.WriteNumber(key, _values[key]);
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"settings: cannot write {FilePath}: {e.Message}; the change is kept for this session only");
            TryDelete(temp);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
