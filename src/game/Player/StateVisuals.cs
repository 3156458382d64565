using System.Numerics;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Gameplay.Observables;
using Game.Scripts.Utils;
using Platform;
using Platform.Rendering;

namespace Game.Scripts.Gameplay.Character;

/// <summary>An authored shake: strength, jitter speed, and how it fades in and out (seconds).</summary>
public sealed class CameraShakeParams
{
    public float Magnitude { get; set; } = 0.6f;
    public float Roughness { get; set; } = 8f;
    public float FadeInTime { get; set; } = 0.05f;
    public float FadeOutTime { get; set; } = 0.4f;
}

/// <summary>Asks the shake facility for one shake; bound as a handler in the scene.</summary>
public sealed class CameraShakeComponent : Component
{
    public void ShakeOnce(CameraShakeParams shakeParams)
    {
        // Reduced motion: the slow-down is told by the hand and the sound alone.
        if (GameManager.Instance?.Settings.ReducedMotion == true) return;
        World.CameraShake.ShakeOnce(shakeParams.Magnitude, shakeParams.Roughness, shakeParams.FadeInTime, shakeParams.FadeOutTime);
    }
}

public struct PlayerStateToObject
{
    public PlayerStateType PlayerStateType;
    public GameObject SceneObject;

    public PlayerStateToObject(PlayerStateType type, GameObject sceneObject)
    {
        PlayerStateType = type;
        SceneObject = sceneObject;
    }
}

/// <summary>Shows the objects of the current speed state during the action phase.</summary>
public sealed class SwitchObjectsByPlayerState : Component
{
    public List<PlayerStateToObject> _statesToObjects = new();
    private PlayerStateController? _playerStateController;
    private readonly AllAtOnceDisposer _trash = new();

    protected override void Start()
    {
        foreach (var entry in _statesToObjects) entry.SceneObject?.SetActive(false);
        _playerStateController = World.FindObjectOfType<PlayerStateController>();
        if (_playerStateController != null) _trash.Retain(_playerStateController.PlayerState.Subscribe(OnStateChanged));
        var gm = GameManager.Instance;
        if (gm == null) return;
        _trash.Retain(gm.SubscribeToOnActionPhaseStarted(() => Apply(_playerStateController?.PlayerState.Value)));
        _trash.Retain(gm.SubscribeToonActionPhaseFinished(() =>
        {
            foreach (var entry in _statesToObjects) entry.SceneObject?.SetActive(false);
        }));
    }

    protected override void OnDestroy() => _trash.Dispose();

    private void OnStateChanged(Observable<PlayerState?> sender, PlayerState? oldValue, PlayerState? newValue) => Apply(newValue);

    private void Apply(PlayerState? state)
    {
        if (state == null || GameManager.Instance is not { IsInAp: true }) return;
        foreach (var entry in _statesToObjects)
            entry.SceneObject?.SetActive(entry.PlayerStateType == state.PlayerStateType);
    }
}

public struct CardToTrailGradient
{
    public CardColor CardColor;
    public Gradient Gradient;

    public CardToTrailGradient(CardColor color, Gradient gradient)
    {
        CardColor = color;
        Gradient = gradient;
    }
}

/// <summary>Colours the hand's trail by the colour of its top card; an empty hand switches the trail off.</summary>
public sealed class TrailDynamicColor : Component
{
    public Hand? _hand;
    public List<CardToTrailGradient> _cardToTrailGradients = new();
    private TrailRenderer? _trailRenderer;
    private readonly AllAtOnceDisposer _trash = new();

    protected override void Awake() => _trailRenderer = GetComponent<TrailRenderer>();

    // After the hand's start, which publishes the first top card: seeing none yet would switch the trail off for the level.
    public override int ExecutionOrder => 200;

    protected override void Start()
    {
        if (_hand == null) return;
        _trash.Retain(_hand.CardOnTop.Subscribe(OnTopCardChanged));
        OnTopCardChanged(_hand.CardOnTop, _hand.CardOnTop.Value, _hand.CardOnTop.Value);
    }

    protected override void OnDestroy() => _trash.Dispose();

    private void OnTopCardChanged(Observable<CardData?> sender, CardData? oldValue, CardData? newValue)
    {
        if (_trailRenderer == null) return;
        if (newValue == null) { _trailRenderer.Enabled = false; return; }
        foreach (var entry in _cardToTrailGradients)
        {
            if (entry.CardColor != newValue.Color) continue;
            _trailRenderer.ColorGradient = entry.Gradient;
            return;
        }
    }
}

/// <summary>Fires its event on the first held frame after creation and after each action phase start.</summary>
public sealed class TrackTapComponent : Component
{
    public SceneEvent? _onTapPerformed;
    private bool _executedOnLevel;
    private readonly AllAtOnceDisposer _trash = new();

    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm != null) _trash.Retain(gm.SubscribeToOnActionPhaseStarted(() => _executedOnLevel = false));
    }

    protected override void OnDestroy() => _trash.Dispose();

    protected override void Update()
    {
        // A press and release inside one frame leaves Held false: the tap must count too.
        if (_executedOnLevel || !(Input.PointerHeld || Input.PointerTapped)) return;
        _executedOnLevel = true;
        _onTapPerformed?.Invoke();
    }
}

/// <summary>Keeps a world-space widget turned like the main camera.</summary>
public sealed class Billboard : Component
{
    private Transform? _mainCamera;
    // What the last turn was made from and what it left: while the camera's view, the parent's rotation and this
    // object's own rotation stay as they were, the turn would come out the same.
    private bool _turned;
    private Vector3 _forward;
    private Quaternion _parentRotation, _localRotation;

    protected override void Start() => _mainCamera = Camera.Main(World)?.Transform;

    protected override void LateUpdate()
    {
        if (_mainCamera == null || !_mainCamera.GameObject.IsAlive) return;
        var t = Transform;
        var forward = _mainCamera.Forward;
        var parent = t.Parent?.Rotation ?? Quaternion.Identity;
        if (_turned && forward == _forward && parent == _parentRotation && t.LocalRotation == _localRotation) return;
        t.Rotation = Transform.LookRotation(forward, Vector3.UnitY);
        _turned = true;
        _forward = forward;
        _parentRotation = parent;
        _localRotation = t.LocalRotation;
    }
}
