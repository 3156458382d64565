using Game.Scripts.UI;
using Platform;
using Platform.Languages;

namespace Game.Scripts.Core;

/// <summary>Which language a run shows its texts in, and the player's switch to another, which shows at once.</summary>
public static class GameLanguage
{
    /// <summary>
    /// The language of a run: the one the command line asks for, else the player's choice in the settings, else the
    /// system's (<paramref name="system"/>, a locale name like "de_DE.UTF-8"), else English. Returns its code.
    /// </summary>
    public static string Choose(World world, string? forced, string? system)
    {
        var texts = world.Services.Texts;
        string? stored = new PlayerSettings(world.Services.Settings, world.Log).Language;
        string code = texts.Match(forced) ?? texts.Match(stored) ?? texts.Match(system) ?? Localizer.English;
        texts.Use(code);
        LocalText.RefreshAll(world);
        return texts.Language;
    }

    /// <summary>The player's choice: kept in the settings, and every text of the world shown in it at once.</summary>
    public static void Switch(World world, string code)
    {
        var texts = world.Services.Texts;
        if (!texts.Use(code)) return;
        new PlayerSettings(world.Services.Settings, world.Log).Language = texts.Language;
        LocalText.RefreshAll(world);
    }
}
