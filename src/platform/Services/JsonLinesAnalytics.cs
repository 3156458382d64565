using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Platform.Services;

/// <summary>Analytics events appended to a local file, one JSON object per line.</summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    private readonly Log _log;
    private readonly Func<DateTimeOffset> _clock;

    public JsonLinesAnalytics(string filePath, Log log) : this(filePath, log, () => DateTimeOffset.UtcNow) { }

    public JsonLinesAnalytics(string filePath, Log log, Func<DateTimeOffset> clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _clock = clock;
    }

    public string FilePath { get; }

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
            File.AppendAllText(FilePath, Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"analytics: cannot append to {FilePath}: {e.Message}; dropped the {status} event{(name != null ? $" '{name}'" : "")}");
        }
    }
}
