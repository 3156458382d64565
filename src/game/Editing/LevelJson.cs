using System.Globalization;
using System.Text;
using System.Text.Json;
using Game.Scripts.Core;
using Platform.Content;

namespace Game.Scripts.Editing;

/// <summary>
/// Reads a level file into a <see cref="LevelDocument"/> and writes one back in the shipped levels' layout (the level
/// generator writes through it too, <see cref="Tools.LevelText"/>): keys in one fixed order, the hand on one line, one line per row,
/// and numbers as the file spelled them, where the generator writes its own. Saving a level that was
/// not changed writes the same bytes, so a diff of a save shows only what the designer changed.
/// </summary>
public static class LevelJson
{
    /// <summary>
    /// Reads <paramref name="resourcePath"/> ("Levels/Main05") from the content folder, through a store of its own so a
    /// save made since is read afresh. Throws a <see cref="ContentException"/> naming the file (and the line) when
    /// the file is missing, refused, or not a level.
    /// </summary>
    public static LevelDocument Load(string contentRoot, string resourcePath)
    {
        var store = ContentJson.Open(contentRoot);
        var file = store.Load<LevelFile>(resourcePath);
        string name = resourcePath.EndsWith(".json", StringComparison.Ordinal) ? resourcePath : resourcePath + ".json";
        if (Unshowable(file) is { } why) throw new ContentException(name, store.FullPathOf(resourcePath), why);
        return WithLayout(file, store.LoadBytes(name));
    }

    /// <summary>A level written as JSON text (a test's, a clipboard's); throws a <see cref="JsonException"/> when it is not one.</summary>
    public static LevelDocument Parse(string json)
    {
        var options = ContentJson.Open(Path.GetTempPath()).Options;
        var info = (System.Text.Json.Serialization.Metadata.JsonTypeInfo<LevelFile>)options.GetTypeInfo(typeof(LevelFile));
        var file = JsonSerializer.Deserialize(json, info) ?? throw new JsonException("the document is null");
        if (Unshowable(file) is { } why) throw new JsonException(why);
        return WithLayout(file, Encoding.UTF8.GetBytes(json));
    }

    /// <summary>A null row or card has no place on the track to show it at; such a file is refused, not guessed at.</summary>
    private static string? Unshowable(LevelFile file)
    {
        for (int r = 0; r < (file.Rows?.Count ?? 0); r++)
        {
            var row = file.Rows![r];
            if (row == null) return $"rows[{r}] is null; write the row or take it out before editing";
            for (int c = 0; c < (row.Cards?.Count ?? 0); c++)
                if (row.Cards![c] == null) return $"rows[{r}].cards[{c}] is null; write the card or take it out before editing";
        }
        for (int i = 0; i < (file.InitialHand?.Count ?? 0); i++)
            if (file.InitialHand![i] == null) return $"initialHand[{i}] is null; write the card or take it out before editing";
        return null;
    }

    private static LevelDocument WithLayout(LevelFile file, byte[] bytes)
    {
        var json = bytes.AsSpan();
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        using var doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var spelled = new Dictionary<(string, float), string>();
        bool wholeWithPoint = false;
        bool typePresent = false, startPresent = false;
        if (doc.RootElement.ValueKind == JsonValueKind.Object)
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                typePresent |= p.NameEquals("type") || p.Name.Equals("type", StringComparison.OrdinalIgnoreCase);
                startPresent |= p.Name.Equals("playerStartZ", StringComparison.OrdinalIgnoreCase);
            }
        Collect(doc.RootElement, "", spelled, ref wholeWithPoint);
        return LevelDocument.FromFile(file, typePresent, startPresent, new NumberSpellings(spelled, wholeWithPoint));
    }

    private static void Collect(JsonElement e, string field, Dictionary<(string, float), string> spelled, ref bool wholeWithPoint)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) Collect(p.Value, FieldKey(p.Name), spelled, ref wholeWithPoint);
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) Collect(item, field, spelled, ref wholeWithPoint);
                break;
            case JsonValueKind.Number:
                string raw = e.GetRawText();
                if (float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
                {
                    spelled.TryAdd((field, v), raw);
                    wholeWithPoint |= raw.EndsWith(".0", StringComparison.Ordinal);
                }
                break;
        }
    }

    private static string FieldKey(string name) => name.ToLowerInvariant();

    /// <summary>The level as text in the shipped layout, ending in a newline.</summary>
    public static string Write(LevelDocument level)
    {
        var s = level.Spellings;
        var lines = new List<string> { "{" };
        if (level.Title != null) lines.Add($"  \"title\": {Str(level.Title)},");
        if (level.Type is { } type) lines.Add($"  \"type\": {Str(type.ToString())},");
        if (level.InitialHand != null) lines.Add($"  \"initialHand\": [{string.Join(", ", level.InitialHand.Select(Str))}],");
        if (level.Speed is { } speed) lines.Add($"  \"speed\": {s.Spell("speed", speed)},");
        if (level.TrackWidth is { } width) lines.Add($"  \"trackWidth\": {s.Spell("trackwidth", width)},");
        if (level.PlayerStartZ is { } start) lines.Add($"  \"playerStartZ\": {s.Spell("playerstartz", start)},");
        lines.Add($"  \"finishZ\": {s.Spell("finishz", level.FinishZ)},");
        if (level.TrackLength is { } length) lines.Add($"  \"trackLength\": {s.Spell("tracklength", length)},");
        if (level.Rows is not { } rows) lines[^1] = lines[^1].TrimEnd(',');
        else if (rows.Count == 0) lines.Add("  \"rows\": []");
        else
        {
            lines.Add("  \"rows\": [");
            for (int i = 0; i < rows.Count; i++)
                lines.Add($"    {Row(rows[i], s)}{(i + 1 < rows.Count ? "," : "")}");
            lines.Add("  ]");
        }
        lines.Add("}");
        return string.Join("\n", lines) + "\n";
    }

    private static string Row(EditRow row, NumberSpellings s)
    {
        var text = new StringBuilder();
        text.Append("{ \"z\": ").Append(s.Spell("z", row.Z)).Append(", \"cards\": [");
        for (int c = 0; c < row.Cards.Count; c++)
        {
            if (c > 0) text.Append(", ");
            var card = row.Cards[c];
            if (card.X is null && card.Slide is null) { text.Append(Str(card.Card)); continue; }
            text.Append("{\"card\": ").Append(Str(card.Card));
            if (card.X is { } x) text.Append(", \"x\": ").Append(s.Spell("x", x));
            if (card.Slide is { } cs) text.Append(", \"slide\": ").Append(Slide(cs, s));
            text.Append('}');
        }
        text.Append(']');
        if (row.Slide is { } slide) text.Append(", \"slide\": ").Append(Slide(slide, s));
        if (row.Reveal is { } reveal) text.Append(", \"reveal\": ").Append(s.Spell("reveal", reveal));
        if (row.Appear is { } appear) text.Append(", \"appear\": ").Append(s.Spell("appear", appear));
        if (row.Hint != null) text.Append(", \"hint\": ").Append(Str(row.Hint));
        if (row.Animation != null) text.Append(", \"animation\": ").Append(Str(row.Animation));
        return text.Append(" }").ToString();
    }

    private static string Slide(EditSlide slide, NumberSpellings s) =>
        $"{{\"amplitude\": {s.Spell("amplitude", slide.Amplitude)}, \"period\": {s.Spell("period", slide.Period)}, \"phase\": {s.Spell("phase", slide.Phase)}}}";

    private static readonly JsonWriterOptions Strings = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A JSON string: quotes, backslashes and control characters escaped, other characters as they are.</summary>
    private static string Str(string value)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, Strings)) writer.WriteStringValue(value);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
