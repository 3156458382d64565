using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Desktop;

/// <summary>
/// When each frame was shown (timed right after it is presented), where its time went (the tick, the draw, the
/// present with the wait for the frame cap), the garbage collections that ran in it and the scene it showed, kept
/// in memory and written as text at the end of the run (<c>--frame-times</c>), so a bench can look for frames a
/// player feels and say what made them slow.
/// </summary>
public sealed class FrameTimes
{
    public const string FirstLine = "deckdrift frame times 2";

    // Timestamps of one frame: its tick began and ended, its draw ended, it was shown.
    private record struct Mark(long Tick, long Ticked, long Drawn, long Shown, int Collections, string? Scene);

    private Mark[] _marks;
    private int _count;
    private readonly long _start;
    private long _tickStart, _tickEnd, _drawEnd;
    private int _lastCollections;

    public FrameTimes(int expectedFrames = 4096)
    {
        _marks = new Mark[Math.Max(16, expectedFrames)];
        _start = Stopwatch.GetTimestamp();
        _lastCollections = Collections();
    }

    public int Count => _count;

    /// <summary>Called right before the frame's tick.</summary>
    public void TickStarting() => _tickStart = Stopwatch.GetTimestamp();

    /// <summary>Called right after the frame's tick.</summary>
    public void TickEnded() => _tickEnd = Stopwatch.GetTimestamp();

    /// <summary>Called once the frame is drawn, before it is presented.</summary>
    public void DrawEnded() => _drawEnd = Stopwatch.GetTimestamp();

    /// <summary>Called right after a frame is presented; a mark not set since the last frame takes no time (the present has it).</summary>
    public void Presented(string? scene)
    {
        long now = Stopwatch.GetTimestamp();
        if (_count == _marks.Length) Array.Resize(ref _marks, _marks.Length * 2);
        long previous = _count == 0 ? _start : _marks[_count - 1].Shown;
        // Marks left from an earlier frame (or never set) are this frame's previous mark: no time.
        long tickStart = _tickStart > previous ? _tickStart : previous;
        long tickEnd = _tickEnd >= tickStart ? _tickEnd : tickStart;
        long drawEnd = _drawEnd >= tickEnd ? _drawEnd : tickEnd;
        int collections = Collections();
        _marks[_count++] = new Mark(tickStart, tickEnd, drawEnd, now, collections - _lastCollections, scene);
        _lastCollections = collections;
    }

    private static int Collections() => GC.CollectionCount(0);

    /// <summary>
    /// The text written: the first line, then a line per frame with the milliseconds since the run began and since
    /// the frame before (the first since the run began), then of that: before the tick (the last frame's hooks), the
    /// tick, the draw (with the hooks after the tick) and the present (with the wait for the frame cap); the garbage
    /// collections in it and the scene shown.
    /// </summary>
    public string Text()
    {
        var text = new StringBuilder(FirstLine.Length + 1 + _count * 64).Append(FirstLine).Append('\n');
        var o = CultureInfo.InvariantCulture;
        long previous = _start;
        for (int i = 0; i < _count; i++)
        {
            var m = _marks[i];
            text.Append(o, $"{Ms(m.Shown - _start):F3} {Ms(m.Shown - previous):F3} {Ms(m.Tick - previous):F3} {Ms(m.Ticked - m.Tick):F3} {Ms(m.Drawn - m.Ticked):F3} {Ms(m.Shown - m.Drawn):F3} {m.Collections} {m.Scene ?? "-"}\n");
            previous = m.Shown;
        }
        return text.ToString();
    }

    public void Save(string path) => File.WriteAllText(path, Text());

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// One frame as read back from the file: when it was shown and how long after the one before, and where that
    /// time went: before its tick (the hooks after the last present), its tick, its draw, its present (with the wait
    /// for the frame cap); the garbage collections (of any generation) that ran in it. A file of the older layout has
    /// only the first three, and all its time in the present.
    /// </summary>
    public readonly record struct Frame(double AtMs, double Ms, string Scene, double BeforeMs = 0, double TickMs = 0, double DrawMs = 0, double PresentMs = 0, int Collections = 0);

    /// <summary>The first line of the older layout: milliseconds since the start, since the frame before, and the scene.</summary>
    public const string FirstLineOfOlder = "deckdrift frame times 1";

    /// <summary>Reads what <see cref="Save"/> wrote (or an older build's file); a line that is not a frame is an error naming it.</summary>
    public static List<Frame> Read(string path)
    {
        var lines = File.ReadAllLines(path);
        bool older = lines.Length > 0 && lines[0] == FirstLineOfOlder;
        if (lines.Length == 0 || (lines[0] != FirstLine && !older)) throw new InvalidDataException($"{path}: not a frame-times file (its first line should be '{FirstLine}')");
        var frames = new List<Frame>(lines.Length - 1);
        var o = CultureInfo.InvariantCulture;
        int times = older ? 2 : 6;
        var ms = new double[times];
        for (int i = 1; i < lines.Length; i++)
        {
            var p = lines[i].Split(' ');
            int collections = 0;
            bool ok = p.Length == times + (older ? 1 : 2) && (older || int.TryParse(p[times], NumberStyles.None, o, out collections));
            for (int k = 0; ok && k < times; k++) ok = double.TryParse(p[k], NumberStyles.Float, o, out ms[k]);
            if (!ok)
                throw new InvalidDataException(older
                    ? $"{path}: line {i + 1}: not a frame (milliseconds since the start, since the frame before; scene)"
                    : $"{path}: line {i + 1}: not a frame (milliseconds since the start, since the frame before, before the tick, the tick, the draw, the present; collections; scene)");
            frames.Add(older ? new Frame(ms[0], ms[1], p[2], PresentMs: ms[1]) : new Frame(ms[0], ms[1], p[7], ms[2], ms[3], ms[4], ms[5], collections));
        }
        return frames;
    }
}
