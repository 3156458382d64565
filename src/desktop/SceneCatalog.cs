using Game.Scripts.Core;
using Platform;

namespace Desktop;

/// <summary>The scenes the program knows, and the one it starts with.</summary>
public static class SceneCatalog
{
    public const string FirstScene = GameScenes.StartupSceneName;
    public const string VariantScene = global::VariantScene.Name;

    /// <summary>The scene the program opens with: the start-up scene, or the variant runner when asked for.</summary>
    public static string FirstSceneFor(Options options) => options.Variant ? VariantScene : FirstScene;

    public static void RegisterAll(World world, LoadedContent content, int? levelToTry = null)
    {
        GameScenes.Register(world, content, levelToTry: levelToTry);
    }
}
