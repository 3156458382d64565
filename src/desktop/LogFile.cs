using Platform;

namespace Desktop;

/// <summary>
/// The log sink of the desktop program: every line into the log file (truncated at start),
/// warnings and errors also on stderr so a person running from a terminal sees them.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter _file;
    private readonly TextWriter _stderr;
    private readonly object _gate = new();

    public LogFile(string path, TextWriter stderr)
    {
        Path = path;
        _stderr = stderr;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        // Shared read so the log can be followed while the game runs; flushed per line so a crash loses nothing.
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        _file = new StreamWriter(stream) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogEntry entry)
    {
        lock (_gate)
        {
            _file.WriteLine($"{DateTime.Now:HH:mm:ss.fff} f{entry.Frame} {Log.Format(entry)}");
            if (entry.Level >= LogLevel.Warning)
                _stderr.WriteLine($"{CommandLine.ProgramName}: {entry.Level.ToString().ToLowerInvariant()}: {entry.Message}");
        }
    }

    /// <summary>Into the file only: details (stack traces) that stderr gets as one summary line.</summary>
    public void WriteDetails(string text)
    {
        lock (_gate) _file.WriteLine(text);
    }

    public void Dispose()
    {
        lock (_gate) _file.Dispose();
    }
}
