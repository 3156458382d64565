using System.Diagnostics;
using Platform;

namespace Game.Scripts.Tools;

/// <summary>
/// Watches a content folder for saved files. Editors save in bursts (a temporary file, a rename, several writes),
/// so changes are handed out only once the folder has been quiet for a moment, as one set of paths.
/// Events arrive on the watcher's own thread; the game takes them on its own, between frames.
/// </summary>
internal sealed class ContentWatcher : IDisposable
{
    /// <summary>How long the folder must be quiet before a change is taken.</summary>
    public static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(120);
    /// <summary>How often the folder's path is looked at again: deleted and made again, or replaced by a rename, it is a new folder to watch.</summary>
    public static readonly TimeSpan Recheck = TimeSpan.FromMilliseconds(250);

    private readonly string _root;
    private readonly object _gate = new();
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private FileSystemWatcher? _watcher;
    private (ulong, ulong)? _watching;
    private long _lastEvent, _lastCheck;
    private bool _started;

    public ContentWatcher(string root)
    {
        _root = Path.GetFullPath(root);
        Follow();
    }

    /// <summary>Resource-style paths ("Levels/Main01.json") changed since the last call, once the folder is quiet; else null.</summary>
    public IReadOnlyCollection<string>? TakeSettled()
    {
        if (Stopwatch.GetElapsedTime(_lastCheck) >= Recheck) Follow();
        lock (_gate)
        {
            if (_changed.Count == 0 || Stopwatch.GetElapsedTime(_lastEvent) < Quiet) return null;
            var taken = _changed.ToArray();
            _changed.Clear();
            return taken;
        }
    }

    /// <summary>Watches whatever folder is at the path now; a different one (or none) than before is a change of everything.</summary>
    private void Follow()
    {
        _lastCheck = Stopwatch.GetTimestamp();
        var now = Directory.Exists(_root) ? FileFacts.IdentityOf(_root) ?? (0, 0) : ((ulong, ulong)?)null;
        if (now == _watching && (_watcher != null || now == null) && _started) return;
        bool replaced = _started;
        _started = true;
        _watcher?.Dispose();
        _watcher = null;
        _watching = now;
        if (now != null)
        {
            try { _watcher = Start(); }
            catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
            {
                _watching = null; // gone again between the look and the watch: the next look tries once more
            }
        }
        if (replaced) Note(Path.Combine(_root, "*"));
    }

    private FileSystemWatcher Start()
    {
        var watcher = new FileSystemWatcher(_root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
        };
        watcher.Changed += (_, e) => Note(e.FullPath);
        watcher.Created += (_, e) => Note(e.FullPath);
        watcher.Deleted += (_, e) => Note(e.FullPath);
        watcher.Renamed += (_, e) => { Note(e.OldFullPath); Note(e.FullPath); };
        // Too many events at once: say something changed, and the whole folder is read again anyway.
        watcher.Error += (_, _) => Note(Path.Combine(_root, "*"));
        watcher.EnableRaisingEvents = true;
        return watcher;
    }

    private void Note(string fullPath)
    {
        string relative = Path.GetRelativePath(_root, fullPath).Replace('\\', '/');
        lock (_gate)
        {
            _changed.Add(relative);
            _lastEvent = Stopwatch.GetTimestamp();
        }
    }

    public void Dispose() => _watcher?.Dispose();
}
