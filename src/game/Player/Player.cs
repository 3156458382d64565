using System.Numerics;
using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Gameplay.Tutorial;
using Game.Scripts.UI;
using Game.Scripts.Utils;
using Platform;
using Platform.Rendering;

namespace Game.Scripts.Gameplay.Character;

/// <summary>Carries the hand down the track, steers it by dragging and reacts to hits with speed states.</summary>
public sealed class Player : Component
{
    /// <summary>The current world's; each world holds its own.</summary>
    public static Player? Instance => World.Current?.Services.Get<Player>();

    public float _moveResponsiveness = 0.5f;
    public float _horizontalMovementSensitivity = 0.1f;
    public Hand? _hand;
    public Transform? _handHolder;
    /// <summary>
    /// Limits on the holder's local x, so they move along with its parent.
    /// </summary>
    public FloatRange _xRestriction = new(-0.4f, 0.4f);
    public Camera? _camera;
    public Transform? _spawnParticlesPosition;
    /// <summary>
    /// Depth in front of the camera at which the pointer is projected into the world.
    /// </summary>
    public float _distanceFromCamera = 2f;

    private bool _isActionPhaseActive;
    // A press that began on a button or a panel belongs to the UI: dragging on from it must not steer.
    private bool _pressBeganOnUi;
    private readonly AllAtOnceDisposer _trash = new();
    private PlayerStateController? _playerStateController;
    private TutorialManager? _tutorialManager;
    private bool _previousMouseButtonPressed;
    /// <summary>
    /// World x and y of the pointer when last sampled, not screen pixels.
    /// </summary>
    private Vector2 _previousMousePosition;

    protected override void Awake()
    {
        World.Services.Set(this);
        _playerStateController = GetComponent<PlayerStateController>();
    }

    protected override void OnDestroy()
    {
        _trash.Dispose();
        World.Services.Clear(this);
    }

    protected override void Start()
    {
        _tutorialManager = World.FindObjectOfType<TutorialManager>(includeInactive: true);
        var gm = GameManager.Instance;
        if (gm != null)
        {
            _trash.Retain(gm.SubscribeToOnActionPhaseStarted(() => _isActionPhaseActive = true));
            _trash.Retain(gm.SubscribeToonActionPhaseFinished(() => _isActionPhaseActive = false));
        }
        if (_hand != null)
        {
            _trash.Retain(_hand.SubscribeOnHitCorrectCard(OnHitCorrectCard));
            _trash.Retain(_hand.SubscribeOnHitWrongCard(OnHitWrongCard));
            _trash.Retain(_hand.CardsAmount.Subscribe(OnCardsAmountChanged));
        }
    }

    protected override void Update()
    {
        Steer();
        // The state is null until the controller's Start has published one, so the player stands
        // still until then.
        if (!_isActionPhaseActive || _playerStateController?.PlayerState.Value is not { } state) return;
        Transform.Translate(new Vector3(0f, 0f, state.CurrentSpeed * Time.DeltaTime), Space.Self);
        if (_camera != null) _camera.FieldOfView = state.CurrentCameraFOV;
    }

    private void Steer()
    {
        if (Time.TimeScale <= 0f)
        {
            // Paused: a finger still down on resuming counts as a new touch, so the hand never jumps.
            _previousMouseButtonPressed = false;
            return;
        }
        bool held = Input.PointerHeld;
        if (held && _previousMouseButtonPressed && !_pressBeganOnUi && _handHolder != null && _camera != null)
        {
            var p = _handHolder.Position;
            var w = _camera.ScreenToWorldPoint(Input.PointerPosition, _distanceFromCamera);
            float targetX = p.X + (w.X - _previousMousePosition.X) * _horizontalMovementSensitivity;
            float factor = Math.Clamp(_moveResponsiveness, 0f, 1f);
            float newX = p.X + (targetX - p.X) * factor;
            _handHolder.Position = new Vector3(newX, p.Y, p.Z);
            var local = _handHolder.LocalPosition;
            _handHolder.LocalPosition = new Vector3(Math.Clamp(local.X, _xRestriction.From, Math.Max(_xRestriction.From, _xRestriction.To)), local.Y, local.Z);
            _previousMousePosition = new Vector2(w.X, w.Y);
        }
        else if (held && !_previousMouseButtonPressed)
        {
            // The UI took this frame's pointer before any Update, so its raycast is the press's own. The keys'
            // virtual finger is never a press on the UI: the keys steer wherever its spot happens to lie.
            _pressBeganOnUi = !Input.PointerIsVirtual && World.UI.IsPointerOverUI;
            if (!_pressBeganOnUi)
            {
                StopSwipeHint();
                if (_camera != null)
                {
                    var w = _camera.ScreenToWorldPoint(Input.PointerPosition, _distanceFromCamera);
                    _previousMousePosition = new Vector2(w.X, w.Y);
                }
            }
        }
        _previousMouseButtonPressed = held;
    }

    // The hand has reached its cards: the swipe hint has taught what it could, and the words rising from the hand
    // ("-1", "LAST CARD!") must not land on it.
    private void StopSwipeHint() => _tutorialManager?.StopTutorialStep("swipe");

    private void OnHitCorrectCard()
    {
        StopSwipeHint();
        _playerStateController?.SwitchState(PlayerStateType.SpeedUp);
        var sparks = Spawn(_playerStateController?.PlayerState.Value?.Particles.HitCorrect);
        // The sparks of a play take the colour of the card played.
        if (sparks != null && _hand?.LastPlayedCard is { } played)
            foreach (var ps in sparks.GetComponentsInChildren<ParticleSystem>())
                ps.StartColor = CardPalette.Spark(played.Color);
    }

    private void OnHitWrongCard()
    {
        StopSwipeHint();
        _playerStateController?.SwitchState(PlayerStateType.SlowDown);
        Spawn(_playerStateController?.PlayerState.Value?.Particles.HitWrong);
    }

    /// <summary>
    /// Returns null when the template or the spawn point is missing, so a hit without effects still
    /// changes the speed.
    /// </summary>
    private GameObject? Spawn(Template? template) =>
        template != null && _spawnParticlesPosition != null ? World.Instantiate(template, _spawnParticlesPosition) : null;

    private void OnCardsAmountChanged(Game.Scripts.Gameplay.Observables.Observable<int> sender, int oldValue, int newValue)
    {
        // A zero starting amount would make the division below meaningless.
        if (_hand == null || _hand.InitialCardsAmount == 0) return;
        // Starting with 10 cards, 7 left gives 0.3; picking up to 12 gives -0.2, so the value can
        // fall below zero.
        float progress = 1f - newValue / (float)_hand.InitialCardsAmount;
        UIProgress.Instance?.UpdateProgress(progress, _hand.CardsAmount.Value);
    }
}
