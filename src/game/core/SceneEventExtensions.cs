using Platform;

namespace Game.Scripts.Utils;

public static class SceneEventExtensions
{
    /// <summary>Adds <paramref name="call"/> as a listener; disposing the handle removes that listener again.</summary>
    public static Disposable Subscribe(this SceneEvent sceneEvent, Action call)
    {
        sceneEvent.AddListener(call);
        return new ActionDisposable(() => sceneEvent.RemoveListener(call));
    }
}
