using Platform;

namespace Desktop;

/// <summary>A scene's first frames can take long; this line says when one is really on screen.</summary>
internal sealed class SceneShownHook(World world) : IFrameHook
{
    private string? _shownScene;

    public void AfterShown(HostFrame frame)
    {
        if (world.Scenes.ActiveSceneName != _shownScene) world.Log.Debug($"scene '{_shownScene = world.Scenes.ActiveSceneName}' shown");
    }
}
