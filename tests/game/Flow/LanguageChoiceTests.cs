/*
 * Checks how a run picks its language and how the player's choice is kept. GameLanguage.Choose
 * takes the command line's and the system's values, reads the stored one from the world's
 * settings, and both returns the result and sets it on the world's texts. Switch stores a choice
 * that a later run's Choose finds, and PlayerSettings keeps the code as a whole number.
 */
using Game.Scripts.Core;
using Platform;
using Platform.Languages;
using Platform.Settings;

namespace Game.Tests.Flow;

public class LanguageChoiceTests
{
    /// <summary>
    /// The tables are empty because only their codes matter for the choice. With null nothing is
    /// stored at all.
    /// </summary>
    private static World WorldWith(string? stored)
    {
        var world = new World(1);
        world.Services.Texts.SetTables(new[] { "en", "de", "fr", "ru" }.Select(c => new StringTable(c, c, new Dictionary<string, string>())));
        if (stored != null) new PlayerSettings(world.Services.Settings, world.Log).Language = stored;
        return world;
    }

    [Theory]
    [InlineData("ru", "de", "fr_FR.UTF-8", "ru")] // the command line over all
    [InlineData(null, "de", "fr_FR.UTF-8", "de")] // then the player's choice
    [InlineData(null, null, "fr_FR.UTF-8", "fr")] // then the system's
    [InlineData(null, null, "ja_JP.UTF-8", "en")] // a system language not shipped: English
    [InlineData(null, "xx", null, "en")] // a stored language no longer shipped
    public void ARunsLanguageIsTheFirstOfCommandLineSettingAndSystemThatIsShipped(string? forced, string? stored, string? system, string expected)
    {
        var world = WorldWith(stored);
        Assert.Equal(expected, GameLanguage.Choose(world, forced, system));
        Assert.Equal(expected, world.Services.Texts.Language);
    }

    [Fact]
    public void ThePlayersSwitchIsKeptForTheNextRun()
    {
        var world = WorldWith(null);
        GameLanguage.Switch(world, "ru");
        // The new world shares just the store and the tables, so "ru" can only come from the
        // store; the system's value would give "de".
        var next = new World(1) { Services = { Settings = world.Services.Settings } };
        next.Services.Texts.SetTables(world.Services.Texts.Languages);
        Assert.Equal("ru", GameLanguage.Choose(next, null, "de_DE"));
    }

    [Theory]
    [InlineData("de")]
    [InlineData("ru")]
    [InlineData("pt-br")]
    [InlineData("zzzzzz")]
    public void ALanguageCodeIsStoredAsAWholeNumberAndReadBack(string code)
    {
        var store = new MemorySettingsStore();
        new PlayerSettings(store, new Log()).Language = code;
        // Must be above zero, since 0 and -7 read back as no language in the test below.
        Assert.True(store.GetInt(PlayerSettings.LanguageKey) > 0);
        Assert.Equal(code, new PlayerSettings(store, new Log()).Language);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(1)] // one letter: no language
    [InlineData(28)] // a dash inside the letters' numbers
    public void AStoredNumberThatIsNoCodeReadsAsTheSystemsLanguage(int stored)
    {
        var store = new MemorySettingsStore();
        store.SetInt(PlayerSettings.LanguageKey, stored);
        Assert.Null(new PlayerSettings(store, new Log()).Language);
    }
}
