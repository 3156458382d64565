using System.Globalization;
using System.Text;

namespace Platform.Languages;

/// <summary>
/// The texts a player reads, in the language in use: each looked up by key in that language's table, else in
/// English, else shown as the key itself (so a missing text is seen, never a blank). Counts take the language's
/// plural form and its way of writing numbers. <see cref="Version"/> moves on at every switch, so what shows a
/// text can tell that it must look again.
/// </summary>
public sealed class Localizer
{
    public const string English = "en";

    private readonly Dictionary<string, StringTable> _tables = new(StringComparer.OrdinalIgnoreCase);
    private StringTable? _current;
    private StringTable? _english;

    public Localizer(IEnumerable<StringTable>? tables = null) => SetTables(tables ?? []);

    /// <summary>The shipped languages, English first, then by code.</summary>
    public IReadOnlyList<StringTable> Languages { get; private set; } = [];

    /// <summary>The code of the language in use.</summary>
    public string Language => _current?.Code ?? English;

    /// <summary>Moves on at every change of language or tables.</summary>
    public int Version { get; private set; }

    /// <summary>Takes new tables (content read again), keeping the language in use when it is still there.</summary>
    public void SetTables(IEnumerable<StringTable> tables)
    {
        string keep = Language;
        _tables.Clear();
        foreach (var t in tables) _tables[t.Code] = t;
        _english = _tables.GetValueOrDefault(English);
        Languages = _tables.Values.OrderBy(t => t.Code == English ? 0 : 1).ThenBy(t => t.Code, StringComparer.Ordinal).ToList();
        _current = Find(keep) ?? _english;
        Version++;
    }

    /// <summary>The shipped language a locale name asks for ("de_DE.UTF-8", "pt-BR", "ru"), or null.</summary>
    public string? Match(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        string name = locale.Trim();
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        name = name.Replace('_', '-');
        return (Find(name) ?? Find(PluralRules.BaseOf(name)))?.Code;
    }

    private StringTable? Find(string code) => _tables.GetValueOrDefault(code);

    /// <summary>Switches to a shipped language; false (and no change) when there is none of that code.</summary>
    public bool Use(string code)
    {
        var table = Find(code);
        if (table == null) return false;
        if (!ReferenceEquals(table, _current))
        {
            _current = table;
            Version++;
        }
        return true;
    }

    /// <summary>Whether the language in use or English has a text for the key.</summary>
    public bool Has(string key) => (_current != null && _current.Texts.ContainsKey(key)) || (_english != null && _english.Texts.ContainsKey(key));

    /// <summary>The text of a key in the language in use, else in English, else the key itself.</summary>
    public string Get(string key) => GetOr(key, key);

    /// <summary>The text of a key, or <paramref name="fallback"/> (an authored English text) when no table has it.</summary>
    public string GetOr(string key, string fallback)
    {
        if (_current != null && _current.TryGet(key, out var text)) return text;
        if (_english != null && _english.TryGet(key, out text)) return text;
        return fallback;
    }

    /// <summary>
    /// A text authored in English in the content itself (a level's title, a cycle's name): the language in use
    /// gives its own under <paramref name="key"/>; English, and a language that has none, show the authored one.
    /// </summary>
    public string Authored(string key, string english)
    {
        if (_current != null && !ReferenceEquals(_current, _english) && _current.TryGet(key, out var text)) return text;
        return english;
    }

    /// <summary>The text of a key with {0}, {1}… replaced by the arguments.</summary>
    public string Format(string key, params string[] args) => Fill(Get(key), args);

    /// <summary>
    /// A counted text: the form of <paramref name="key"/> the language uses for <paramref name="count"/>
    /// (<c>key.one</c>, <c>key.few</c>…; else <c>key.other</c>, else English's), with {0} the count written as
    /// the language writes numbers and {1}, {2}… the other arguments.
    /// </summary>
    public string Plural(string key, long count, params string[] args)
    {
        string template = CountedForm(_current, key, count) ?? CountedForm(_english, key, count) ?? key;
        var all = new string[args.Length + 1];
        all[0] = Number(count);
        args.CopyTo(all, 1);
        return Fill(template, all);
    }

    // The table's form for the count by its own language's rules, else its "other" form.
    private static string? CountedForm(StringTable? table, string key, long count) =>
        table != null && (table.TryGet(key + "." + PluralRules.Suffix(PluralRules.For(table.Code, count)), out var text) || table.TryGet(key + ".other", out text)) ? text : null;

    /// <summary>A whole number as the language writes it: "12,500" in English, "12.500" in German.</summary>
    public string Number(long n)
    {
        string digits = Math.Abs(n).ToString(CultureInfo.InvariantCulture);
        string sign = n < 0 ? "-" : "";
        if (digits.Length < (_current?.GroupFrom ?? 4)) return sign + digits;
        string group = _current?.GroupSeparator ?? ",";
        var sb = new StringBuilder(sign, digits.Length + digits.Length / 3 * group.Length + 1);
        for (int i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0) sb.Append(group);
            sb.Append(digits[i]);
        }
        return sb.ToString();
    }

    /// <summary>{0}, {1}… of a template replaced by the arguments; a place with no argument is left as it is.</summary>
    public static string Fill(string template, IReadOnlyList<string> args)
    {
        if (args.Count == 0 || template.IndexOf('{') < 0) return template;
        var sb = new StringBuilder(template.Length + 16);
        for (int i = 0; i < template.Length; i++)
        {
            char c = template[i];
            if (c == '{' && i + 2 < template.Length && char.IsAsciiDigit(template[i + 1]) && template[i + 2] == '}' && template[i + 1] - '0' < args.Count)
            {
                sb.Append(args[template[i + 1] - '0']);
                i += 2;
            }
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The argument places ({0}, {1}…) a template uses.</summary>
    public static SortedSet<int> Places(string template)
    {
        var places = new SortedSet<int>();
        for (int i = 0; i + 2 < template.Length; i++)
            if (template[i] == '{' && char.IsAsciiDigit(template[i + 1]) && template[i + 2] == '}') places.Add(template[i + 1] - '0');
        return places;
    }
}
