using Desktop.Art;

namespace Desktop;

/// <summary>
/// Once every page of the art is there (on the loading screen), the renderer draws each of its passes with each
/// texture so the driver compiles their shaders before play; the time that takes is not game time, so the
/// loading screen stays up until it is done.
/// </summary>
internal sealed class RenderWarmUpHook(SceneRenderer renderer, SpriteAtlas atlas) : IFrameHook
{
    private bool _asked;

    public void AfterShown(HostFrame frame)
    {
        frame.Clock.Skip(renderer.TakeWarmUpSeconds());
        if (_asked || !atlas.Complete) return;
        _asked = true;
        renderer.WarmUp();
    }
}
