using System.Text.RegularExpressions;

namespace Platform.Content;

/// <summary>
/// The serializer's messages in a designer's words: "System.Collections.Generic.List`1[Game.RowCardFile]" becomes
/// "a list of row cards", "token type 'Number'" becomes "a number". A message it does not know passes with
/// every .NET type in it put into words the same way.
/// </summary>
internal static partial class JsonWords
{
    [GeneratedRegex(@"^The JSON value could not be converted to (?<type>.+?)\.?$")]
    private static partial Regex NotConverted();

    [GeneratedRegex(@"^The JSON property '(?<name>.*)' could not be mapped to any \.NET member contained in type '(?<type>.+)'\.?$")]
    private static partial Regex Unmapped();

    [GeneratedRegex(@"type discriminator id '(?<id>.*)'")]
    private static partial Regex Discriminator();

    [GeneratedRegex(@"token type '(?<token>\w+)'")]
    private static partial Regex Token();

    [GeneratedRegex(@"'?\b(?:System|Game|Platform)(?:\.[\w`\[\],]+)+'?|\b\w+`\d\[[^\s]*\]")]
    private static partial Regex TypeName();

    /// <summary>
    /// The message without the location the serializer and the reader fold into it ("Path: $.x", "LineNumber: 0 |
    /// BytePositionInLine: 5"): whoever reports it gives the place itself, 1-based.
    /// </summary>
    public static string WithoutLocation(string message)
    {
        foreach (var marker in LocationMarkers)
        {
            int cut = message.IndexOf(marker, StringComparison.Ordinal);
            if (cut >= 0) message = message[..cut];
        }
        return message.TrimEnd(' ', '.');
    }

    private static readonly string[] LocationMarkers = [" Path: ", " LineNumber: "];

    /// <summary>The reason in words; <paramref name="cause"/> is the reader's own complaint, when there is one.</summary>
    public static string Reason(string message, string? cause)
    {
        var m = NotConverted().Match(message);
        if (m.Success)
        {
            string expected = Noun(m.Groups["type"].Value, plural: false);
            var found = cause == null ? Match.Empty : Token().Match(cause);
            return found.Success ? $"expected {expected}, found {TokenNoun(found.Groups["token"].Value)}" : $"expected {expected}";
        }
        var d = Discriminator().Match(message);
        if (d.Success) return $"'{d.Groups["id"].Value}' is not a kind this file may name";
        if (message.StartsWith("The metadata property is either not supported", StringComparison.Ordinal)
            || message.Contains("abstract type", StringComparison.Ordinal))
            return "the object needs its \"kind\" as its first field";
        var u = Unmapped().Match(message);
        if (u.Success) return $"'{u.Groups["name"].Value}' is not a field of {Noun(u.Groups["type"].Value, plural: false)}; check its spelling";
        string text = TypeName().Replace(message, t => Noun(t.Value.Trim('\''), plural: false));
        return cause == null ? text : $"{text}: {TypeName().Replace(cause, t => Noun(t.Value.Trim('\''), plural: false))}";
    }

    private static string TokenNoun(string token) => token switch
    {
        "Number" => "a number",
        "String" => "a text",
        "True" or "False" => $"{token.ToLowerInvariant()}",
        "StartObject" => "an object",
        "StartArray" => "a list",
        "Null" => "null",
        _ => "something else",
    };

    /// <summary>A .NET type name ("System.Int32", "List`1[X]", "X[]", "Nullable`1[X]") in words.</summary>
    public static string Noun(string type, bool plural)
    {
        type = type.Trim();
        int tick = type.IndexOf('`');
        if (tick >= 0 && type.IndexOf('[', tick) is int open and > 0 && type.EndsWith(']'))
        {
            string outer = Last(type[..tick]), inner = type[(open + 1)..^1];
            if (inner.StartsWith('[')) inner = inner[1..inner.IndexOf(']')]; // assembly-qualified form
            if (outer == "Nullable") return Noun(inner, plural);
            if (outer is "Dictionary" or "SortedDictionary" or "IDictionary" or "IReadOnlyDictionary")
                return plural ? "objects of named values" : "an object of named values";
            return plural ? $"lists of {Noun(inner, true)}" : $"a list of {Noun(inner, true)}";
        }
        if (type.EndsWith("[]", StringComparison.Ordinal)) return plural ? $"lists of {Noun(type[..^2], true)}" : $"a list of {Noun(type[..^2], true)}";
        string name = Last(type);
        string? simple = name switch
        {
            "String" or "Char" => plural ? "texts in quotes" : "a text in quotes",
            "Int16" or "Int32" or "Int64" or "UInt16" or "UInt32" or "UInt64" or "Byte" or "SByte" => plural ? "whole numbers" : "a whole number",
            "Single" or "Double" or "Decimal" => plural ? "numbers" : "a number",
            "Boolean" => plural ? "true or false values" : "true or false",
            "Object" or "JsonElement" or "JsonNode" => plural ? "values" : "a value",
            _ => null,
        };
        if (simple != null) return simple;
        // A type of the game's: its name split into words, less the "File" that only says it is read from one.
        string words = Regex.Replace(name.EndsWith("File", StringComparison.Ordinal) && name.Length > 4 ? name[..^4] : name, "(?<=[a-z0-9])(?=[A-Z])", " ").ToLowerInvariant();
        return plural ? words + "s" : $"an object ({words})";
    }

    private static string Last(string dotted)
    {
        int plus = dotted.LastIndexOf('+');
        if (plus >= 0) dotted = dotted[(plus + 1)..];
        int dot = dotted.LastIndexOf('.');
        return dot >= 0 ? dotted[(dot + 1)..] : dotted;
    }
}
