using Game.Scripts.Gameplay.Cards;
using Platform.Content;

namespace Game.Scripts.Core;

/// <summary>Everything the game reads from the content folder, checked as a whole before any window opens.</summary>
public sealed class LoadedContent
{
    public required ContentStore Store { get; init; }
    public required DefsFacade Catalogue { get; init; }
    public required PlayCardStrategy PlayRule { get; init; }
    public required ProgressionFile Progression { get; init; }
    public required List<LoadedLevel> Tutorials { get; init; }
    public required List<LoadedLevel> Levels { get; init; }
    public required List<CycleSetup> Cycles { get; init; }
    public required TuningFile Tuning { get; init; }
    /// <summary>The upgrade prices; a loaded shop lists at least one.</summary>
    public required ShopFile Shop { get; init; }
    /// <summary>Every shipped language's texts, English first; checked against the keys the code uses.</summary>
    public required IReadOnlyList<Platform.Languages.StringTable> Strings { get; init; }
    /// <summary>What the check told without refusing the content (untranslated texts, texts no code uses).</summary>
    public IReadOnlyList<ContentProblem> Warnings { get; init; } = [];
    /// <summary>The sprites the content names, one object per name; the worlds that play it draw from the same library.</summary>
    public Platform.Rendering.SpriteLibrary Sprites { get; init; } = new();

    /// <summary>The same content with other levels in its catalogue: a designer's tool playing one level, a test's own levels.</summary>
    public LoadedContent WithLevels(List<LoadedLevel> tutorials, List<LoadedLevel> levels) => new()
    {
        Store = Store, Catalogue = Catalogue, PlayRule = PlayRule, Progression = Progression, Tutorials = tutorials, Levels = levels,
        Cycles = Cycles, Tuning = Tuning, Shop = Shop, Strings = Strings, Warnings = Warnings, Sprites = Sprites,
    };
}
