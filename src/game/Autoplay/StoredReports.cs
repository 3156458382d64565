using Platform.Settings;

namespace Game.Scripts.Core;

/// <summary>
/// Lines that report a level's end, each held back until the settings store has stored what the level
/// changed: a run killed right after a "won" line still has that win on disk. Waiting costs the frame
/// nothing; the lines keep their order.
/// </summary>
public sealed class StoredReports
{
    private readonly ISettingsStore _store;
    private readonly TextWriter _output;
    private readonly Queue<(long Mark, string Line)> _waiting = new();

    public StoredReports(ISettingsStore store, TextWriter output)
    {
        _store = store;
        _output = output;
    }

    /// <summary>Reports <paramref name="line"/> now if every change so far is stored, else once it is.</summary>
    public void Add(string line)
    {
        long mark = _store.Mark();
        if (_waiting.Count == 0 && _store.IsStored(mark)) _output.WriteLine(line);
        else _waiting.Enqueue((mark, line));
    }

    /// <summary>Call once a frame: reports the lines whose changes have been stored since.</summary>
    public void Poll()
    {
        while (_waiting.Count > 0 && _store.IsStored(_waiting.Peek().Mark)) _output.WriteLine(_waiting.Dequeue().Line);
    }

    /// <summary>Waits for the store and reports every line still held back.</summary>
    public void Drain()
    {
        if (_waiting.Count > 0) _store.Flush();
        Poll();
        // A store that stores nothing more (it failed, or it stopped) still owes the lines.
        while (_waiting.Count > 0) _output.WriteLine(_waiting.Dequeue().Line);
    }
}
