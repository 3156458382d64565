using System.Numerics;
using Game.Scripts.Gameplay.Character;
using Platform;
using Platform.Rendering;

/// <summary>The camera rig: follows the player at the offset recorded by <see cref="Init"/> and carries the win confetti.</summary>
public sealed class CameraMovement : Component
{
    /// <summary>The current world's; each world holds its own.</summary>
    public static CameraMovement? Instance => World.Current?.Services.Get<CameraMovement>();

    public GameObject? _confettiVfx;
    private GameObject? _target;
    private Vector3 _offset;
    private Camera? _camera;
    private Vector3 _authoredPosition;
    private float _authoredFieldOfView;

    internal Camera? Camera => _camera;

    protected override void Awake()
    {
        World.Services.Set(this);
        _camera = GetComponentInChildren<Camera>(includeInactive: true);
        _authoredPosition = Transform.Position;
        if (_camera != null) _authoredFieldOfView = _camera.FieldOfView;
    }

    protected override void OnEnable()
    {
        if (_camera != null) World.CameraShake.Register(_camera.GameObject);
    }

    protected override void OnDisable()
    {
        if (_camera != null) World.CameraShake.Unregister(_camera.GameObject);
    }

    protected override void OnDestroy()
    {
        World.Services.Clear(this);
    }

    public void Init()
    {
        // Back to the authored placement first: the offset is measured against the new player standing at
        // its start, not against wherever the last level left the rig (which would drift further each level).
        // The rig is placed for a player starting at the track's start: a level that starts its player further
        // along (a play-test from a row) takes the rig along with it, at the same offset.
        Transform.Position = _authoredPosition;
        _target = Player.Instance?.GameObject;
        if (_target != null)
        {
            Transform.Position = _authoredPosition + new Vector3(0f, 0f, _target.Transform.Position.Z);
            _offset = Transform.Position - _target.Transform.Position;
        }
        // The player sets the field of view only while it moves, so the last level's speed state would
        // otherwise show on the next start screen.
        if (_camera != null)
            _camera.FieldOfView = _target?.GetComponent<PlayerStateController>()?._defaultState.DestinationCameraFOV ?? _authoredFieldOfView;
        SetActiveConfetti(false);
    }

    public void SetActiveConfetti(bool val) => _confettiVfx?.SetActive(val);

    protected override void LateUpdate()
    {
        if (_target == null || !_target.IsAlive) return;
        Transform.Position = Vector3.Lerp(Transform.Position, _target.Transform.Position + _offset, 1f);
    }
}
