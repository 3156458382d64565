/*
 * Runs seeded mutations of the shipped JSON through the content check and holds the check to both
 * of its answers. Each case spoils one file in a temporary copy, checks the whole folder, then
 * either inspects the problem lines or loads the content and lets the bot play one level
 * headlessly. A single Random per seed drives the choice of file, the edits and any level pick, so
 * a failing seed can be replayed alone. The file is put back after each case, so cases don't build
 * on each other.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform;
using Platform.Content;
using Xunit.Abstractions;

namespace Game.Tests.Content;

/// <summary>
/// The content check's promise, tried on mutations of the shipped content: what it accepts plays to an end within
/// the limits' time and memory bound; what it refuses it tells as one line per problem, each naming its file.
/// </summary>
public sealed class ContentFuzzTests : IDisposable
{
    /// <summary>
    /// Seeds run from 1 to this number. It also sets the band for accepted cases at the end of the
    /// test: with 300, between 30 and 270 must be accepted.
    /// </summary>
    private const int Cases = 300;
    /// <summary>Far above the worst measured (tens of MB), far below what a runaway level reaches (gigabytes).</summary>
    private const long MemoryBoundBytes = 256L * 1024 * 1024;
    /// <summary>Game time the bot may take on the start screen before it presses PLAY.</summary>
    private const double StartScreenSeconds = 30;

    private readonly ITestOutputHelper _output;
    private readonly string _root;
    /// <summary>
    /// Paths relative to the root with forward slashes, the form in which problem lines and level
    /// resource paths are compared with them.
    /// </summary>
    private readonly string[] _files;

    public ContentFuzzTests(ITestOutputHelper output)
    {
        _output = output;
        // Mutations are written to disk because the check reads a folder, so the test works on its
        // own copy and leaves the shipped content untouched.
        _root = Directory.CreateTempSubdirectory("deckdrift-fuzz-").FullName;
        foreach (var source in Directory.EnumerateFiles(GameWorld.ContentRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_root, Path.GetRelativePath(GameWorld.ContentRoot, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        // Sorted ordinally because directory enumeration promises no order; without it the same
        // seed could pick a different file on another machine.
        _files = Directory.EnumerateFiles(_root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so each test has its own copy and deletes only
    /// that one.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void WhatTheCheckAcceptsEnds_WhatItRefusesItTellsByFile()
    {
        int accepted = 0, refused = 0;
        var failures = new List<string>();
        for (int seed = 1; seed <= Cases; seed++)
        {
            // The order of draws is part of the case: file, then mutation, then perhaps a level.
            // An extra draw anywhere changes what existing seeds produce from that point on.
            var random = new Random(seed);
            string file = _files[random.Next(_files.Length)];
            string path = Path.Combine(_root, file);
            byte[] original = File.ReadAllBytes(path);
            try
            {
                File.WriteAllBytes(path, Mutate(original, random));
                // Failures are gathered instead of asserted here, so one run reports every bad
                // seed together with its file.
                var failure = TryCase(file, random, ref accepted, ref refused);
                if (failure != null) failures.Add($"seed {seed}, {file}: {failure}");
            }
            finally
            {
                // Restored even when the case throws; otherwise the next seed would start from
                // content that is already broken and its result would depend on the seeds before
                // it.
                File.WriteAllBytes(path, original);
            }
        }
        _output.WriteLine($"mutations: {Cases}, accepted: {accepted}, refused: {refused}, failed: {failures.Count}");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // A mutator that only ever breaks the content, or never does, tries half the promise.
        Assert.InRange(accepted, Cases / 10, Cases - Cases / 10);
    }

    [Fact]
    public void TheBotAimsIntoAGapJustWideEnoughForIt()
    {
        // Found by the fuzz: in a gap exactly as wide as the bot's margins, rounding crossed the bounds of its aim.
        // On the level it was found on, kept beside the tests: the season's own levels are remade by its generator.
        string path = Path.Combine(_root, "Levels", "Main09.json");
        string found = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", "Main09.json"));
        // Replace returns the text unchanged when nothing matches, so this makes sure the gap is
        // really narrowed below and the test doesn't pass on the wrong level.
        Assert.Contains("\"x\": 0.15}", found);
        File.WriteAllText(path, found
            .Replace("\"green 1\", \"yellow 9\", \"red 3\"", "\"green 1\", \"red 3\"", StringComparison.Ordinal)
            .Replace("\"x\": 0.15}", "\"x\": 0.112}", StringComparison.Ordinal));
        var content = GameContent.Load(ContentJson.Open(_root));
        // The start index counts the tutorials first and the levels after them, the same order
        // TryCase builds with Concat.
        int index = content.Tutorials.Count + content.Levels.FindIndex(l => l.ResourcePath == "Levels/Main09");
        Assert.Null(PlayOne(content, index));
    }

    /// <summary>
    /// Returns null when the promise held for this case, otherwise a description of the failure. A
    /// check that throws counts as neither accepted nor refused, so the two counters can add up to
    /// less than the number of cases.
    /// </summary>
    private string? TryCase(string file, Random random, ref int accepted, ref int refused)
    {
        List<ContentProblem> problems;
        try
        {
            problems = GameContent.Check(ContentJson.Open(_root));
        }
        catch (Exception e)
        {
            return $"the check threw {e}";
        }
        if (problems.Count > 0)
        {
            refused++;
            var lines = problems.Select(p => p.ToString()).ToList();
            // A line may name a file outside the set, for example ../x.json, as long as it has a
            // folder part and ends in .json. Any other unknown name fails the case.
            foreach (var p in problems)
                if (!_files.Contains(p.File) && !(p.File.EndsWith(".json", StringComparison.Ordinal) && p.File.Contains('/')))
                    return $"a problem line names no content file: {p}";
            if (lines.Distinct().Count() != lines.Count) return "a problem line is repeated:\n" + string.Join("\n", lines);
            return null;
        }

        accepted++;
        // The load gets a newly opened store, so it starts from the files on disk rather than from
        // the store the check used.
        var store = ContentJson.Open(_root);
        LoadedContent content;
        try
        {
            content = GameContent.Load(store);
        }
        catch (Exception e)
        {
            return $"checked ok, then the load threw {e.Message}";
        }
        // The changed level, or a level picked at random when the change was to the whole game.
        var all = content.Tutorials.Concat(content.Levels).ToList();
        // Resource paths carry no extension, so Levels/Main01 matches Levels/Main01.json. A file
        // that is not a level gives -1, and a random level stands in for it.
        int index = all.FindIndex(l => l.ResourcePath + ".json" == file);
        if (index < 0) index = random.Next(all.Count);
        try
        {
            return PlayOne(content, index);
        }
        catch (Exception e)
        {
            return $"checked ok, then level {index} threw {e}";
        }
    }

    /// <summary>Plays one level under the bot; null when it ended within the time and memory bound.</summary>
    private static string? PlayOne(LoadedContent content, int level)
    {
        // The baseline is taken after a full collection, so garbage left by earlier cases isn't
        // charged to this level.
        long before = GC.GetTotalMemory(forceFullCollection: true);
        // The run's seed is fixed, so the outcome varies with the content and the level, not with
        // the deal.
        var run = new HeadlessRun(content) { Seed = 7, StartLevel = level };
        var world = run.Create();
        var recorder = new LevelRecorder(world);
        double limit = StartScreenSeconds + ContentLimits.WorstLevelSeconds;
        long peak = 0;
        // Ends with the first recorded result. A level that never finishes is stopped by one of
        // the two bounds inside the loop, so the test can't hang on endless play.
        for (int frame = 0; recorder.Results.Count == 0; frame++)
        {
            world.Tick(HeadlessRun.FrameSeconds);
            recorder.AfterFrame();
            // Sampled on frame 0 and every 120 frames after it. No collection is forced here, so
            // the figure includes garbage not yet collected, which is one reason the bound is
            // generous.
            if (frame % 120 == 0) peak = Math.Max(peak, GC.GetTotalMemory(false) - before);
            if (peak > MemoryBoundBytes) return $"level {level} took {peak / (1024 * 1024)} MB";
            if (world.Time.TotalTime > limit) return $"level {level} did not end within {limit} s of game time";
        }
        var result = recorder.Results[0];
        // The loop's limit includes the start screen allowance, so a quick start leaves up to 30
        // spare seconds in which an overlong level could still end. The level's own time is
        // therefore held to the limit separately.
        if (result.GameSeconds > ContentLimits.WorstLevelSeconds) return $"level {level} ran {result.GameSeconds:F1} s";
        return null;
    }

    private static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = true };
    /// <summary>
    /// Comments are dropped on parsing, so they don't appear in the mutated file that is written
    /// back.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>One to three edits of the document's values, or now and then of its bytes.</summary>
    private static byte[] Mutate(byte[] original, Random random)
    {
        // One case in twelve damages the raw bytes, which can leave text that is not JSON at all.
        // The other cases always write well-formed JSON with changed values.
        if (random.Next(12) == 0) return MutateBytes(original, random);
        var root = JsonNode.Parse(original, NodeOptions, DocumentOptions)!;
        int edits = 1 + random.Next(3);
        // Drawn once per document, so its edits are either all small nudges or all harsh ones. The
        // mild half is what gives the check something to accept.
        bool mild = random.Next(2) == 0;
        for (int i = 0; i < edits; i++)
        {
            // Collected again for each edit, because the previous one may have removed or replaced
            // nodes, and editing a detached node would change nothing in the output.
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            if (mild) Nudge(nodes, random);
            else Edit(nodes[random.Next(nodes.Count)], random);
        }
        var bytes = JsonSerializer.SerializeToUtf8Bytes(root);
        // One document in eight starts with a UTF-8 byte order mark, which the reader meets before
        // any JSON.
        return random.Next(8) == 0 ? [0xEF, 0xBB, 0xBF, .. bytes] : bytes;
    }

    /// <summary>
    /// Walks depth first and includes the root. A JSON null is a null reference here, so it isn't
    /// collected and can only be changed through its parent.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) { if (v != null) Collect(v, into); }
        else if (node is JsonArray a) foreach (var v in a) { if (v != null) Collect(v, into); }
    }

    private static readonly double[] Numbers = [0, -1, 1, 0.5, 2, 7, 1e6, 3e38, -3e38, 2147483647, -2147483648, 100000, 1.5, 15, 300, 299.5];

    /// <summary>
    /// Static fields are initialised in the order they are written, so Numbers must stay above this
    /// one. The nodes are shared between cases and a node can have only one parent, so they are
    /// handed out as clones by Extreme.
    /// </summary>
    private static readonly JsonNode?[] Extremes =
    [
        .. Numbers.Select(n => (JsonNode?)JsonValue.Create(n)),
        "", "red 7", "red,green +4", "red 20", "Red 3", "black +4", "blue  2", " green 1", "Levels/Main01", "../x", "#FF00FF", "# FFFFF",
        true, false, null,
    ];

    /// <summary>
    /// Changes the node in place or through its parent. An empty container matches no case, nor
    /// does a filled array one time in three, so an edit may do nothing.
    /// </summary>
    private static void Edit(JsonNode target, Random random)
    {
        switch (target)
        {
            case JsonArray array when array.Count > 0 && random.Next(3) > 0:
            {
                int i = random.Next(array.Count);
                switch (random.Next(5))
                {
                    case 0: array.RemoveAt(i); break;
                    case 1: array.Insert(i, null); break;
                    case 2: // copies of one entry: more rows, cards, levels or prices than any limit allows, or just a few
                        // Either 1 to 3 copies or 50 to 449.
                        int copies = random.Next(2) == 0 ? 1 + random.Next(3) : 50 + random.Next(400);
                        for (int k = 0; k < copies; k++) array.Add(array[i]?.DeepClone());
                        break;
                    case 3: array.Clear(); break;
                    // Both sides are cloned because a node that still has a parent can't be
                    // assigned elsewhere. When i is already the last index the content stays the
                    // same.
                    default: (array[i], array[^1]) = (array[^1]?.DeepClone(), array[i]?.DeepClone()); break;
                }
                break;
            }
            case JsonObject obj when obj.Count > 0:
            {
                var (name, value) = obj.ElementAt(random.Next(obj.Count));
                switch (random.Next(4))
                {
                    case 0: obj.Remove(name); break;
                    case 1: obj[name] = null; break;
                    // Numbers are scaled so that they may stay in range; anything else gets an
                    // extreme value, often of another kind.
                    case 2: obj[name] = value is JsonValue v && v.TryGetValue<double>(out var d) ? Scale(d, random) : Extreme(random); break;
                    default: obj[name] = Extreme(random); break;
                }
                break;
            }
            case JsonValue value when value.Parent is JsonObject parent:
            {
                // The key is found by reference, since several fields of one object may hold equal
                // values.
                string name = parent.First(p => ReferenceEquals(p.Value, value)).Key;
                parent[name] = value.TryGetValue<double>(out var d) ? Scale(d, random) : Extreme(random);
                break;
            }
            case JsonValue value when value.Parent is JsonArray list:
            {
                list[list.IndexOf(value)] = value.TryGetValue<double>(out var d) ? Scale(d, random) : Extreme(random);
                break;
            }
        }
    }

    /// <summary>An edit a designer might make: a number moved a little, an entry dropped or repeated.</summary>
    private static void Nudge(List<JsonNode> nodes, Random random)
    {
        var numbers = nodes.OfType<JsonValue>().Where(v => v.GetValueKind() == JsonValueKind.Number && v.Parent != null).ToList();
        // Only arrays with at least two entries, so dropping one never leaves an empty list.
        var arrays = nodes.OfType<JsonArray>().Where(a => a.Count > 1).ToList();
        if (numbers.Count > 0 && (arrays.Count == 0 || random.Next(3) > 0))
        {
            var value = numbers[random.Next(numbers.Count)];
            // The factor runs from 0.5 up to just under 1.5. The number is read from its JSON
            // text, which works for a parsed value and for an int put there by an earlier nudge
            // alike.
            double d = double.Parse(value.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture) * (0.5 + random.NextDouble());
            // Keeps the written form: 0.15 times 1.1 becomes 0.165, while 15 times 0.79 is 11.85
            // and becomes 12. A fraction in a whole-number field would be refused for its kind and
            // never test the range.
            JsonNode moved = value.ToJsonString().Contains('.') ? JsonValue.Create(Math.Round(d, 3)) : JsonValue.Create((int)Math.Round(d));
            if (value.Parent is JsonObject o) o[o.First(p => ReferenceEquals(p.Value, value)).Key] = moved;
            else if (value.Parent is JsonArray a) a[a.IndexOf(value)] = moved;
            return;
        }
        if (arrays.Count == 0) return;
        var array = arrays[random.Next(arrays.Count)];
        int i = random.Next(array.Count);
        if (random.Next(2) == 0) array.RemoveAt(i);
        else array.Insert(i, array[i]?.DeepClone());
    }

    private static JsonNode? Extreme(Random random) => Extremes[random.Next(Extremes.Length)]?.DeepClone();

    /// <summary>A nearby number mostly, so that many edits stay within the limits and reach the game.</summary>
    private static JsonNode Scale(double d, Random random) => random.Next(6) switch
    {
        0 => -d,
        1 => d * 10,
        2 => Math.Round(d * 0.5, 3),
        3 => Math.Round(d * 1.5, 3),
        4 => d + 1,
        _ => JsonValue.Create(Numbers[random.Next(Numbers.Length)]),
    };

    private static byte[] MutateBytes(byte[] original, Random random)
    {
        var bytes = original.ToList();
        switch (random.Next(3))
        {
            // Keeps from none to all but one of the bytes, so the result may be empty but is
            // always shorter.
            case 0: return bytes.Take(random.Next(bytes.Count)).ToArray(); // cut short
            case 1: bytes[random.Next(bytes.Count)] = (byte)random.Next(256); return bytes.ToArray();
            // The argument of Next must equal the length of this string, 9 characters once the
            // escapes are read.
            default: bytes.Insert(random.Next(bytes.Count), (byte)"{}[],:\"0\\"[random.Next(9)]); return bytes.ToArray();
        }
    }
}
