namespace Platform.Languages;

/// <summary>
/// One language's texts by key, with what its numbers look like. A text that varies with a count is kept under
/// its key plus the count's form: <c>key.one</c>, <c>key.few</c>, <c>key.many</c>, <c>key.other</c> (see <see cref="PluralRules"/>).
/// </summary>
public sealed class StringTable
{
    public StringTable(string code, string name, IReadOnlyDictionary<string, string> texts, string groupSeparator = ",", string decimalSeparator = ".",
        int groupFrom = 4)
    {
        GroupFrom = groupFrom;
        Code = code;
        Name = name;
        Texts = texts;
        GroupSeparator = groupSeparator;
        DecimalSeparator = decimalSeparator;
    }

    /// <summary>The language's code, as a locale names it ("en", "de", "ru").</summary>
    public string Code { get; }
    /// <summary>The language's name in itself ("Deutsch"), as the language setting shows it.</summary>
    public string Name { get; }
    public IReadOnlyDictionary<string, string> Texts { get; }
    /// <summary>Put between each three digits of a number ("12,500"; "12 500" in French).</summary>
    public string GroupSeparator { get; }
    /// <summary>The fewest digits a number has for its digits to be grouped (4: "1,234"; 5: "1234" but "12 345").</summary>
    public int GroupFrom { get; }
    public string DecimalSeparator { get; }

    public bool TryGet(string key, out string text)
    {
        if (Texts.TryGetValue(key, out var found))
        {
            text = found;
            return true;
        }
        text = "";
        return false;
    }
}

/// <summary>The forms a language gives a counted word.</summary>
public enum PluralForm { One, Few, Many, Other }

/// <summary>Which form of a counted word a language uses for a whole number.</summary>
public static class PluralRules
{
    public static string Suffix(PluralForm form) => form switch
    {
        PluralForm.One => "one",
        PluralForm.Few => "few",
        PluralForm.Many => "many",
        _ => "other",
    };

    /// <summary>The forms a language's tables must give for a counted text.</summary>
    public static IReadOnlyList<PluralForm> FormsOf(string language) => RuleOf(language) switch
    {
        Rule.East => [PluralForm.One, PluralForm.Few, PluralForm.Many],
        _ => [PluralForm.One, PluralForm.Other],
    };

    public static PluralForm For(string language, long n)
    {
        long a = Math.Abs(n);
        switch (RuleOf(language))
        {
            case Rule.ZeroIsOne:
                return a is 0 or 1 ? PluralForm.One : PluralForm.Other;
            case Rule.East:
                long ten = a % 10, hundred = a % 100;
                if (ten == 1 && hundred != 11) return PluralForm.One;
                if (ten is >= 2 and <= 4 && hundred is < 12 or > 14) return PluralForm.Few;
                return PluralForm.Many;
            default:
                return a == 1 ? PluralForm.One : PluralForm.Other;
        }
    }

    private enum Rule { OneIsOne, ZeroIsOne, East }

    // English, German, Spanish and most others: one for 1 only. French: 0 and 1. Russian, Ukrainian, Belarusian,
    // Serbian, Croatian, Bosnian: one for 1, 21, 31…; few for 2–4, 22–24…; many for the rest.
    private static Rule RuleOf(string language) => BaseOf(language) switch
    {
        "fr" or "pt" => Rule.ZeroIsOne,
        "ru" or "uk" or "be" or "sr" or "hr" or "bs" => Rule.East,
        _ => Rule.OneIsOne,
    };

    /// <summary>"pt-BR" → "pt".</summary>
    public static string BaseOf(string language)
    {
        int dash = language.IndexOfAny(['-', '_']);
        return (dash < 0 ? language : language[..dash]).ToLowerInvariant();
    }
}
