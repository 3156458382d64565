using Game.Scripts.Tools;

namespace Desktop;

/// <summary>A designer pointing the game at a content folder sees each save take effect while it runs.</summary>
internal sealed class HotReloadHook(HotReload hotReload) : IFrameHook
{
    public void BeforeTick(HostFrame frame) => hotReload.Poll();
}
