/*
 * Owns the speed states, updates only the current one each frame and publishes changes through an
 * observable. Start must run before a state is available; after that SwitchState is the way from
 * one to another.
 */
using Game.Scripts.Gameplay.Observables;
using Platform;

namespace Game.Scripts.Gameplay.Character;

/// <summary>Holds the three speed states and publishes the current one.</summary>
public sealed class PlayerStateController : Component
{
    public PlayerState _defaultState = new() { _playerStateType = PlayerStateType.Default };
    public PlayerState _speedUpState = new() { _playerStateType = PlayerStateType.SpeedUp };
    public PlayerState _slowDownState = new() { _playerStateType = PlayerStateType.SlowDown };

    public PlayerStateObservable PlayerState { get; } = new();

    protected override void Start()
    {
        _defaultState.Init(this);
        _speedUpState.Init(this);
        _slowDownState.Init(this);
        _defaultState.InitInitialParamsWithDestination();
        // Set directly rather than through SwitchState, so the default state's transition event
        // does not fire at start.
        PlayerState.Value = _defaultState;
    }

    protected override void Update() => PlayerState.Value?.OnUpdate();

    public void SwitchState(PlayerStateType stateType)
    {
        PlayerState? picked = stateType switch
        {
            PlayerStateType.SpeedUp => _speedUpState,
            PlayerStateType.SlowDown => _slowDownState,
            PlayerStateType.Default => _defaultState,
            _ => null,
        };
        if (picked == null) return;
        // Enter before publishing: the new state copies its starting speed from the old one, and
        // subscribers then see it ready.
        picked.SwitchToState(PlayerState.Value);
        PlayerState.Value = picked;
    }
}
