using Desktop.Art;

namespace Desktop;

/// <summary>
/// While the loading screen is up, the rest of the art is uploaded once drawn (or when a sprite of it is first
/// asked for), and that is not game time.
/// </summary>
internal sealed class AtlasStreamingHook(SpriteAtlas atlas) : IFrameHook
{
    private bool _complete;

    public void AfterShown(HostFrame frame)
    {
        if (_complete || frame.Last) return;
        if (atlas.ReadyToFinish) atlas.FinishLoading();
        if (atlas.Complete)
        {
            _complete = true;
            frame.Clock.Skip();
        }
    }
}
