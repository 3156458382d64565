using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Platform.Input;

namespace Game.Scripts.Tools;

/// <summary>One frame of a replay: the time handed to the world's tick and the input sampled in it.</summary>
public readonly record struct ReplayFrame(float Seconds, bool PointerHeld, bool PointerTapped, Vector2 PointerPosition, float HorizontalAxis, ulong Keys)
{
    public static ReplayFrame Of(float seconds, in InputSample s)
    {
        ulong keys = 0;
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None && s.KeysHeld.Contains(k)) keys |= 1UL << (int)k;
        return new(seconds, s.PointerHeld, s.PointerTapped, s.PointerPosition, s.HorizontalAxis, keys);
    }

    public InputSample ToSample()
    {
        var s = new InputSample { PointerHeld = PointerHeld, PointerTapped = PointerTapped, PointerPosition = PointerPosition, HorizontalAxis = HorizontalAxis };
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None && (Keys & (1UL << (int)k)) != 0) s.KeysHeld.Add(k);
        return s;
    }
}

/// <summary>A replay file could not be used: the message names the file and, where it applies, the line.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>
/// A recorded session: what the world was built with (seed, content, stored progress, start level, screen) and
/// every frame's time and input. Played into a world built the same way, it plays the same session again.
/// The file is text: a header, one line per run of identical frames, and a closing line with a checksum of
/// everything above it, so a cut or altered file is told apart from a good one.
/// </summary>
public sealed class Replay
{
    public const string FirstLine = "deckdrift replay 1";

    public ulong Seed { get; init; }
    /// <summary>The content's identity (<see cref="ContentIdentity"/>): a replay only plays on the content it was recorded on.</summary>
    public string ContentId { get; init; } = "";
    public int? LevelToTry { get; init; }
    public float LoadingScreenSeconds { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>Whether the keys' axis moved a virtual finger (a person's input) or was left to the game (the bot).</summary>
    public bool AxisSteersPointer { get; init; }
    /// <summary>The stored values the game read at the start (level, coins, ...), sorted by key.</summary>
    public SortedDictionary<string, int> Settings { get; init; } = new(StringComparer.Ordinal);
    public List<ReplayFrame> Frames { get; init; } = new();

    public void Save(string path)
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.Append(FirstLine).Append('\n');
        text.Append(inv, $"seed {Seed}\n");
        text.Append(inv, $"content {ContentId}\n");
        text.Append(inv, $"level {(LevelToTry is int l ? l.ToString(inv) : "-")}\n");
        text.Append(inv, $"loading {LoadingScreenSeconds:R}\n");
        text.Append(inv, $"screen {ScreenWidth} {ScreenHeight}\n");
        text.Append(inv, $"axis-steers-pointer {(AxisSteersPointer ? 1 : 0)}\n");
        foreach (var (key, value) in Settings) text.Append(inv, $"setting {key} {value}\n");
        for (int i = 0; i < Frames.Count;)
        {
            int run = 1;
            while (i + run < Frames.Count && Frames[i + run] == Frames[i]) run++;
            var f = Frames[i];
            text.Append(inv, $"{run} {f.Seconds:R} {(f.PointerHeld ? 1 : 0)}{(f.PointerTapped ? 1 : 0)} {f.PointerPosition.X:R} {f.PointerPosition.Y:R} {f.HorizontalAxis:R} {f.Keys:x}\n");
            i += run;
        }
        string checksum = Checksum(text.ToString());
        text.Append(inv, $"end {Frames.Count} {checksum}\n");
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        string temp = path + ".tmp";
        File.WriteAllText(temp, text.ToString());
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads a replay; a missing, cut, altered or foreign file is a <see cref="ReplayException"/> naming file and line.</summary>
    public static Replay Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"{path}: cannot be read: {e.Message}");
        }
        var lines = text.Split('\n');
        int n = 0;
        [System.Diagnostics.CodeAnalysis.DoesNotReturn] void Fail(string why) => throw new ReplayException($"{path}: line {n}: {why}");
        string Next()
        {
            if (n >= lines.Length || (n == lines.Length - 1 && lines[n].Length == 0)) { n++; Fail("the file ends early: it was cut short"); }
            return lines[n++];
        }
        string[] Fields(string name, int count)
        {
            var p = Next().Split(' ');
            if (p[0] != name || p.Length != count + 1) Fail($"expected '{name}' and {count} value{(count == 1 ? "" : "s")}");
            return p;
        }
        var inv = CultureInfo.InvariantCulture;
        if (Next() != FirstLine) Fail($"not a deckdrift replay (its first line should be '{FirstLine}')");
        if (!ulong.TryParse(Fields("seed", 1)[1], NumberStyles.None, inv, out ulong seed)) Fail("the seed is not a whole number");
        string contentId = Fields("content", 1)[1];
        string levelText = Fields("level", 1)[1];
        int? level = null;
        if (levelText != "-")
        {
            if (!int.TryParse(levelText, NumberStyles.None, inv, out int l)) Fail("the level is not a whole number");
            level = l;
        }
        if (!float.TryParse(Fields("loading", 1)[1], NumberStyles.Float, inv, out float loading) || !(loading >= 0)) Fail("the loading time is not a number of seconds");
        var screen = Fields("screen", 2);
        if (!int.TryParse(screen[1], NumberStyles.None, inv, out int width) || !int.TryParse(screen[2], NumberStyles.None, inv, out int height) || width < 1 || height < 1)
            Fail("the screen size is not two whole numbers");
        string steers = Fields("axis-steers-pointer", 1)[1];
        if (steers is not ("0" or "1")) Fail("axis-steers-pointer is 0 or 1");
        var replay = new Replay
        {
            Seed = seed, ContentId = contentId, LevelToTry = level, LoadingScreenSeconds = loading, ScreenWidth = width, ScreenHeight = height,
            AxisSteersPointer = steers == "1",
        };
        while (true)
        {
            int lineStart = n;
            var p = Next().Split(' ');
            if (p[0] == "setting")
            {
                if (p.Length != 3 || !int.TryParse(p[2], NumberStyles.AllowLeadingSign, inv, out int v)) Fail("a setting is a key and a whole number");
                replay.Settings[p[1]] = v;
                continue;
            }
            if (p[0] == "end")
            {
                string above = string.Join('\n', lines, 0, lineStart) + "\n";
                if (p.Length != 3 || p[1] != replay.Frames.Count.ToString(inv) || p[2] != Checksum(above))
                    Fail("the checksum does not match: the file was changed or damaged after it was written");
                return replay;
            }
            if (p.Length != 7 || !int.TryParse(p[0], NumberStyles.None, inv, out int run) || run < 1
                || !float.TryParse(p[1], NumberStyles.Float, inv, out float seconds) || p[2] is not ("00" or "01" or "10" or "11")
                || !float.TryParse(p[3], NumberStyles.Float, inv, out float x) || !float.TryParse(p[4], NumberStyles.Float, inv, out float y)
                || !float.TryParse(p[5], NumberStyles.Float, inv, out float axis) || !ulong.TryParse(p[6], NumberStyles.AllowHexSpecifier, inv, out ulong keys))
                Fail("not a frame (count, seconds, pointer, x, y, axis, keys)");
            var frame = new ReplayFrame(seconds, p[2][0] == '1', p[2][1] == '1', new Vector2(x, y), axis, keys);
            for (int i = 0; i < run; i++) replay.Frames.Add(frame);
        }
    }

    /// <summary>Refuses a replay recorded on other content: the same input on other levels plays another game.</summary>
    public void RequireContent(string contentId, string path, string contentRoot)
    {
        if (contentId != ContentId)
            throw new ReplayException($"{path}: recorded on other content ({ContentId}), not on the content in '{contentRoot}' ({contentId}); give the --content it was recorded with");
    }

    private static string Checksum(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
}
