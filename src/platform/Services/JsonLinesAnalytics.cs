using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Platform.Services;

/// <summary>
/// Analytics events appended to a local file, one JSON object per line. The file rolls over to
/// <c>analytics.jsonl.1</c> once it reaches <see cref="MaxBytes"/>, so it never grows without end.
/// A file that cannot be written loses its events, with one warning; the game never notices.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    public const long DefaultMaxBytes = 4 * 1024 * 1024;
    public const string PreviousSuffix = ".1";

    private readonly Log _log;
    private readonly Func<DateTimeOffset> _clock;
    private bool _warned;

    public JsonLinesAnalytics(string filePath, Log log) : this(filePath, log, () => DateTimeOffset.UtcNow) { }

    public JsonLinesAnalytics(string filePath, Log log, Func<DateTimeOffset> clock, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _clock = clock;
        MaxBytes = maxBytes;
    }

    public string FilePath { get; }

    /// <summary>Size at which the file is moved to <c>.1</c> (replacing an older one) before the next event.</summary>
    public long MaxBytes { get; }

    public void Initialize() => Append("init", null);

    public void ProgressionEvent(ProgressionStatus status, string name) =>
        Append(status switch
        {
            ProgressionStatus.Start => "start",
            ProgressionStatus.Complete => "complete",
            ProgressionStatus.Fail => "fail",
            _ => throw new ArgumentOutOfRangeException(nameof(status), status, null),
        }, name);

    private void Append(string status, string? name)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", _clock().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteString("status", status);
            if (name != null) writer.WriteString("event", name);
            writer.WriteEndObject();
        }
        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Appended to, so not through the file writer: but never through a link or into a device or pipe.
            if (FileFacts.KindOf(FilePath) is not (FileKind.Missing or FileKind.Regular) and var kind)
                throw new IOException($"it is {FileFacts.Describe(kind)}, not a regular file");
            var existing = new FileInfo(FilePath);
            if (existing.Exists && existing.Length >= MaxBytes) File.Move(FilePath, FilePath + PreviousSuffix, overwrite: true);
            File.AppendAllText(FilePath, Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string what = $"analytics: cannot append to {FilePath}: {e.Message}; dropped the {status} event{(name != null ? $" '{name}'" : "")}";
            // One warning says it; every event after it would only repeat it.
            if (_warned) _log.Debug(what);
            else _log.Warning(what + " (further failures go to the log only)");
            _warned = true;
        }
    }
}
