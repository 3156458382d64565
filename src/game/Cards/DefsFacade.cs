using System.Text.Json.Serialization;
using Game.Scripts.Core;

namespace Game.Scripts.Gameplay.Cards;

/// <summary>The one way to the card catalogue, loaded from "Defs/DefsFacade" on first use.</summary>
public sealed class DefsFacade
{
    public const string ResourcePath = "Defs/DefsFacade";

    private static DefsFacade? _instance;

    [JsonInclude, JsonPropertyName("cardsRepository")]
    public CardsRepository _cardsRepository = new();

    public static DefsFacade I => _instance ??= LoadDefs();

    [JsonIgnore] public CardsRepository CardsRepository => _cardsRepository;

    private static DefsFacade LoadDefs() => GameContent.LoadCatalogue(ResourcePath);

    /// <summary>Replaces the loaded facade (content reloads and tests); null forgets it.</summary>
    internal static void Use(DefsFacade? facade) => _instance = facade;
}
