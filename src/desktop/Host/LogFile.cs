using Platform;
using Platform.Settings;

namespace Desktop;

/// <summary>
/// The log sink of the desktop program: every line into the log file, warnings and errors also on stderr so
/// a person running from a terminal sees them. The previous run's log is kept as <c>deckdrift.log.1</c>.
/// Nothing here ever throws: a log file that cannot be opened or written (a full disk) is reported once on
/// stderr and the run goes on without it, and a closed or full stderr is simply no longer written.
/// A second copy of the game never truncates the first one's log: it writes <c>deckdrift-2.log</c> (and so on).
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string PreviousSuffix = ".1";
    /// <summary>Copies running at once that each get a log file of their own; more log to stderr only.</summary>
    public const int MaxCopies = 4;

    private readonly TextWriter _stderr;
    private readonly object _gate = new();
    private StreamWriter? _file;
    private FolderLock? _lock;
    private bool _stderrGone;

    /// <param name="open">False for a folder already known to be unwritable (said once elsewhere): stderr only, no warning.</param>
    public LogFile(string path, TextWriter stderr, bool open = true)
    {
        _stderr = stderr;
        Path = System.IO.Path.GetFullPath(path);
        if (open) Open();
    }

    /// <summary>The file this run logs to (the asked-for one unless another copy holds it).</summary>
    public string Path { get; private set; }

    /// <summary>False once the file could not be opened or written; the run then logs to stderr only.</summary>
    public bool HasFile => _file != null;

    private void Open()
    {
        string asked = Path;
        string folder = System.IO.Path.GetDirectoryName(asked)!;
        for (int copy = 1; copy <= MaxCopies; copy++)
        {
            string candidate = copy == 1 ? asked
                : System.IO.Path.Combine(folder, $"{System.IO.Path.GetFileNameWithoutExtension(asked)}-{copy}{System.IO.Path.GetExtension(asked)}");
            switch (FolderLock.TryTake(candidate + ".lock", out _lock, out string problem))
            {
                case FolderLock.Outcome.HeldByAnother:
                    continue;
                case FolderLock.Outcome.Unavailable:
                    Warn($"cannot open the log {candidate}: {problem}; carrying on without a log file");
                    return;
            }
            Path = candidate;
            try
            {
                // Only the first copy's log rolls: a second copy's own file has no crash worth keeping from before.
                // Streamed line by line, so not through the file writer: but never through a link or into a device or pipe.
                if (Platform.FileFacts.KindOf(candidate) is not (Platform.FileKind.Missing or Platform.FileKind.Regular) and var kind)
                    throw new IOException($"it is {Platform.FileFacts.Describe(kind)}, not a regular file");
                if (copy == 1 && File.Exists(candidate)) File.Move(candidate, candidate + PreviousSuffix, overwrite: true);
                // Shared read so the log can be followed while the game runs; flushed per line so a crash loses nothing.
                var stream = new FileStream(candidate, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
                _file = new StreamWriter(stream) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Warn($"cannot open the log {candidate}: {e.Message}; carrying on without a log file");
                return;
            }
            if (copy > 1) Warn($"another copy of the game is logging to {asked}; this one logs to {candidate}");
            return;
        }
        Warn($"{MaxCopies} copies of the game already log to {folder}; this one logs warnings to stderr only");
    }

    public void Write(LogEntry entry)
    {
        lock (_gate)
        {
            ToFile($"{DateTime.Now:HH:mm:ss.fff} f{entry.Frame} {Log.Format(entry)}");
            if (entry.Level >= LogLevel.Warning) ToStderr($"{CommandLine.ProgramName}: {entry.Level.ToString().ToLowerInvariant()}: {entry.Message}");
        }
    }

    /// <summary>Into the file only: details (stack traces) that stderr gets as one summary line.</summary>
    public void WriteDetails(string text)
    {
        lock (_gate) ToFile(text);
    }

    private void ToFile(string line)
    {
        if (_file == null) return;
        try
        {
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            CloseFile();
            Warn($"cannot write the log {Path}: {e.Message}; carrying on without a log file");
        }
    }

    private void Warn(string message) => ToStderr($"{CommandLine.ProgramName}: warning: {message}");

    private void ToStderr(string line)
    {
        if (_stderrGone) return;
        try
        {
            _stderr.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            _stderrGone = true; // nobody is listening; the file still has every line
        }
    }

    private void CloseFile()
    {
        var file = _file;
        _file = null;
        // Disposing flushes what the disk refused, and fails the same way.
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseFile();
            _lock?.Dispose();
            _lock = null;
        }
    }
}
