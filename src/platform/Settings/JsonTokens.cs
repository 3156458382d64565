using System.Text;
using System.Text.Json;

namespace Platform.Settings;

/// <summary>How a settings reader names a JSON value it cannot take, for the one-line problem it reports.</summary>
internal static class JsonTokens
{
    public static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        _ => "null",
    };

    /// <summary>The current value's text as the file has it, a whole object or array included.</summary>
    public static string RawValue(ref Utf8JsonReader reader, ReadOnlySpan<byte> json)
    {
        long start = reader.TokenStartIndex;
        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
        return Encoding.UTF8.GetString(json[(int)start..(int)reader.BytesConsumed]);
    }
}
