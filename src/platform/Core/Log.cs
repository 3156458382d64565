namespace Platform;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

/// <summary>One log line as handed to sinks.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>
/// The engine's log. Each <see cref="World"/> owns one, so parallel headless runs never share a sink.
/// Lines below <see cref="MinimumLevel"/> are dropped before any formatting cost reaches a sink.
/// A sink that throws is dropped with a warning to the others: a full disk under the log must never end
/// the game. Lines may come from other threads (the settings writer), so sinks are called one line at a time.
/// </summary>
public sealed class Log
{
    private readonly List<Action<LogEntry>> _sinks = new();
    private readonly object _gate = new();

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Frame number stamped on entries; the world keeps it current.</summary>
    internal int Frame { get; set; }

    public void AddSink(Action<LogEntry> sink) { lock (_gate) _sinks.Add(sink); }
    public void RemoveSink(Action<LogEntry> sink) { lock (_gate) _sinks.Remove(sink); }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message, Frame);
        List<(Action<LogEntry> Sink, Exception Error)>? failed = null;
        lock (_gate)
        {
            for (int i = 0; i < _sinks.Count; i++)
            {
                try { _sinks[i](entry); }
                catch (Exception e) { (failed ??= new()).Add((_sinks[i], e)); }
            }
            if (failed == null) return;
            foreach (var (sink, _) in failed) _sinks.Remove(sink);
            // The others hear of it, once: the failed sink is gone now.
            foreach (var (_, error) in failed) Write(LogLevel.Warning, $"log: a log sink failed and was dropped: {error.Message}");
        }
    }

    public static string Format(LogEntry e) => $"[{e.Level.ToString().ToLowerInvariant()}] {e.Message}";
}

/// <summary>Keeps the log in memory; tests read it back.</summary>
public sealed class MemoryLogSink
{
    public List<LogEntry> Entries { get; } = new();
    public void Write(LogEntry e) => Entries.Add(e);
    public bool Contains(string fragment) => Entries.Exists(e => e.Message.Contains(fragment, StringComparison.Ordinal));
}
