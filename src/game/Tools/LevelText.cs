using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Game.Scripts.Core;

namespace Game.Scripts.Tools;

/// <summary>
/// A level file as the shipped levels are written: keys in one fixed order, one row to a line, numbers in their
/// shortest form, so a diff of two versions shows only what changed.
/// </summary>
public static class LevelText
{
    private static readonly JsonWriterOptions Strings = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(LevelFile level)
    {
        var text = new StringBuilder("{\n");
        text.Append("  \"title\": ").Append(Str(level.Title ?? "")).Append(",\n");
        text.Append("  \"type\": ").Append(Str(level.Type.ToString())).Append(",\n");
        text.Append("  \"initialHand\": [").AppendJoin(", ", (level.InitialHand ?? []).Select(Str)).Append("],\n");
        if (level.Speed is { } speed) text.Append("  \"speed\": ").Append(Num(speed)).Append(",\n");
        if (level.TrackWidth is { } width) text.Append("  \"trackWidth\": ").Append(Num(width)).Append(",\n");
        if (level.PlayerStartZ != 0) text.Append("  \"playerStartZ\": ").Append(Num(level.PlayerStartZ)).Append(",\n");
        text.Append("  \"finishZ\": ").Append(Num(level.FinishZ)).Append(",\n");
        if (level.TrackLength is { } length) text.Append("  \"trackLength\": ").Append(Num(length)).Append(",\n");
        text.Append("  \"rows\": [\n");
        var rows = level.Rows ?? [];
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            text.Append("    { \"z\": ").Append(Num(row.Z)).Append(", \"cards\": [");
            text.AppendJoin(", ", (row.Cards ?? []).Select(CardText)).Append(']');
            if (row.Slide is { } slide) text.Append(", \"slide\": ").Append(SlideText(slide));
            if (row.Reveal is { } reveal) text.Append(", \"reveal\": ").Append(Num(reveal));
            if (row.Appear is { } appear) text.Append(", \"appear\": ").Append(Num(appear));
            if (row.Hint is { } hint) text.Append(", \"hint\": ").Append(Str(hint));
            if (row.Animation is { } animation) text.Append(", \"animation\": ").Append(Str(animation));
            text.Append(" }").Append(i + 1 < rows.Count ? ",\n" : "\n");
        }
        text.Append("  ]\n}\n");
        return text.ToString();
    }

    private static string CardText(RowCardFile card)
    {
        if (card.X == null && card.Slide == null) return Str(card.Card);
        var text = new StringBuilder("{\"card\": ").Append(Str(card.Card));
        if (card.X is { } x) text.Append(", \"x\": ").Append(Num(x));
        if (card.Slide is { } slide) text.Append(", \"slide\": ").Append(SlideText(slide));
        return text.Append('}').ToString();
    }

    private static string SlideText(SlideFile s) => $"{{\"amplitude\": {Num(s.Amplitude)}, \"period\": {Num(s.Period)}, \"phase\": {Num(s.Phase)}}}";

    private static string Str(string s)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, Strings)) writer.WriteStringValue(s);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The shortest text that reads back as the same float; whole numbers keep a ".0" as the shipped files do.</summary>
    private static string Num(float v)
    {
        string t = v.ToString("R", CultureInfo.InvariantCulture);
        return t.Contains('.') || t.Contains('E') ? t : t + ".0";
    }
}
