using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Platform.Input;
using Platform.Settings;

namespace Game.Scripts.Core;

/// <summary>
/// A recorded session: what the world was built with (seed, content, stored progress, start level, screen) and
/// every frame's time and input. Played into a world built the same way, it plays the same session again.
/// The file is text: a header, one line per run of identical frames, and a closing line with a checksum of
/// everything above it, so a cut or damaged file is told apart from a good one. The checksum only detects
/// damage: anyone can write a file with a matching one, so a replay is read as untrusted input, as a stream,
/// with a bound on every count (<see cref="MaxFrames"/>, <see cref="MaxSettings"/>, <see cref="MaxLineLength"/>).
/// </summary>
public sealed class Replay
{
    public const string FirstLine = "deckdrift replay 1";
    /// <summary>Frames a replay may hold: five hours at 60 frames a second, about 35 MB once read.</summary>
    public const int MaxFrames = 5 * 60 * 60 * 60;
    /// <summary>Stored values a replay may start from.</summary>
    public const int MaxSettings = 64;
    /// <summary>Characters in one line; a frame's line takes under 100.</summary>
    public const int MaxLineLength = 256;
    /// <summary>Bytes in a replay file: room for every frame a replay holds on a line of its own.</summary>
    public const long MaxFileBytes = 128L * 1024 * 1024;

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

    /// <summary>Writes the replay through <see cref="DurableFile.Write"/>: whole or not at all, never through a link or over a device.</summary>
    public void Save(string path)
    {
        if (Frames.Count > MaxFrames)
            throw new ReplayException($"{path}: the session has {Frames.Count} frames, more than the {MaxFrames} a replay holds; not saved");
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
        string checksum = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
        text.Append(inv, $"end {Frames.Count} {checksum}\n");
        byte[] bytes = Encoding.UTF8.GetBytes(text.ToString());
        DurableFile.Write(path, stream => stream.Write(bytes));
    }

    /// <summary>
    /// Reads a replay; a missing, cut, damaged, oversized or foreign file is a <see cref="ReplayException"/> naming
    /// file and line. Lines may end in CRLF; the checksum is of the text with plain line ends.
    /// </summary>
    public static Replay Load(string path)
    {
        try
        {
            // Opened only as a regular file within the bound (checked on the opened file): a pipe or a device is refused, not waited on.
            using var stream = Platform.Files.BoundedFile.OpenRead(path, MaxFileBytes);
            return Read(new BufferedStream(stream, 64 * 1024), path);
        }
        catch (Platform.Files.RefusedFileException e)
        {
            throw new ReplayException($"{path}: not a replay file: it is {e.Reason}");
        }
        catch (FileNotFoundException)
        {
            throw new ReplayException($"{path}: no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"{path}: cannot be read: {e.Message}");
        }
    }

    /// <summary>Reads a replay from <paramref name="stream"/>; <paramref name="name"/> is what refusals call it.</summary>
    public static Replay Read(Stream stream, string name)
    {
        using var reader = new StreamReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: false), detectEncodingFromByteOrderMarks: false, 4096);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var line = new StringBuilder(MaxLineLength);
        int n = 0;
        [System.Diagnostics.CodeAnalysis.DoesNotReturn] void Fail(string why) => throw new ReplayException($"{name}: line {n}: {why}");
        // One line, at most MaxLineLength characters, without its line end; the hash sees it with a plain '\n'.
        string Next(bool hashed = true)
        {
            n++;
            line.Clear();
            while (true)
            {
                int c = reader.Read();
                if (c < 0)
                {
                    if (line.Length == 0) Fail("the file ends early: it was cut short");
                    break;
                }
                if (c == '\n') break;
                if (line.Length == MaxLineLength) Fail($"the line is longer than {MaxLineLength} characters");
                line.Append((char)c);
            }
            if (line.Length > 0 && line[^1] == '\r') line.Length--;
            string text = line.ToString();
            if (hashed) hash.AppendData(Encoding.UTF8.GetBytes(text + "\n"));
            return text;
        }
        string[] Fields(string field, int count)
        {
            var p = Next().Split(' ');
            if (p[0] != field || p.Length != count + 1) Fail($"expected '{field}' and {count} value{(count == 1 ? "" : "s")}");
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
            if (!int.TryParse(levelText, NumberStyles.None, inv, out int l)) Fail($"the level is not a whole number from 0 to {int.MaxValue}");
            level = l;
        }
        if (!float.TryParse(Fields("loading", 1)[1], NumberStyles.Float, inv, out float loading) || !(loading >= 0 && loading <= 3600))
            Fail("the loading time is not a number of seconds from 0 to 3600");
        var screen = Fields("screen", 2);
        if (!int.TryParse(screen[1], NumberStyles.None, inv, out int width) || !int.TryParse(screen[2], NumberStyles.None, inv, out int height)
            || width < 1 || height < 1 || width > 16384 || height > 16384)
            Fail("the screen size is not two whole numbers from 1 to 16384");
        string steers = Fields("axis-steers-pointer", 1)[1];
        if (steers is not ("0" or "1")) Fail("axis-steers-pointer is 0 or 1");
        var replay = new Replay
        {
            Seed = seed, ContentId = contentId, LevelToTry = level, LoadingScreenSeconds = loading, ScreenWidth = width, ScreenHeight = height,
            AxisSteersPointer = steers == "1",
        };
        while (true)
        {
            string text = Next(hashed: false);
            var p = text.Split(' ');
            if (p[0] == "end")
            {
                string checksum = Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
                if (p.Length != 3 || p[1] != replay.Frames.Count.ToString(inv) || p[2] != checksum)
                    Fail("the checksum does not match: the file was changed or damaged after it was written");
                return replay;
            }
            hash.AppendData(Encoding.UTF8.GetBytes(text + "\n"));
            if (p[0] == "setting")
            {
                if (p.Length != 3 || !int.TryParse(p[2], NumberStyles.AllowLeadingSign, inv, out int v)) Fail("a setting is a key and a whole number");
                if (!replay.Settings.ContainsKey(p[1]) && replay.Settings.Count == MaxSettings) Fail($"more than {MaxSettings} settings");
                replay.Settings[p[1]] = v;
                continue;
            }
            if (p.Length != 7 || !int.TryParse(p[0], NumberStyles.None, inv, out int run) || run < 1
                || !float.TryParse(p[1], NumberStyles.Float, inv, out float seconds) || p[2] is not ("00" or "01" or "10" or "11")
                || !float.TryParse(p[3], NumberStyles.Float, inv, out float x) || !float.TryParse(p[4], NumberStyles.Float, inv, out float y)
                || !float.TryParse(p[5], NumberStyles.Float, inv, out float axis) || !ulong.TryParse(p[6], NumberStyles.AllowHexSpecifier, inv, out ulong keys))
                Fail("not a frame (count, seconds, pointer, x, y, axis, keys)");
            // A frame's time is what the world is ticked with: it must be a real, short step.
            if (!(seconds >= 0 && seconds <= 1)) Fail("a frame's time is not a number of seconds from 0 to 1");
            if (!float.IsFinite(x) || !float.IsFinite(y) || !(axis >= -1 && axis <= 1)) Fail("a frame's pointer is not a place on the screen, or its axis is not from -1 to 1");
            if (run > MaxFrames - replay.Frames.Count) Fail($"more than {MaxFrames} frames, the most a replay holds");
            var frame = new ReplayFrame(seconds, p[2][0] == '1', p[2][1] == '1', new Vector2(x, y), axis, keys);
            replay.Frames.EnsureCapacity(replay.Frames.Count + run);
            for (int i = 0; i < run; i++) replay.Frames.Add(frame);
        }
    }

    /// <summary>Refuses a replay recorded on other content: the same input on other levels plays another game.</summary>
    public void RequireContent(string contentId, string path, string contentRoot)
    {
        if (contentId != ContentId)
            throw new ReplayException($"{path}: recorded on other content ({ContentId}), not on the content in '{contentRoot}' ({contentId}); give the --content it was recorded with");
    }
}
