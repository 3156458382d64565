using Platform;

namespace Desktop;

/// <summary>The scenes the program knows, and the one it starts with. Swap the game's scenes in here.</summary>
public static class SceneCatalog
{
    public const string FirstScene = DemoScene.Name;

    public static void RegisterAll(World world)
    {
        world.Scenes.Register(DemoScene.Name, DemoScene.Build);
    }
}
