/*
 * Builds a fixed catalogue of text keys while the class initialises: the initialiser of each
 * TextKey field goes through Plain or Counted, which creates the key and also appends it to one
 * shared list, exposed through All. C# runs static field initialisers from top to bottom, so the
 * order of declarations here is part of the logic. Keys for levels and cycles are not in that
 * list; they are composed on demand from a prefix and the file name of a resource path. Sleeve
 * names are registered like the other fields and can also be looked up by number through an array
 * filled last.
 */
namespace Game.Scripts.Core;

/// <summary>
/// Every key of the string tables the code asks for, in one place: the content check holds English to having
/// each of them, and tells a key no code uses. Texts authored in the content (level titles, cycle names, the
/// one-card-left word) are translated under the keys <see cref="LevelTitle"/>, <see cref="CycleName"/> and
/// <see cref="OneCardLeft"/> make.
/// </summary>
public static class TextKeys
{
    /// <summary>
    /// Must stay above the first key field. Plain and Counted add to this list while the later
    /// fields initialise; declared below them, it would still be null at the first Add, and the
    /// type initialiser would fail, making the whole class unusable.
    /// </summary>
    private static readonly List<TextKey> Keys = new();

    /// <summary>
    /// Reading this touches a static field, so the initialisers have run and the list is complete
    /// before a caller sees it. Entries stand in the order the fields are declared. It holds only
    /// TextKey objects: OneCardLeft and the strings made by LevelTitle, LevelHint and CycleName are
    /// plain strings and do not appear, so a search for unused keys has to allow for them
    /// separately.
    /// </summary>
    public static IReadOnlyList<TextKey> All => Keys;

    /// <summary>
    /// Used for a text with a single form, stored in the tables under exactly this key. The object
    /// returned to the field is the same one that goes into the list. Nothing here looks for
    /// repeats, so a string used for two fields would be listed twice.
    /// </summary>
    private static TextKey Plain(string key)
    {
        var k = new TextKey(key, counted: false);
        Keys.Add(k);
        return k;
    }

    /// <summary>
    /// Registers the stem only. For "lose.best" the list gets one entry whose Key is "lose.best",
    /// while the tables hold its forms, such as "lose.best.one" and "lose.best.other"; whoever
    /// walks All has to look at the Counted flag to know which to expect.
    /// </summary>
    private static TextKey Counted(string key)
    {
        var k = new TextKey(key, counted: true);
        Keys.Add(k);
        return k;
    }

    /// <summary>The key of a level's title: "level.Main01.title" for Levels/Main01.</summary>
    public static string LevelTitle(string resourcePath) => LevelKeys(resourcePath) + "title";
    /// <summary>
    /// The key of a level's hint by its place among the level's hints: "level.Main01.hint2" for its second (rows that
    /// move keep their hints' keys; a level remade with hints in another order needs them translated again).
    /// </summary>
    public static string LevelHint(string resourcePath, int hint) => LevelKeys(resourcePath) + "hint" + hint.ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>What every key of a level's own texts starts with: "level.Main01." for Levels/Main01.</summary>
    internal static string LevelKeys(string resourcePath) => LevelPrefix + Path.GetFileName(resourcePath) + ".";
    /// <summary>The key of a cycle's name: "cycle.Dawn" for Cycles/Dawn.</summary>
    public static string CycleName(string resourcePath) => CyclePrefix + Path.GetFileName(resourcePath);
    /// <summary>
    /// Ends in a dot because LevelKeys puts the file name straight after it: "Levels/Main01" gives
    /// "Main01", then "level.Main01.", and LevelTitle adds "title". The folder is dropped but an
    /// extension would be kept, so paths are passed without ".json", and two levels with the same
    /// file name in different folders would share their keys.
    /// </summary>
    public const string LevelPrefix = "level.";
    /// <summary>
    /// The file name completes this key, with no further part after it: "Cycles/Dawn" becomes
    /// "cycle.Dawn". Changing either prefix changes the keys asked for, so the string tables have
    /// to change with it.
    /// </summary>
    public const string CyclePrefix = "cycle.";
    /// <summary>The key of the word shown on the hand's count at one card (the tuning's authored word in English).</summary>
    public const string OneCardLeft = "hand.oneCardLeft";

    /// <summary>The names of the card sleeves, by number.</summary>
    public static TextKey Sleeve(int sleeve) => SleeveNames[sleeve];

    /// <summary>
    /// From here on, declaring a field is all it takes to register a key. The string is what ties
    /// it to the tables: the C# field can be renamed freely, but a changed string needs the same
    /// change in the tables.
    /// </summary>
    public static readonly TextKey LoadingTagline = Plain("loading.tagline");
    public static readonly TextKey LoadingShuffling = Plain("loading.shuffling");

    public static readonly TextKey StartLevel = Plain("start.level");
    public static readonly TextKey StartHint = Plain("start.hint");
    public static readonly TextKey StartPlay = Plain("start.play");

    public static readonly TextKey SteerPointer = Plain("steer.pointer");
    public static readonly TextKey SteerKeyboard = Plain("steer.keyboard");
    public static readonly TextKey SteerGamepad = Plain("steer.gamepad");

    public static readonly TextKey KeysEnter = Plain("keys.enter");
    public static readonly TextKey KeysEsc = Plain("keys.esc");
    public static readonly TextKey KeysPadA = Plain("keys.padA");
    public static readonly TextKey KeysPadB = Plain("keys.padB");

    /// <summary>
    /// Counted, so its forms are chosen by number; the text for no cards left is a separate plain
    /// key, not one of those forms.
    /// </summary>
    public static readonly TextKey ProgressCardsLeft = Counted("progress.cardsLeft");
    public static readonly TextKey ProgressNoCardsLeft = Plain("progress.noCardsLeft");

    public static readonly TextKey WinHeadline = Plain("win.headline");
    public static readonly TextKey WinLine = Plain("win.line");
    public static readonly TextKey WinNext = Plain("win.next");

    public static readonly TextKey LoseSoClose = Plain("lose.soClose");
    public static readonly TextKey LoseAlmost = Plain("lose.almost");
    public static readonly TextKey LoseNotYet = Plain("lose.notYet");
    public static readonly TextKey LoseAtTheFinish = Plain("lose.atTheFinish");
    public static readonly TextKey LoseCardsLeft = Counted("lose.cardsLeft");
    public static readonly TextKey LoseTip = Plain("lose.tip");
    public static readonly TextKey LoseNewBest = Plain("lose.newBest");
    public static readonly TextKey LoseTiesBest = Plain("lose.tiesBest");
    /// <summary>
    /// Counted, unlike the two neighbouring keys about the best result, so its table entries need
    /// plural forms where theirs need one text.
    /// </summary>
    public static readonly TextKey LoseBest = Counted("lose.best");
    public static readonly TextKey LoseTryAgain = Plain("lose.tryAgain");

    public static readonly TextKey ShopTrophy = Plain("shop.trophy");
    public static readonly TextKey ShopMax = Plain("shop.max");

    public static readonly TextKey RewardCycleComplete = Plain("reward.cycleComplete");
    public static readonly TextKey RewardSeasonComplete = Plain("reward.seasonComplete");
    public static readonly TextKey RewardAllCleared = Counted("reward.allCleared");
    public static readonly TextKey RewardEveryLevel = Plain("reward.everyLevel");
    public static readonly TextKey RewardBeginAgain = Plain("reward.beginAgain");
    public static readonly TextKey RewardSleeve = Plain("reward.sleeve");
    public static readonly TextKey RewardCrown = Plain("reward.crown");
    public static readonly TextKey RewardAny = Plain("reward.any");
    public static readonly TextKey RewardWear = Plain("reward.wear");
    public static readonly TextKey RewardLater = Plain("reward.later");
    public static readonly TextKey RewardContinue = Plain("reward.continue");

    /// <summary>
    /// This group starts with "sleeves.", the names below with "sleeve."; a prefix test without the
    /// dot would match both.
    /// </summary>
    public static readonly TextKey SleevesHeadline = Plain("sleeves.headline");
    public static readonly TextKey SleevesLine = Plain("sleeves.line");
    public static readonly TextKey SleevesNew = Plain("sleeves.new");
    public static readonly TextKey SleevesCycle = Plain("sleeves.cycle");
    public static readonly TextKey SleevesLocked = Plain("sleeves.locked");
    public static readonly TextKey SleevesNewCaption = Plain("sleeves.newCaption");
    public static readonly TextKey SleevesWinBy = Plain("sleeves.winBy");
    public static readonly TextKey SleevesNotWon = Plain("sleeves.notWon");
    public static readonly TextKey SleevesWorn = Plain("sleeves.worn");
    public static readonly TextKey SleevesUnlocked = Plain("sleeves.unlocked");
    public static readonly TextKey SleevesDone = Plain("sleeves.done");

    /// <summary>
    /// The number in the key matches the position in SleeveNames, which is what Sleeve(int)
    /// indexes.
    /// </summary>
    public static readonly TextKey Sleeve0 = Plain("sleeve.0");
    public static readonly TextKey Sleeve1 = Plain("sleeve.1");
    public static readonly TextKey Sleeve2 = Plain("sleeve.2");
    public static readonly TextKey Sleeve3 = Plain("sleeve.3");
    public static readonly TextKey Sleeve4 = Plain("sleeve.4");
    public static readonly TextKey Sleeve5 = Plain("sleeve.5");
    public static readonly TextKey Sleeve6 = Plain("sleeve.6");
    public static readonly TextKey Sleeve7 = Plain("sleeve.7");
    public static readonly TextKey Sleeve8 = Plain("sleeve.8");

    public static readonly TextKey PauseHeadline = Plain("pause.headline");
    public static readonly TextKey PauseLine = Plain("pause.line");
    public static readonly TextKey PauseResume = Plain("pause.resume");
    public static readonly TextKey PauseSettings = Plain("pause.settings");
    public static readonly TextKey PauseQuitLevel = Plain("pause.quitLevel");

    public static readonly TextKey QuitHeadline = Plain("quit.headline");
    public static readonly TextKey QuitLine = Plain("quit.line");
    public static readonly TextKey QuitQuit = Plain("quit.quit");
    public static readonly TextKey QuitStay = Plain("quit.stay");

    public static readonly TextKey SettingsHeadline = Plain("settings.headline");
    public static readonly TextKey SettingsMusic = Plain("settings.music");
    public static readonly TextKey SettingsSfx = Plain("settings.sfx");
    public static readonly TextKey SettingsPercent = Plain("settings.percent");
    public static readonly TextKey SettingsHaptics = Plain("settings.haptics");
    public static readonly TextKey SettingsFullscreen = Plain("settings.fullscreen");
    public static readonly TextKey SettingsColourBlind = Plain("settings.colourBlind");
    public static readonly TextKey SettingsColourBlindNote = Plain("settings.colourBlindNote");
    public static readonly TextKey SettingsLargeText = Plain("settings.largeText");
    public static readonly TextKey SettingsReducedMotion = Plain("settings.reducedMotion");
    public static readonly TextKey SettingsReducedMotionNote = Plain("settings.reducedMotionNote");
    public static readonly TextKey SettingsAntialiasing = Plain("settings.antialiasing");
    public static readonly TextKey SettingsAntialiasingNote = Plain("settings.antialiasingNote");
    public static readonly TextKey SettingsLanguage = Plain("settings.language");
    public static readonly TextKey SettingsReset = Plain("settings.reset");
    public static readonly TextKey SettingsResetNote = Plain("settings.resetNote");
    public static readonly TextKey SettingsResetButton = Plain("settings.resetButton");
    public static readonly TextKey SettingsOn = Plain("settings.on");
    public static readonly TextKey SettingsOff = Plain("settings.off");
    public static readonly TextKey SettingsAbout = Plain("settings.about");
    public static readonly TextKey SettingsUnknownVersion = Plain("settings.unknownVersion");
    public static readonly TextKey SettingsDone = Plain("settings.done");

    public static readonly TextKey ResetHeadline = Plain("reset.headline");
    public static readonly TextKey ResetLine = Plain("reset.line");
    public static readonly TextKey ResetKeep = Plain("reset.keep");
    public static readonly TextKey ResetReset = Plain("reset.reset");

    public static readonly TextKey VariantTitle = Plain("variant.title");
    public static readonly TextKey VariantMatchHint = Plain("variant.matchHint");
    public static readonly TextKey VariantStart = Plain("variant.start");
    public static readonly TextKey VariantComplete = Plain("variant.complete");
    public static readonly TextKey VariantPlayAgain = Plain("variant.playAgain");
    public static readonly TextKey VariantGameOver = Plain("variant.gameOver");
    public static readonly TextKey VariantGameOverReason = Plain("variant.gameOverReason");
    public static readonly TextKey VariantPlace1 = Plain("variant.place1");
    public static readonly TextKey VariantPlace2 = Plain("variant.place2");
    public static readonly TextKey VariantPlace3 = Plain("variant.place3");

    /// <summary>
    /// Has to come after Sleeve0 to Sleeve8: placed above them, it would copy nulls, and converting
    /// such an entry to a string would throw. Position is the sleeve's number, so Sleeve(3) returns
    /// the key "sleeve.3", and a number outside 0 to 8 throws IndexOutOfRangeException. A new
    /// sleeve needs both a field and an entry at the end here; with the field alone it would be
    /// listed in All but not be reachable by number.
    /// </summary>
    private static readonly TextKey[] SleeveNames = [Sleeve0, Sleeve1, Sleeve2, Sleeve3, Sleeve4, Sleeve5, Sleeve6, Sleeve7, Sleeve8];
}
