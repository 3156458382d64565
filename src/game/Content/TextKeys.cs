namespace Game.Scripts.Core;

/// <summary>
/// Every key of the string tables the code asks for, in one place: the content check holds English to having
/// each of them, and tells a key no code uses. Texts authored in the content (level titles, cycle names, the
/// one-card-left word) are translated under the keys <see cref="LevelTitle"/>, <see cref="CycleName"/> and
/// <see cref="OneCardLeft"/> make.
/// </summary>
public static class TextKeys
{
    private static readonly List<TextKey> Keys = new();

    public static IReadOnlyList<TextKey> All => Keys;

    private static TextKey Plain(string key)
    {
        var k = new TextKey(key, counted: false);
        Keys.Add(k);
        return k;
    }

    private static TextKey Counted(string key)
    {
        var k = new TextKey(key, counted: true);
        Keys.Add(k);
        return k;
    }

    /// <summary>The key of a level's title: "level.Main01" for Levels/Main01.</summary>
    public static string LevelTitle(string resourcePath) => LevelPrefix + Path.GetFileName(resourcePath);
    /// <summary>The key of a cycle's name: "cycle.Dawn" for Cycles/Dawn.</summary>
    public static string CycleName(string resourcePath) => CyclePrefix + Path.GetFileName(resourcePath);
    public const string LevelPrefix = "level.";
    public const string CyclePrefix = "cycle.";
    /// <summary>The key of the word shown on the hand's count at one card (the tuning's authored word in English).</summary>
    public const string OneCardLeft = "hand.oneCardLeft";

    // The language setting.
    public static readonly TextKey SettingsLanguage = Plain("settings.language");
}
