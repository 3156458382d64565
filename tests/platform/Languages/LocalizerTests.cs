/*
 * Checks the Localizer: looking up texts, choosing plural forms, filling in arguments, matching
 * locale names and swapping tables. Most tests build a fresh Localizer from the small tables
 * below, pick a language with Use and compare what it returns. The tables have gaps on purpose,
 * because much of the behaviour lies in what is shown when the language in use lacks a text.
 */
using Platform.Languages;

namespace Platform.Tests.Languages;

public class LocalizerTests
{
    /// <summary>
    /// The group is the separator put between thousands. A key given twice makes ToDictionary
    /// throw.
    /// </summary>
    private static StringTable Table(string code, string group, params (string Key, string Text)[] texts) =>
        new(code, code.ToUpperInvariant(), texts.ToDictionary(t => t.Key, t => t.Text), group);

    /// <summary>
    /// Plural keys are a stem plus the form's name, and a language carries only the forms its whole
    /// numbers need: Russian has one, few and many but no other. "only.en" exists in English alone,
    /// for the fallback test.
    /// </summary>
    private static Localizer Tables() => new([
        Table("en", ",", ("play", "PLAY"), ("only.en", "English only"), ("left.one", "{0} card left"), ("left.other", "{0} cards left"), ("coins", "{0} of {1}")),
        Table("de", ".", ("play", "SPIELEN"), ("left.one", "{0} Karte übrig"), ("left.other", "{0} Karten übrig")),
        Table("ru", "\u00A0", ("play", "ИГРАТЬ"), ("left.one", "{0} карта"), ("left.few", "{0} карты"), ("left.many", "{0} карт")),
        Table("fr", "\u202F", ("left.one", "{0} carte"), ("left.other", "{0} cartes")),
    ]);

    /// <summary>
    /// Russian goes by the last digits: 21 ends in 1 and is One, 24 and 104 end in 4 and are Few,
    /// but 11, 12, 14 and 111 are Many because their last two digits fall in the teens. French
    /// counts 0 as One. "ru-RU" follows the rule of its base language.
    /// </summary>
    [Theory]
    [InlineData("en", 0, PluralForm.Other)]
    [InlineData("en", 1, PluralForm.One)]
    [InlineData("de", 2, PluralForm.Other)]
    [InlineData("fr", 0, PluralForm.One)]
    [InlineData("fr", 1, PluralForm.One)]
    [InlineData("fr", 2, PluralForm.Other)]
    [InlineData("ru", 1, PluralForm.One)]
    [InlineData("ru", 21, PluralForm.One)]
    [InlineData("ru", 2, PluralForm.Few)]
    [InlineData("ru", 24, PluralForm.Few)]
    [InlineData("ru", 104, PluralForm.Few)]
    [InlineData("ru", 0, PluralForm.Many)]
    [InlineData("ru", 5, PluralForm.Many)]
    [InlineData("ru", 11, PluralForm.Many)]
    [InlineData("ru", 12, PluralForm.Many)]
    [InlineData("ru", 14, PluralForm.Many)]
    [InlineData("ru", 111, PluralForm.Many)]
    [InlineData("ru-RU", 3, PluralForm.Few)]
    public void EachLanguageCountsByItsOwnRule(string language, long n, PluralForm form) => Assert.Equal(form, PluralRules.For(language, n));

    [Fact]
    public void ATextMissingInTheLanguageInUseFallsBackToEnglishThenToItsKey()
    {
        var texts = Tables();
        Assert.True(texts.Use("de"));
        Assert.Equal("SPIELEN", texts.Get("play"));
        Assert.Equal("English only", texts.Get("only.en"));
        Assert.Equal("no.such.key", texts.Get("no.such.key"));
        // A language without a table is turned down and leaves the current one in place.
        Assert.False(texts.Use("xx"));
        Assert.Equal("de", texts.Language);
    }

    /// <summary>
    /// The count picks the form and is then written with the language's separator: 12345 in Russian
    /// ends in 45, so it takes "left.many" and a no-break space after the 12.
    /// </summary>
    [Theory]
    [InlineData("en", 1, "1 card left")]
    [InlineData("en", 12500, "12,500 cards left")]
    [InlineData("de", 1, "1 Karte übrig")]
    [InlineData("de", 1234, "1.234 Karten übrig")]
    [InlineData("ru", 3, "3 карты")]
    [InlineData("ru", 11, "11 карт")]
    [InlineData("ru", 21, "21 карта")]
    [InlineData("ru", 12345, "12\u00A0345 карт")]
    [InlineData("fr", 0, "0 carte")]
    [InlineData("fr", 2, "2 cartes")]
    public void ACountedTextTakesTheFormAndTheNumbersOfItsLanguage(string language, long n, string expected)
    {
        var texts = Tables();
        texts.Use(language);
        Assert.Equal(expected, texts.Plural("left", n));
    }

    [Fact]
    public void ACountedTextALanguageLacksIsEnglishsFormForTheCount()
    {
        // Spanish has no table here; a table lacking the key falls back on English's form for the count, not its own.
        var texts = new Localizer([Table("en", ",", ("left.one", "{0} card left"), ("left.other", "{0} cards left")), Table("ru", " ")]);
        texts.Use("ru");
        Assert.Equal("1 card left", texts.Plural("left", 1));
        // 5 is Many in Russian, and English has no "left.many", so the form must be worked out
        // again by English's rule, which gives "left.other".
        Assert.Equal("5 cards left", texts.Plural("left", 5));
    }

    [Fact]
    public void ArgumentsFillTheirPlacesAndAPlaceWithoutOneStaysAsItIs()
    {
        var texts = Tables();
        Assert.Equal("3 of 7", texts.Format("coins", "3", "7"));
        Assert.Equal("3 of {1}", texts.Format("coins", "3"));
        // Braces around something other than a number are plain text, and {9} has no argument
        // among the one given.
        Assert.Equal("{x} and {9}", Localizer.Fill("{x} and {9}", ["a"]));
        // A place used twice is listed once.
        Assert.Equal(new SortedSet<int> { 0, 1 }, Localizer.Places("{1} then {0} and {0}"));
    }

    /// <summary>
    /// Region, encoding and modifier are cut off and case is ignored, so "ru_RU.KOI8-R@euro"
    /// becomes "ru". A base without a table gives null, as do an empty and a missing name.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("de_AT", "de")]
    [InlineData("ru_RU.KOI8-R@euro", "ru")]
    [InlineData("fr-CA", "fr")]
    [InlineData("EN", "en")]
    [InlineData("ja_JP.UTF-8", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void ALocaleNameFindsTheShippedLanguageOfItsBase(string? locale, string? code) => Assert.Equal(code, Tables().Match(locale));

    [Fact]
    public void AnAuthoredTextShowsInEnglishAndIsTranslatedByOtherLanguages()
    {
        var texts = new Localizer([Table("en", ",", ("level.A", "from the table")), Table("de", ".", ("level.A", "Warme Strömung"))]);
        // In English the authored text wins even over an entry in the English table.
        Assert.Equal("Warm Current", texts.Authored("level.A", "Warm Current"));
        texts.Use("de");
        Assert.Equal("Warme Strömung", texts.Authored("level.A", "Warm Current"));
        // German is still in use, but no table has "level.B", so the authored text is returned
        // rather than the key.
        Assert.Equal("Tide Pools", texts.Authored("level.B", "Tide Pools"));
    }

    [Fact]
    public void NewTablesKeepTheLanguageInUseAndTellWhatShowsThatItChanged()
    {
        var texts = Tables();
        texts.Use("ru");
        int before = texts.Version;
        texts.SetTables([Table("en", ","), Table("ru", " ", ("play", "ПУСК"))]);
        Assert.Equal("ru", texts.Language);
        Assert.Equal("ПУСК", texts.Get("play"));
        // Language is the same as before, so only Version tells a display that its texts are out
        // of date.
        Assert.NotEqual(before, texts.Version);
        // The language in use has no table any more, so the Localizer goes back to English.
        texts.SetTables([Table("en", ",", ("play", "PLAY"))]);
        Assert.Equal("en", texts.Language);
        Assert.Equal(["en"], texts.Languages.Select(t => t.Code));
    }
}
