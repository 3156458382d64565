using System.Text.Json.Serialization;
using Game.Scripts.Core;
using Platform;

namespace Game.Scripts.Gameplay.Cards;

/// <summary>
/// The one way to the card catalogue: the current world's (the game scene publishes its content's), else the one
/// loaded from "Defs/DefsFacade" in the content folder next to the program on first use.
/// </summary>
public sealed class DefsFacade
{
    public const string ResourcePath = "Defs/DefsFacade";

    // Outside any game world (a tool, a test of the rules) the catalogue is the program's own, loaded once.
    private static DefsFacade? _instance;

    [JsonInclude, JsonPropertyName("cardsRepository")]
    public CardsRepository _cardsRepository = new();

    public static DefsFacade I => World.Current?.Services.Get<DefsFacade>() ?? (_instance ??= LoadDefs());

    [JsonIgnore] public CardsRepository CardsRepository => _cardsRepository;

    private static DefsFacade LoadDefs() => ContentLoader.LoadCatalogue(ContentJson.Open(GameContent.DefaultRoot), ResourcePath);

    /// <summary>Replaces the current world's facade, or the program's own when no world is current (tests); null forgets it.</summary>
    internal static void Use(DefsFacade? facade)
    {
        if (World.Current is { } world) world.Services.Set(facade);
        else _instance = facade;
    }
}
