using Platform;

namespace Game.Scripts.Utils;

public static class SceneEventExtensions
{
    /// <summary>Adds <paramref name="call"/> as a listener; disposing the handle removes that listener again.</summary>
    public static Disposable Subscribe(this SceneEvent sceneEvent, Action call)
    {
        // A listener of its own: the event removes the most recent equal listener, which could be another
        // subscription of the same handler.
        Action listener = () => call();
        sceneEvent.AddListener(listener);
        return new ActionDisposable(() => sceneEvent.RemoveListener(listener));
    }
}
