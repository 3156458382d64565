using System.Text.Json;
using Platform.Services;

namespace Platform.Tests.Services;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _sink = new();

    public JsonLinesAnalyticsTests() => _log.AddSink(_sink.Write);
    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Each_event_appends_one_json_line_with_utc_time()
    {
        var now = new DateTimeOffset(2026, 3, 4, 7, 8, 9, 123, TimeSpan.FromHours(2));
        string file = _temp["logs/analytics.jsonl"];
        var analytics = new JsonLinesAnalytics(file, _log, () => now);

        analytics.Initialize();
        analytics.ProgressionEvent(ProgressionStatus.Start, "level_3");
        now = now.AddSeconds(30);
        analytics.ProgressionEvent(ProgressionStatus.Complete, "level_3");
        analytics.ProgressionEvent(ProgressionStatus.Fail, "level \"4\"");

        Assert.Equal(
        [
            """{"time":"2026-03-04T05:08:09.123Z","status":"init"}""",
            """{"time":"2026-03-04T05:08:09.123Z","status":"start","event":"level_3"}""",
            """{"time":"2026-03-04T05:08:39.123Z","status":"complete","event":"level_3"}""",
        ], File.ReadAllLines(file).Take(3));
        var last = JsonDocument.Parse(File.ReadAllLines(file)[3]).RootElement;
        Assert.Equal("fail", last.GetProperty("status").GetString());
        Assert.Equal("level \"4\"", last.GetProperty("event").GetString());
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void A_write_failure_is_logged_not_thrown()
    {
        _temp.Write("blocker", "");
        var analytics = new JsonLinesAnalytics(_temp["blocker/analytics.jsonl"], _log);

        analytics.ProgressionEvent(ProgressionStatus.Start, "level_1");

        var error = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("level_1", error.Message);
    }
}
