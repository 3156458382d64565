/*
 * Checks an analytics writer that appends one JSON object per line to a file. Each test builds its
 * own writer on a path inside a fresh temp folder and reads the files back from disk. The shared
 * log feeds an in-memory sink, so a test can also assert which warnings were, or were not, raised.
 */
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
        // The lambda captures the variable, not its value, so reassigning now below moves the
        // writer's clock. The +02:00 offset makes 07:08:09 come out as 05:08:09Z.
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
        // Parsed rather than compared as text, because JSON allows more than one escape for a
        // quote.
        var last = JsonDocument.Parse(File.ReadAllLines(file)[3]).RootElement;
        Assert.Equal("fail", last.GetProperty("status").GetString());
        Assert.Equal("level \"4\"", last.GetProperty("event").GetString());
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void A_write_failure_warns_once_and_is_never_thrown()
    {
        // A regular file stands where the log's folder should be, so every write under it fails.
        _temp.Write("blocker", "");
        var analytics = new JsonLinesAnalytics(_temp["blocker/analytics.jsonl"], _log);

        analytics.ProgressionEvent(ProgressionStatus.Start, "level_1");
        analytics.ProgressionEvent(ProgressionStatus.Complete, "level_1");

        var warning = Assert.Single(_sink.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("level_1", warning.Message);
    }

    [Fact]
    public void The_file_rolls_over_to_one_previous_file_at_its_size_bound()
    {
        string file = _temp["analytics.jsonl"];
        // One of these lines takes a little over 70 bytes, so the 80 bytes of slack below let a
        // file pass its bound by one line at most.
        var analytics = new JsonLinesAnalytics(file, _log, () => DateTimeOffset.UnixEpoch, maxBytes: 300);

        for (int i = 1; i <= 20; i++) analytics.ProgressionEvent(ProgressionStatus.Start, $"level_{i}");

        Assert.InRange(new FileInfo(file).Length, 1, 300 + 80);
        Assert.InRange(new FileInfo(file + ".1").Length, 300, 300 + 80);
        // Together the two files hold the latest events, in order, without a gap.
        var kept = File.ReadAllLines(file + ".1").Concat(File.ReadAllLines(file))
            .Select(l => int.Parse(JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!["level_".Length..])).ToList();
        // The newest event is 20, so with ten events kept the expected run is 11 to 20.
        Assert.Equal(Enumerable.Range(21 - kept.Count, kept.Count), kept);
        Assert.Equal(["analytics.jsonl", "analytics.jsonl.1"], Directory.GetFiles(_temp.Path).Select(Path.GetFileName).Order());
        Assert.Empty(_sink.Entries);
    }
}
