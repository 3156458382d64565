using System.Text;

namespace Desktop;

/// <summary>
/// A console stream that a closed or full descriptor (<c>2&gt;&amp;-</c>, <c>2&gt;/dev/full</c>) cannot break: the
/// first failed write silences it for the rest of the run, and the game carries on.
/// </summary>
internal sealed class UnbreakableWriter : TextWriter
{
    private readonly TextWriter _inner;
    private volatile bool _broken;

    public UnbreakableWriter(TextWriter inner) => _inner = inner;

    public override Encoding Encoding => _inner.Encoding;
    public override string NewLine
    {
        get => _inner.NewLine;
#pragma warning disable CS8765 // the base accepts null to mean the default; so does the inner writer
        set => _inner.NewLine = value;
#pragma warning restore CS8765
    }

    public override void Write(char value) => Guard(() => _inner.Write(value));
    public override void Write(string? value) => Guard(() => _inner.Write(value));
    public override void WriteLine(string? value) => Guard(() => _inner.WriteLine(value));
    public override void WriteLine() => Guard(() => _inner.WriteLine());
    public override void Flush() => Guard(() => _inner.Flush());

    private void Guard(Action write)
    {
        if (_broken) return;
        try { write(); }
        // A descriptor that is closed, or open only for reading, fails as access denied.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException) { _broken = true; }
    }
}
