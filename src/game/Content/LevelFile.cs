using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Game.Scripts.Gameplay.Cards;

namespace Game.Scripts.Core;

/// <summary>
/// One level as a designer writes it (content/Levels/NAME.json). Cards are written as
/// "colour value": "red 7", "blue 0", "green +2", "black +4"; a row's cards are spread evenly across
/// the track unless a card gives its own x.
/// </summary>
public sealed class LevelFile
{
    public string? Title { get; set; }
    public LevelType Type { get; set; } = LevelType.Main;
    public List<string>? InitialHand { get; set; }
    /// <summary>z of the finish line; the track runs from 0 to a little past it.</summary>
    public float FinishZ { get; set; }
    /// <summary>Length of the drawn track; defaults to a little past the finish line.</summary>
    public float? TrackLength { get; set; }
    public List<RowFile>? Rows { get; set; }
    /// <summary>Optional placement of the player at the start (z along the track).</summary>
    public float PlayerStartZ { get; set; }
    /// <summary>Optional multiplier on the speed of every speed state in this level: 1.25 runs it a quarter faster.</summary>
    public float? Speed { get; set; }
    /// <summary>
    /// Optional width of the track in world units, at most the normal width: the steering range and the spread of
    /// cards that give no x narrow with it.
    /// </summary>
    public float? TrackWidth { get; set; }
}

public sealed class RowFile
{
    public float Z { get; set; }
    public List<RowCardFile>? Cards { get; set; }
    /// <summary>Optional idle animation of the row, by name: Bob, Sway, Pulse or Float.</summary>
    public string? Animation { get; set; }
    /// <summary>Optional words shown over the track as the hand nears this row: a lesson said where it is met.</summary>
    public string? Hint { get; set; }
    /// <summary>Optional slide of every card of the row across the lanes, unless a card gives its own.</summary>
    public SlideFile? Slide { get; set; }
    /// <summary>Optional: the row's cards lie face down until the hand is this many units before them.</summary>
    public float? Reveal { get; set; }
    /// <summary>Optional: the row is not seen until the hand is this many units before it; then it fades in.</summary>
    public float? Appear { get; set; }
}

/// <summary>
/// A slide across the lanes: the card's x swings by <see cref="Amplitude"/> either side of its place, once every
/// <see cref="Period"/> seconds of the action phase, starting <see cref="Phase"/> of a swing in (0 starts in the middle moving
/// right, 0.25 at the right, 0.75 at the left).
/// </summary>
public sealed class SlideFile
{
    public float Amplitude { get; set; }
    public float Period { get; set; }
    public float Phase { get; set; }
}

/// <summary>
/// A card of a row: either a plain string "red 7" or an object { "card": "red 7", "x": -0.3 }, which may also give the
/// card a slide of its own.
/// </summary>
[JsonConverter(typeof(RowCardFileConverter))]
public sealed class RowCardFile
{
    public string Card { get; set; } = "";
    public float? X { get; set; }
    public SlideFile? Slide { get; set; }
}

internal sealed class RowCardFileConverter : JsonConverter<RowCardFile>
{
    public override RowCardFile Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String) return new RowCardFile { Card = reader.GetString() ?? "" };
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a card is a string like \"red 7\" or an object with \"card\" and \"x\"");
        var result = new RowCardFile();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("expected a property name");
            string name = reader.GetString() ?? "";
            reader.Read();
            if (name.Equals("card", StringComparison.OrdinalIgnoreCase)) result.Card = reader.GetString() ?? "";
            else if (name.Equals("x", StringComparison.OrdinalIgnoreCase)) result.X = reader.GetSingle();
            else if (name.Equals("slide", StringComparison.OrdinalIgnoreCase))
                result.Slide = JsonSerializer.Deserialize(ref reader, (JsonTypeInfo<SlideFile>)options.GetTypeInfo(typeof(SlideFile)));
            else throw new JsonException($"unknown property '{name}' of a card (expected \"card\", \"x\" and \"slide\")");
        }
        return result;
    }

    public override void Write(Utf8JsonWriter writer, RowCardFile value, JsonSerializerOptions options)
    {
        if (value.X is null && value.Slide is null) { writer.WriteStringValue(value.Card); return; }
        writer.WriteStartObject();
        writer.WriteString("card", value.Card);
        if (value.X is float x) writer.WriteNumber("x", x);
        if (value.Slide != null)
        {
            writer.WritePropertyName("slide");
            JsonSerializer.Serialize(writer, value.Slide, (JsonTypeInfo<SlideFile>)options.GetTypeInfo(typeof(SlideFile)));
        }
        writer.WriteEndObject();
    }
}

/// <summary>
/// The card notation of level files: a colour word in lower case, one space, and a value "0" to "9", "+2" or "+4".
/// Exactly these spellings are accepted, so a typo cannot turn into another card.
/// </summary>
public static class CardNotation
{
    /// <summary>Values of the pickup kinds as the catalogue stores them.</summary>
    public const int PlusTwo = 20, PlusFour = 40;

    /// <summary>The colour words, in the order of <see cref="CardColor"/>.</summary>
    public static IReadOnlyList<string> ColourWords { get; } = ["red", "green", "blue", "yellow", "black"];

    /// <summary>The value words: the digits, then the pickups.</summary>
    public static IReadOnlyList<string> ValueWords { get; } = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "+2", "+4"];

    public static bool TryParse(string? text, out CardData card, out string error)
    {
        card = null!;
        error = "";
        if (text == null) { error = "is null; write a card like \"red 7\" or \"blue +2\""; return false; }
        int space = text.IndexOf(' ');
        if (space < 0 || text.IndexOf(' ', space + 1) >= 0)
        {
            error = $"'{text}' is not a card; write a colour and a value with one space, like \"red 7\" or \"blue +2\"";
            return false;
        }
        string colourWord = text[..space], valueWord = text[(space + 1)..];
        int colour = IndexOf(ColourWords, colourWord);
        if (colour < 0)
        {
            error = $"'{colourWord}' is not a colour ({string.Join(", ", ColourWords)})";
            return false;
        }
        int value = IndexOf(ValueWords, valueWord);
        if (value < 0)
        {
            error = $"'{valueWord}' is not a card value (0 to 9, +2 or +4)";
            return false;
        }
        card = new CardData((CardColor)colour, value switch { 10 => PlusTwo, 11 => PlusFour, _ => value });
        return true;
    }

    private static int IndexOf(IReadOnlyList<string> words, string word)
    {
        for (int i = 0; i < words.Count; i++)
            if (string.Equals(words[i], word, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static string Format(CardData card) => card.Value switch
    {
        PlusTwo => $"{card.Color.ToString().ToLowerInvariant()} +2",
        PlusFour => $"{card.Color.ToString().ToLowerInvariant()} +4",
        _ => $"{card.Color.ToString().ToLowerInvariant()} {card.Value}",
    };
}
