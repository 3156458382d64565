using Game.Scripts.Core;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform.UI;

namespace Game.Tests.UI;

/// <summary>The settings' Language row: every text of the scene follows at once, shown or hidden, and the choice is kept.</summary>
public class LanguageSwitchTests
{
    private static string Label(GameWorld g, string button) =>
        g.World.FindObjectsOfType<Button>(includeInactive: true).First(b => b.GameObject.Name == button).Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Value;

    private static string TextAt(GameWorld g, string path) =>
        g.World.FindObjectsOfType<Text>(includeInactive: true).First(t => PathOf(t).EndsWith(path, StringComparison.Ordinal)).Value;

    private static string PathOf(Text t)
    {
        var parts = new List<string>();
        for (var tr = t.Transform; tr != null; tr = tr.Parent) parts.Add(tr.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    [Fact]
    public void EachPressOfTheLanguageRowShowsTheNextLanguageEverywhereAtOnceAndKeepsIt()
    {
        var g = new GameWorld();
        g.Step(2);
        Assert.Equal("PLAY", Label(g, GameUi.StartButtonName));
        g.World.Services.Get<UISettings>()!.Open();
        g.Step(2);
        Assert.Equal("English", Label(g, SettingsPanelUi.LanguageButtonName));

        // In the tables' order: English first, then by code.
        foreach (var (name, play, title, pause) in new[]
        {
            ("Deutsch", "LOS", "Level 1", "PAUSE"),
            ("Français", "JOUER", "Niveau 1", "PAUSE"),
            ("Русский", "ИГРАТЬ", "Уровень 1", "ПАУЗА"),
        })
        {
            g.Click(SettingsPanelUi.LanguageButtonName);
            Assert.Equal(name, Label(g, SettingsPanelUi.LanguageButtonName));
            // Behind the panel, on the screen already built, and on the pause panel no one has opened yet.
            Assert.Equal(play, Label(g, GameUi.StartButtonName));
            Assert.Equal(title, TextAt(g, "LevelTitle"));
            Assert.Equal(pause, TextAt(g, "PauseScreen/Panel/Headline"));
        }
        // The level's own title comes from its file's key in the tables.
        Assert.Equal("Первые шаги", TextAt(g, "LevelTitle/LevelName"));
        Assert.Equal("ru", new PlayerSettings(g.Settings, g.World.Log).Language);

        g.Click(SettingsPanelUi.LanguageButtonName);
        Assert.Equal("English", Label(g, SettingsPanelUi.LanguageButtonName));
        Assert.Equal("First Steps", TextAt(g, "LevelTitle/LevelName"));
    }

    [Fact]
    public void ACountShownBeforeASwitchIsCountedAgainInTheNewLanguage()
    {
        var g = new GameWorld();
        g.Step(2);
        g.Click(GameUi.StartButtonName);
        g.Step(5);
        GameManager.Instance!.CurLevel!.CompleteLevel(3);
        g.Step(60);
        Assert.Equal("3 cards left at the finish.", TextAt(g, "LoseScreen/Panel/Line"));
        GameLanguage.Switch(g.World, "ru");
        Assert.Equal("На финише остались 3 карты.", TextAt(g, "LoseScreen/Panel/Line"));
        Assert.Equal("ПОЧТИ!", TextAt(g, "LoseScreen/Panel/Headline"));
    }
}
