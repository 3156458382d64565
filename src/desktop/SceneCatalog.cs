using Game.Scripts.Core;
using Platform;

namespace Desktop;

/// <summary>The scenes the program knows, and the one it starts with.</summary>
public static class SceneCatalog
{
    public const string FirstScene = GameScenes.StartupSceneName;

    public static void RegisterAll(World world, LoadedContent content)
    {
        GameScenes.Register(world, content);
    }
}
