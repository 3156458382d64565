using Game.Scripts.Utils;
using Platform;

namespace Game.Scripts.Core;

/// <summary>Forwards the start of the action phase to an authored event.</summary>
public sealed class OnGameStateChanged : Component
{
    public SceneEvent? _onActionPhaseStarted;
    private readonly AllAtOnceDisposer _trash = new();

    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm != null) _trash.Retain(gm.SubscribeToOnActionPhaseStarted(() => _onActionPhaseStarted?.Invoke()));
    }

    protected override void OnDestroy() => _trash.Dispose();
}
