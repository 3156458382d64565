using Game.Scripts.Gameplay.Cards;
using Platform.Content;

namespace Game.Scripts.Core;

/// <summary>
/// Loads and checks the game's content: the door hosts and tools use (the reading is <see cref="ContentLoader"/>'s,
/// the rules <see cref="ContentCheck"/>'s). Data assets are reached by resource path through one
/// <see cref="ContentStore"/>; the sprites the content names come in its <see cref="LoadedContent.Sprites"/>.
/// </summary>
public static class GameContent
{
    public const string ProgressionPath = "Game/Progression";
    public const string TuningPath = "Game/Tuning";
    public const string PlayRulePath = "Rules/ClassicPlay";
    public const string ShopPath = "Game/Shop";
    /// <summary>The folder of the fonts the game draws its text with, and the fonts in it the content check opens.</summary>
    public const string FontFolder = "Fonts";
    public const string BoldFontFile = "DejaVuSans-Bold.ttf";
    public const string RegularFontFile = "DejaVuSans.ttf";
    public static readonly string[] FontFiles = [BoldFontFile, RegularFontFile];

    /// <summary>Lanes of rows whose cards give no x, by number of cards.</summary>
    public const float LaneSpacing = TrackLayout.LaneSpacing;
    public const float TrackHalfWidth = TrackLayout.HalfWidth;
    /// <summary>The card width of the default tuning.</summary>
    public const float DefaultCardWidth = TrackLayout.DefaultCardWidth;

    /// <summary>The default content folder: next to the program; where <see cref="DefsFacade.I"/> looks outside a game world.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Loads all content; throws a <see cref="ContentCheckException"/> listing every problem found. Given the names of
    /// the sprites the program can draw, a sprite named by the content must be one of them.
    /// </summary>
    public static LoadedContent Load(ContentStore store, IReadOnlySet<string>? sprites = null) => ContentLoader.Load(store, sprites);

    /// <summary>All content for the level editor: problems of <paramref name="editedLevel"/> are left to the editor to show.</summary>
    public static LoadedContent LoadForEditing(ContentStore store, string editedLevel, IReadOnlySet<string>? sprites = null) =>
        ContentLoader.LoadForEditing(store, sprites, editedLevel);

    /// <summary>Every problem of the content folder, one per line; empty when the content is sound.</summary>
    public static List<ContentProblem> Check(ContentStore store, IReadOnlySet<string>? sprites = null) => ContentLoader.Check(store, sprites);

    /// <summary>Every font the game draws with is opened and read as the rasteriser would: a bad one would crash the window.</summary>
    public static void CheckFonts(ContentStore store, List<ContentProblem> problems) => ContentCheck.CheckFonts(store, problems);

    /// <summary>The folder of the string tables, one file per language named by its code (en.json, de.json).</summary>
    public const string StringsFolder = "Strings";

    /// <summary>
    /// Checks one level file against the level format, the limits and the catalogue. The card width (the tuned one)
    /// keeps a card that slides on its own clear of the other cards of its row.
    /// </summary>
    public static LoadedLevel? CheckLevel(string resourcePath, LevelFile level, DefsFacade? catalogue, List<ContentProblem> problems,
        float cardWidth = DefaultCardWidth) => ContentCheck.CheckLevel(resourcePath, level, catalogue, problems, cardWidth);
}
