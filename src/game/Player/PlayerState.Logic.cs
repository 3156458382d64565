/*
 * Eases speed and camera field of view from those of the state being left to this state's own.
 * SwitchToState, called on the state being entered, copies the start values and restarts the clock
 * that OnUpdate advances. Init comes first: without a controller, delta time is 0 and the clock
 * stands still.
 */
using Platform;

namespace Game.Scripts.Gameplay.Character;

/// <summary>One speed state: the forward speed and field of view it settles at, and how it gets there.</summary>
public sealed partial class PlayerState
{
    public PlayerStateType _playerStateType;
    public float DestinationSpeed;
    public float DestinationCameraFOV;
    public Particles _particles;
    public float _duration;
    public float InTransition;
    public SceneEvent? OnTransitionToState;

    public float TimeElapsed;
    public float InitialSpeed;
    public float InitialCameraFOV;
    public float CurrentSpeed { get; private set; }
    public float CurrentCameraFOV { get; private set; }
    public PlayerStateController? Controller;

    public PlayerStateType PlayerStateType => _playerStateType;
    public Particles Particles => _particles;

    public void Init(PlayerStateController controller) => Controller = controller;

    public void InitInitialParamsWithDestination()
    {
        InitialSpeed = DestinationSpeed;
        InitialCameraFOV = DestinationCameraFOV;
    }

    public void SwitchToState(PlayerState? fromState)
    {
        TimeElapsed = 0f;
        InitialSpeed = CurrentSpeed = fromState?.CurrentSpeed ?? 0f;
        InitialCameraFOV = CurrentCameraFOV = fromState?.CurrentCameraFOV ?? 0f;
        OnTransitionToState?.Invoke();
    }

    public void OnUpdate()
    {
        float deltaTime = Controller?.World.Time.DeltaTime ?? 0f;
        // Zero InTransition skips the division and lands on the destination at once. Going from 4
        // to 10 over 0.5 s, 0.25 s elapsed gives t = 0.5 and speed 7.
        if (TimeElapsed < InTransition)
        {
            float t = TimeElapsed / InTransition;
            CurrentSpeed = InitialSpeed + (DestinationSpeed - InitialSpeed) * t;
            CurrentCameraFOV = InitialCameraFOV + (DestinationCameraFOV - InitialCameraFOV) * t;
        }
        else
        {
            CurrentSpeed = DestinationSpeed;
            CurrentCameraFOV = DestinationCameraFOV;
        }
        // A _duration of zero or less never times out.
        if (_duration > 0f && TimeElapsed >= _duration) Controller?.SwitchState(PlayerStateType.Default);
        TimeElapsed += deltaTime;
    }

    /// <summary>
    /// Shallow: timing and speeds become separate, but the Controller stays shared.
    /// </summary>
    public PlayerState Clone() => (PlayerState)MemberwiseClone();
}
