/*
 * Damages the content in one place at a time and checks what GameContent says about it. Most tests
 * take a content root from ContentCheckTests.BrokenCopy, open it with ContentJson and either list
 * its problems with Check or load it with Load. Together they fix the line between faults that
 * refuse the content and warnings that let it load. The last test reads the character map of the
 * regular font directly, which the cases about undrawable characters depend on.
 */
using Game.Scripts.Core;
using Game.Tests.Support;

namespace Game.Tests.Content;

/// <summary>The string tables held to the code, to each other and to the fonts.</summary>
public class StringsCheckTests
{
    /// <summary>
    /// Check returns its findings as a list, so a test can look at refusals and warnings alike.
    /// </summary>
    private static List<ContentProblem> CheckCopy(string file, string find, string replace) =>
        GameContent.Check(ContentJson.Open(ContentCheckTests.BrokenCopy(file, find, replace)));

    /// <summary>
    /// The same slip weighs differently by language: a key missing from the English table refuses
    /// the content, while one missing from the German table is a warning because English takes its
    /// place.
    /// </summary>
    public static TheoryData<string, string, string, string, bool> Cases => new()
    {
        // file, text found, replaced by, the problem line's words, whether it refuses the content
        { "Strings/en.json", "\"settings.language\": \"Language\"", "\"settings.lang\": \"Language\"",
            "Strings/en.json: texts.settings.language: is missing: the code shows this text", true },
        { "Strings/en.json", "\"settings.language\": \"Language\"", "\"settings.language\": \"Language\", \"menu.old\": \"Old\"",
            "Strings/en.json: texts.menu.old: warning: no code uses this key", false },
        { "Strings/de.json", "\"settings.language\": \"Sprache\"", "\"settings.languag\": \"Sprache\"",
            "Strings/de.json: texts.settings.language: warning: is missing; English is shown in its place", false },
        { "Strings/de.json", "\"settings.language\": \"Sprache\"", "\"settings.language\": \"Sprache {1}\"",
            "Strings/de.json: texts.settings.language: names {1}, which the English text does not give", true },
        { "Strings/de.json", "\"settings.language\": \"Sprache\"", "\"settings.language\": \"言語\"",
            "Strings/de.json: texts.settings.language: has the characters '言' (U+8A00), '語' (U+8A9E), which the game's fonts cannot draw", true },
        { "Strings/de.json", "\"settings.language\": \"Sprache\"", "\"settings.language\": null",
            "Strings/de.json: texts.settings.language: is null", true },
        { "Strings/de.json", "\"language\": \"Deutsch\",", "",
            "Strings/de.json: language: is missing", true },
        { "Levels/Main01.json", "\"title\": \"Warm Current\"", "\"title\": \"Été à Zürich — ½ ☃ 漢\"",
            "Levels/Main01.json: title: has the character '漢' (U+6F22), which the game's fonts cannot draw", true },
        { "Cycles/Dawn.json", "\"name\": \"Dawn Meadow\"", "\"name\": \"Dawn \\u0007Meadow\"",
            "Cycles/Dawn.json: name: has the character (U+0007), which the game's fonts cannot draw", true },
        { "Strings/de.json", "\"settings.language\": \"Sprache\"", "\"settings.language\": \"Sprache\", \"level.Main99\": \"Nirgends\"",
            "Strings/de.json: texts.level.Main99: warning: names no level of the progression", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachFaultOfATableIsToldWithItsFileAndKey(string file, string find, string replace, string expected, bool refuses)
    {
        var problems = CheckCopy(file, find, replace);
        // Matched by prefix and among all problems, since one edit can cause several: a misspelt
        // key is both missing under its old name and unknown under its new one.
        var found = problems.FirstOrDefault(p => p.ToString().StartsWith(expected, StringComparison.Ordinal));
        Assert.True(found != null, $"no problem '{expected}' among:\n{string.Join("\n", problems)}");
        // A fault that refuses the content must not be marked as a warning, and the reverse.
        Assert.Equal(!refuses, found.IsWarning);
    }

    [Fact]
    public void AWarningIsToldButTheContentStillLoadsWithIt()
    {
        var root = ContentCheckTests.BrokenCopy("Strings/de.json", "\"settings.language\": \"Sprache\"", "\"settings.languag\": \"Sprache\"");
        // Load has to return here rather than throw, with the warning carried in Warnings and the
        // German table still among Strings.
        var content = GameContent.Load(ContentJson.Open(root));
        Assert.Contains(content.Warnings, w => w.Place == "texts.settings.language");
        Assert.Contains(content.Strings, t => t.Code == "de");
    }

    [Fact]
    public void ALevelThatCannotBeReadIsToldOnceAndItsTranslationsAreNotToldAsUnused()
    {
        var problems = CheckCopy("Levels/Main05.json", "*", "{ \"title\": \"x\", \"rows\": [ ");
        // The JSON breaks off inside the rows array. Exactly one problem may result, so
        // translations for the unreadable level must not add warnings that they name no level.
        Assert.Single(problems);
        Assert.StartsWith("Levels/Main05.json: ", problems[0].ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ContentWithoutEnglishIsRefused()
    {
        var root = ContentCheckTests.BrokenCopy("Strings/en.json", "*", "{}");
        // The copy is only needed for its root; the English table is then deleted, so the check
        // meets a missing file and not an empty one.
        File.Delete(Path.Combine(root, "Strings", "en.json"));
        var problems = GameContent.Check(ContentJson.Open(root));
        Assert.Contains(problems, p => p.ToString().StartsWith("Strings/en.json: file not found; English is the language every other falls back to", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFontsCharacterMapIsReadAsTheyDraw()
    {
        var map = FontCheck.Codepoints(File.ReadAllBytes(Path.Combine(GameWorld.ContentRoot, "Fonts", GameContent.RegularFontFile)));
        foreach (char c in "Aaé ßÄœ«»—ЖжЁё№\u00A0\u202F") Assert.True(map.Contains(c), $"U+{(int)c:X4} is not in the map");
        // Absence matters as much as presence: a map that claimed every character would pass the
        // loop above, yet the check could then never report U+6F22 or U+0007 as the cases expect.
        foreach (int c in new[] { 0x6F22, 0x4E00, 0x0007 }) Assert.DoesNotContain(c, map);
    }
}
