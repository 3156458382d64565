using System.Text.Json.Serialization;
using Game.Scripts.Gameplay.Cards;
using Platform.Content;

namespace Game.Scripts.Core;

/// <summary>
/// Every type the game reads from its content folder, with serializers generated at build time, so the trimmed
/// program needs no reflection over them. A file type loaded through the store must be listed here.
/// </summary>
[JsonSerializable(typeof(DefsFacade))]
[JsonSerializable(typeof(PickupStrategy))]
[JsonSerializable(typeof(PlayCardStrategy))]
[JsonSerializable(typeof(ProgressionFile))]
[JsonSerializable(typeof(TuningFile))]
[JsonSerializable(typeof(ShopFile))]
[JsonSerializable(typeof(CycleFile))]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class ContentJsonContext : JsonSerializerContext;

public static class ContentJson
{
    /// <summary>A store for the game's content folder that reads through the generated serializers.</summary>
    public static ContentStore Open(string root)
    {
        var store = new ContentStore(root);
        store.Options.TypeInfoResolver = ContentJsonContext.Default;
        // The enums the files hold, read by name as the designer writes them.
        store.ReadEnumByName<LevelType>();
        store.ReadEnumByName<CardColor>();
        return store;
    }
}
