using Game.Scripts.Core;
using Platform;

namespace Desktop;

/// <summary>The scenes the program knows, and the one it starts with.</summary>
internal static class SceneCatalog
{
    public const string FirstScene = GameScenes.StartupSceneName;
    public const string VariantScene = global::VariantScene.Name;

    /// <summary>The scene the program opens with: the start-up scene, or the variant runner when asked for.</summary>
    public static string FirstSceneFor(Options options) => options.Variant ? VariantScene : FirstScene;

    /// <summary>
    /// Registers the scenes. The variant runner is an app of its own: when it runs it is the only scene, at build
    /// index 0, so its game over, which loads the app's first scene, starts a fresh run.
    /// </summary>
    public static void RegisterAll(World world, LoadedContent content, int? levelToTry = null, bool variant = false,
        float loadingScreenSeconds = GameScenes.DefaultLoadingScreenSeconds)
    {
        if (variant)
        {
            world.Scenes.Register(VariantScene, global::VariantScene.Build);
            return;
        }
        GameScenes.Register(world, content, loadingScreenSeconds, levelToTry);
    }
}
