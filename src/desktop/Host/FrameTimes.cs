using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Desktop;

/// <summary>
/// When each frame was shown (timed right after it is presented) and the scene it showed, kept in memory and
/// written as text at the end of the run (<c>--frame-times</c>), so a bench can look for frames a player feels.
/// </summary>
public sealed class FrameTimes
{
    public const string FirstLine = "deckdrift frame times 1";

    private long[] _shown;
    private string?[] _scenes;
    private int _count;
    private readonly long _start;

    public FrameTimes(int expectedFrames = 4096)
    {
        _shown = new long[Math.Max(16, expectedFrames)];
        _scenes = new string?[_shown.Length];
        _start = Stopwatch.GetTimestamp();
    }

    public int Count => _count;

    /// <summary>Called right after a frame is presented.</summary>
    public void Presented(string? scene)
    {
        if (_count == _shown.Length)
        {
            Array.Resize(ref _shown, _shown.Length * 2);
            Array.Resize(ref _scenes, _shown.Length);
        }
        _shown[_count] = Stopwatch.GetTimestamp();
        _scenes[_count++] = scene;
    }

    /// <summary>
    /// The text written: the first line, then a line per frame with the milliseconds since the run began and
    /// since the frame before (the first since the run began), and the scene shown.
    /// </summary>
    public string Text()
    {
        var text = new StringBuilder(FirstLine.Length + 1 + _count * 32).Append(FirstLine).Append('\n');
        var o = CultureInfo.InvariantCulture;
        long previous = _start;
        for (int i = 0; i < _count; i++)
        {
            text.Append(o, $"{Ms(_shown[i] - _start):F3} {Ms(_shown[i] - previous):F3} {_scenes[i] ?? "-"}\n");
            previous = _shown[i];
        }
        return text.ToString();
    }

    public void Save(string path) => File.WriteAllText(path, Text());

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>One frame as read back from the file.</summary>
    public readonly record struct Frame(double AtMs, double Ms, string Scene);

    /// <summary>Reads what <see cref="Save"/> wrote; a line that is not a frame is an error naming it.</summary>
    public static List<Frame> Read(string path)
    {
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || lines[0] != FirstLine) throw new InvalidDataException($"{path}: not a frame-times file (its first line should be '{FirstLine}')");
        var frames = new List<Frame>(lines.Length - 1);
        var o = CultureInfo.InvariantCulture;
        for (int i = 1; i < lines.Length; i++)
        {
            var p = lines[i].Split(' ');
            if (p.Length != 3 || !double.TryParse(p[0], NumberStyles.Float, o, out double at) || !double.TryParse(p[1], NumberStyles.Float, o, out double ms))
                throw new InvalidDataException($"{path}: line {i + 1}: not a frame (milliseconds since the start, since the frame before, scene)");
            frames.Add(new Frame(at, ms, p[2]));
        }
        return frames;
    }
}
