using System.Diagnostics;

namespace Game.Scripts.Tools;

/// <summary>
/// Watches a content folder for saved files. Editors save in bursts (a temporary file, a rename, several writes),
/// so changes are handed out only once the folder has been quiet for a moment, as one set of paths.
/// Events arrive on the watcher's own thread; the game takes them on its own, between frames.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    /// <summary>How long the folder must be quiet before a change is taken.</summary>
    public static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(120);

    private readonly string _root;
    private readonly FileSystemWatcher _watcher;
    private readonly object _gate = new();
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private long _lastEvent;

    public ContentWatcher(string root)
    {
        _root = Path.GetFullPath(root);
        _watcher = new FileSystemWatcher(_root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
        };
        _watcher.Changed += (_, e) => Note(e.FullPath);
        _watcher.Created += (_, e) => Note(e.FullPath);
        _watcher.Deleted += (_, e) => Note(e.FullPath);
        _watcher.Renamed += (_, e) => { Note(e.OldFullPath); Note(e.FullPath); };
        // Too many events at once: say something changed, and the whole folder is read again anyway.
        _watcher.Error += (_, _) => Note(Path.Combine(_root, "*"));
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>Resource-style paths ("Levels/Main01.json") changed since the last call, once the folder is quiet; else null.</summary>
    public IReadOnlyCollection<string>? TakeSettled()
    {
        lock (_gate)
        {
            if (_changed.Count == 0 || Stopwatch.GetElapsedTime(_lastEvent) < Quiet) return null;
            var taken = _changed.ToArray();
            _changed.Clear();
            return taken;
        }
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

    public void Dispose() => _watcher.Dispose();
}
