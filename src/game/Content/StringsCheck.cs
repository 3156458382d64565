/*
 * Turns the language files of the strings folder into tables, collecting problems in a list the
 * caller passes in instead of stopping at the first. Load first reads all the files and picks out
 * English, then goes through each language, because the argument check compares every other
 * language with the English texts. For each key it asks KnownKey whether the key is used,
 * EnglishTemplate which English text to compare with, and CheckDrawable whether the fonts cover
 * the characters. Tables are returned even when problems were found, so the caller must look at
 * the list as well.
 */
using System.Globalization;
using System.Text;
using Platform.Content;
using Platform.Languages;

namespace Game.Scripts.Core;

/// <summary>
/// Reads the string tables and holds them to the code and the fonts: English has every key the code uses (and
/// every form of a counted one); a text is refused when the fonts cannot draw one of its characters or when it
/// names an argument English does not give; a text another language lacks, and a key no code uses, are warnings
/// (English is shown in its place).
/// </summary>
internal static class StringsCheck
{
    /// <summary>An authored English text of the content that the tables translate: where it is, and its key.</summary>
    public readonly record struct AuthoredText(string File, string Place, string Key, string? English);

    /// <summary>
    /// A null drawable set turns the character checks off. Keys starting with an entry of
    /// unreadLevels get no unused-key warning, while their other checks still run. A file that
    /// cannot be read, or has no texts, adds a problem and yields no table.
    /// </summary>
    public static List<StringTable> Load(ContentStore store, HashSet<int>? drawable, IReadOnlyList<AuthoredText> authored, List<ContentProblem> problems,
        IReadOnlyList<string>? unreadLevels = null)
    {
        string folder = GameContent.StringsFolder;
        IReadOnlyList<string> paths;
        try { paths = store.List(folder); }
        catch (ContentException)
        {
            problems.Add(new(folder, "", "folder not found; the game's texts are read from it (en.json at least)"));
            return [];
        }
        var files = new List<(string Code, string File, StringsFile Strings)>();
        foreach (var path in paths)
        {
            // The listed path ends in the bare language code, so the extension is put back for
            // problems to name the real file.
            string code = Path.GetFileName(path), file = path + ".json";
            if (!IsCode(code))
            {
                problems.Add(new(file, "", $"'{code}' is not a language code; name the file after its language, like de.json or pt-BR.json"));
                continue;
            }
            try { files.Add((code, file, store.Load<StringsFile>(path))); }
            catch (ContentException e) { problems.Add(ContentProblem.Unreadable(e)); }
        }
        // With no English entry this is the default tuple, whose Strings is null. The second test
        // keeps a file already reported, for instance as unreadable, from also being reported as
        // not found.
        var english = files.FirstOrDefault(f => f.Code == Localizer.English);
        if (english.Strings == null && !problems.Any(p => p.File == $"{folder}/{Localizer.English}.json"))
            problems.Add(new($"{folder}/{Localizer.English}.json", "", "file not found; English is the language every other falls back to"));

        // Counted texts stand here under their base key, without a form suffix; KnownKey and
        // EnglishTemplate strip the suffix before looking them up.
        var used = new Dictionary<string, TextKey>(StringComparer.Ordinal);
        foreach (var k in TextKeys.All) used[k.Key] = k;
        var authoredKeys = new HashSet<string>(authored.Select(a => a.Key), StringComparer.Ordinal);
        // Without English this is empty, so no template is found and the argument check below is
        // passed over.
        var englishTexts = english.Strings?.Texts ?? new Dictionary<string, string?>();
        var tables = new List<StringTable>();
        foreach (var (code, file, strings) in files)
        {
            bool isEnglish = code == Localizer.English;
            if (string.IsNullOrWhiteSpace(strings.Language)) problems.Add(new(file, "language", "is missing; write the language's name in itself, like \"Deutsch\""));
            else CheckDrawable(file, "language", strings.Language, drawable, problems);
            // A null groupFrom matches neither bound and passes; the default is filled in when the
            // table is built.
            if (strings.GroupFrom is < 1 or > 9) problems.Add(new(file, "groupFrom", $"must be between 1 and 9 digits, got {strings.GroupFrom}"));
            foreach (var (field, sep) in new[] { ("groupSeparator", strings.GroupSeparator), ("decimalSeparator", strings.DecimalSeparator) })
                if (sep != null) CheckDrawable(file, field, sep, drawable, problems);
            if (strings.Texts == null)
            {
                problems.Add(new(file, "texts", "is missing; list the language's texts by key"));
                continue;
            }
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            var forms = PluralRules.FormsOf(code);
            foreach (var (key, text) in strings.Texts)
            {
                string place = $"texts.{key}";
                // A null text stays out of texts, so a key the code uses is reported again below
                // as missing.
                if (text == null) { problems.Add(new(file, place, "is null; write the text, or leave the key out to show English")); continue; }
                texts[key] = text;
                CheckDrawable(file, place, text, drawable, problems);
                if (KnownKey(key, used, authoredKeys, forms) is { } why && unreadLevels?.Any(l => key.StartsWith(l, StringComparison.Ordinal)) != true)
                    problems.Add(ContentProblem.Warning(file, place, why));
                // If English names {count} and this text names {count} and {total}, {total} is
                // left over and refused. Leaving out an argument English has is accepted. One
                // leftover name is reported per text.
                if (!isEnglish && EnglishTemplate(englishTexts, key, used) is { } template)
                {
                    var extra = Localizer.Places(text);
                    extra.ExceptWith(Localizer.Places(template));
                    if (extra.Count > 0)
                        problems.Add(new(file, place, $"names {{{extra.Min}}}, which the English text does not give, so it would show as it is"));
                }
            }

            foreach (var k in TextKeys.All)
            {
                // A counted key is wanted once for each form of this language: with the suffixes
                // one and other, key "cards" needs "cards.one" and "cards.other".
                var wanted = k.Counted ? forms.Select(f => $"{k.Key}.{PluralRules.Suffix(f)}") : [k.Key];
                foreach (var key in wanted)
                {
                    if (texts.ContainsKey(key)) continue;
                    if (isEnglish) problems.Add(new(file, $"texts.{key}", "is missing: the code shows this text, and English is where every language falls back"));
                    else problems.Add(ContentProblem.Warning(file, $"texts.{key}", "is missing; English is shown in its place"));
                }
            }
            // English is exempt because the content file itself carries the English wording.
            if (!isEnglish)
                foreach (var a in authored)
                    if (!texts.ContainsKey(a.Key))
                        problems.Add(ContentProblem.Warning(file, $"texts.{a.Key}", $"is missing; {a.File}'s own \"{a.English}\" is shown in its place"));
            tables.Add(new StringTable(code, strings.Language ?? code, texts, strings.GroupSeparator ?? ",", strings.DecimalSeparator ?? ".", strings.GroupFrom ?? 4));
        }
        // Done once, outside the language loop, so a bad character in an authored text is not
        // reported again for each language.
        foreach (var a in authored)
            if (a.English != null) CheckDrawable(a.File, a.Place, a.English, drawable, problems);
        // English sorts first by its 0; the rest follow in ordinal order of code, whatever order
        // the store listed them in.
        return tables.OrderBy(t => t.Code == Localizer.English ? 0 : 1).ThenBy(t => t.Code, StringComparer.Ordinal).ToList();
    }

    /// <summary>Why a key of a table is one no code asks for, or null when it is used.</summary>
    private static string? KnownKey(string key, Dictionary<string, TextKey> used, HashSet<string> authored, IReadOnlyList<PluralForm> forms)
    {
        // A counted text's bare key is in the dictionary too, yet it is reported, since only its
        // suffixed forms are wanted.
        if (used.TryGetValue(key, out var plain)) return plain.Counted ? $"is a counted text: give its forms ({string.Join(", ", forms.Select(f => $"{key}.{PluralRules.Suffix(f)}"))})" : null;
        if (authored.Contains(key)) return null;
        int dot = key.LastIndexOf('.');
        if (dot > 0 && used.TryGetValue(key[..dot], out var counted) && counted.Counted)
        {
            string form = key[(dot + 1)..];
            // "other" is accepted even where the language's own forms lack it.
            if (forms.Any(f => PluralRules.Suffix(f) == form) || form == "other") return null;
            return $"'{form}' is not a form this language gives its counts ({string.Join(", ", forms.Select(PluralRules.Suffix))})";
        }
        if (key.StartsWith(TextKeys.LevelPrefix, StringComparison.Ordinal))
        {
            // "level.Main05.hint2": the level is there but has fewer hints, or there is no such level.
            int cut = key.IndexOf('.', TextKeys.LevelPrefix.Length);
            // The closing dot is kept, so "level.Main05." cannot match a key of "level.Main051".
            string level = cut < 0 ? key : key[..(cut + 1)];
            return authored.Any(a => a.StartsWith(level, StringComparison.Ordinal))
                ? "names a hint or text its level does not have; no code uses it"
                : "names no level of the progression; no code uses it";
        }
        if (key.StartsWith(TextKeys.CyclePrefix, StringComparison.Ordinal)) return "names no cycle of the progression; no code uses it";
        return "no code uses this key";
    }

    /// <summary>
    /// The exact key wins; otherwise a form English lacks, say "cards.few", is compared with
    /// "cards.other". Null means there is nothing to compare with, and the caller skips the check.
    /// </summary>
    private static string? EnglishTemplate(IReadOnlyDictionary<string, string?> english, string key, Dictionary<string, TextKey> used)
    {
        if (english.TryGetValue(key, out var t) && t != null) return t;
        int dot = key.LastIndexOf('.');
        // A counted text's forms share their arguments: any English form says which there are.
        if (dot > 0 && used.TryGetValue(key[..dot], out var k) && k.Counted)
            return english.TryGetValue(k.Key + ".other", out var other) && other != null ? other : null;
        return null;
    }

    /// <summary>A text the fonts cannot draw a character of is refused, naming the character.</summary>
    public static void CheckDrawable(string file, string place, string text, HashSet<int>? drawable, List<ContentProblem> problems)
    {
        if (drawable == null) return;
        var missing = new List<Rune>();
        // Runes rather than chars, so a character stored as a surrogate pair is looked up as one
        // code point. Line breaks need no glyph, and a repeated character is listed once.
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value != '\n' && !drawable.Contains(rune.Value) && !missing.Contains(rune)) missing.Add(rune);
        if (missing.Count == 0) return;
        // Control and space characters would be invisible in the message, so they are given by
        // number only, such as (U+00A0).
        static string Name(Rune r) => (Rune.IsControl(r) || Rune.IsWhiteSpace(r) ? "" : $"'{r}' ") + $"(U+{r.Value.ToString("X4", CultureInfo.InvariantCulture)})";
        string which = missing.Count == 1 ? "the character " + Name(missing[0]) : "the characters " + string.Join(", ", missing.Select(Name));
        problems.Add(new(file, place, $"has {which}, which the game's fonts cannot draw"));
    }

    /// <summary>
    /// Checks only the shape: "de" and "pt-BR" pass, "EN" and "en_US" do not.
    /// </summary>
    private static bool IsCode(string code) =>
        code.Length is >= 2 and <= 8 && char.IsAsciiLetterLower(code[0]) && code.All(c => char.IsAsciiLetter(c) || c == '-');
}
