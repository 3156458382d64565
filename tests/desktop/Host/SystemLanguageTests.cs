namespace Desktop.Tests;

public class SystemLanguageTests
{
    [Theory]
    [InlineData("de_DE.UTF-8", "fr_FR.UTF-8", "ru_RU.UTF-8", "de_DE.UTF-8")] // LC_ALL over the rest
    [InlineData(null, "fr_FR.UTF-8", "ru_RU.UTF-8", "fr_FR.UTF-8")] // then LC_MESSAGES
    [InlineData("", null, "ru_RU.UTF-8", "ru_RU.UTF-8")] // then LANG; an empty one says nothing
    [InlineData(null, null, "C.UTF-8", null)] // the plain locale names no language
    [InlineData("POSIX", null, "de_DE", null)]
    [InlineData(null, null, null, null)]
    public void TheLocaleIsReadAsTheCLibraryReadsIt(string? all, string? messages, string? lang, string? expected)
    {
        if (OperatingSystem.IsWindows()) return; // there it is the user's display language
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguage.Detect(n => env.GetValueOrDefault(n)));
    }
}
