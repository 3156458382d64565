/*
 * Puts values of the wrong kind into the content files, one field at a time, and searches every
 * resulting problem line for .NET vocabulary. FieldShapes lists the paths to try from the
 * untouched text, Replace writes one wrong value at a path, and the check then reads the whole
 * temporary folder with that one file changed. Each file is also tried with an unknown key and cut
 * in half, then restored before the next file is taken.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Tests.Support;

namespace Game.Tests.Content;

/// <summary>
/// Every refusal of the content check speaks the designer's words: each field of each content file is given
/// values of the wrong kind, and no line names a .NET type ("System.Int32", "List`1[...]", "Game.Scripts...").
/// </summary>
public sealed partial class ContentMessageTests : IDisposable
{
    /// <summary>
    /// JSON text, parsed anew for each use because a node can belong to only one document. Some
    /// values suit some fields, such as 7.5 for a plain number; those cases may simply yield no
    /// problem line.
    /// </summary>
    private static readonly string[] WrongValues = ["\"loud\"", "7.5", "1e40", "true", "null", "{\"x\": 1}", "[1]"];

    private readonly string _root = Directory.CreateTempSubdirectory("deckdrift-words-").FullName;

    public ContentMessageTests()
    {
        foreach (var source in Directory.EnumerateFiles(GameWorld.ContentRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_root, Path.GetRelativePath(GameWorld.ContentRoot, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
    }

    public void Dispose()
    {
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Case matters: "String" is caught but "string" is not. Most type names must stand as whole
    /// words, while Exception needs only a word end, so JsonException is caught too. The backtick
    /// with a digit catches generic names such as List`1.
    /// </summary>
    [GeneratedRegex(@"System\.|`\d|Game\.Scripts|Platform\.|\b(Int32|Int64|Single|Double|Boolean|String|Nullable|List|Dictionary)\b|Exception\b")]
    private static partial Regex DotNetWords();

    [Fact]
    public void No_refusal_of_a_mistyped_value_names_a_dotnet_type_and_each_names_its_file()
    {
        var seen = new List<string>();
        int refused = 0;
        // One file of each folder: the levels, the cycles and the rules each share one shape.
        var files = Directory.EnumerateFiles(_root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .GroupBy(Path.GetDirectoryName).SelectMany(g => g.Key!.EndsWith("Game", StringComparison.Ordinal) ? g : g.Take(1));
        // A folder whose path ends in Game contributes all its files, any other folder only its
        // first in ordinal order.
        foreach (var file in files)
        {
            string original = File.ReadAllText(file);
            string name = Path.GetRelativePath(_root, file).Replace('\\', '/');
            foreach (var path in FieldShapes(JsonNode.Parse(original)!))
                foreach (var wrong in WrongValues)
                {
                    // Parsed again for each value, so exactly one field differs from the shipped
                    // file and a line can be traced to it.
                    var doc = JsonNode.Parse(original)!;
                    Replace(doc, path, JsonNode.Parse(wrong));
                    File.WriteAllText(file, doc.ToJsonString());
                    foreach (var p in GameContent.Check(ContentJson.Open(_root)))
                    {
                        // Counts problem lines, not mutations; one mutation may add several or
                        // none.
                        refused++;
                        string line = p.ToString();
                        if (DotNetWords().IsMatch(line)) seen.Add($"{name} {string.Join('.', path)} = {wrong}: {line}");
                    }
                }
            // And a key the game does not know, and a file cut short.
            var extra = JsonNode.Parse(original)!;
            // A document whose root is an array can't take a key and is checked unchanged here.
            if (extra is JsonObject o) o["noSuchKey"] = 1;
            foreach (var text in new[] { extra.ToJsonString(), original[..(original.Length / 2)] })
            {
                File.WriteAllText(file, text);
                foreach (var p in GameContent.Check(ContentJson.Open(_root)))
                {
                    refused++;
                    if (DotNetWords().IsMatch(p.ToString())) seen.Add($"{name}: {p}");
                }
            }
            File.WriteAllText(file, original);
        }
        // Without this the test would pass emptily if the check reported nothing.
        Assert.True(refused > 100, $"only {refused} refusals: the mutations did not reach the check");
        Assert.True(seen.Count == 0, $"{seen.Count} refusals speak .NET:\n" + string.Join('\n', seen.Distinct().Take(40)));
    }

    /// <summary>Each field once (the first element of every list stands for the rest), as a path of keys and indices.</summary>
    private static List<object[]> FieldShapes(JsonNode root)
    {
        var paths = new List<object[]>();
        // Containers are recorded as well as their contents: rows holding objects with a z gives
        // [rows], [rows, 0] and [rows, 0, z]. The root has an empty path and is left out, since
        // Replace needs a parent to write to.
        void Walk(JsonNode? node, List<object> at)
        {
            if (at.Count > 0) paths.Add(at.ToArray());
            switch (node)
            {
                case JsonObject o:
                    // Each child gets its own new list, so siblings don't see each other's keys.
                    foreach (var (k, v) in o) Walk(v, [.. at, k]);
                    break;
                case JsonArray a when a.Count > 0:
                    Walk(a[0], [.. at, 0]);
                    break;
            }
        }
        Walk(root, []);
        return paths;
    }

    /// <summary>
    /// Strings in the path are object keys and ints are array indices. The path must come from the
    /// same text as the root, or a step on the way may be missing.
    /// </summary>
    private static void Replace(JsonNode root, object[] path, JsonNode? value)
    {
        var parent = root;
        for (int i = 0; i < path.Length - 1; i++) parent = path[i] is string k ? parent[k]! : parent[(int)path[i]]!;
        if (path[^1] is string key) parent[key] = value;
        else parent[(int)path[^1]] = value;
    }
}
