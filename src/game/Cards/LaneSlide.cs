using System.Numerics;
using Game.Scripts.Utils;
using Platform;
using Platform.UI;

namespace Game.Scripts.Gameplay.Cards;

/// <summary>
/// A card's swing across the lanes: <see cref="Amplitude"/> either side of its place, one swing every
/// <see cref="PeriodSeconds"/>, starting <see cref="Phase"/> of a swing in (0 in the middle moving right, 0.25 at the right).
/// </summary>
public readonly record struct LaneSlide(float Amplitude, float PeriodSeconds, float Phase)
{
    /// <summary>The sideways offset from the card's place after this many seconds of the action phase.</summary>
    public float OffsetAt(double seconds) => Amplitude * (float)Math.Sin(2.0 * Math.PI * (seconds / PeriodSeconds + Phase));
}

/// <summary>
/// Slides its card across the lanes on the action phase's clock, moving the card's object and so its trigger volume.
/// The clock starts with the action phase and not with the level, so the time spent on the start screen does not
/// change where a card is when the hand reaches it: the same run meets the same card at the same x.
/// </summary>
public sealed class SlideAcrossLanes : Component
{
    public LaneSlide _slide;
    /// <summary>The card's place in its row (local x), the middle of the swing.</summary>
    public float _baseX;

    private double _seconds;
    private bool _running;
    private readonly AllAtOnceDisposer _trash = new();

    public LaneSlide Slide => _slide;

    /// <summary>Seconds of the action phase this card has slid for.</summary>
    public double Seconds => _seconds;

    /// <summary>The card's local x after <paramref name="seconds"/> of the action phase.</summary>
    public float LocalXAt(double seconds) => _baseX + _slide.OffsetAt(seconds);

    /// <summary>The card's world x <paramref name="secondsAhead"/> from now, if its row stays where it is: for a player who reads ahead.</summary>
    public float WorldXIn(float secondsAhead) => (Transform.Parent?.Position.X ?? 0f) + LocalXAt(_seconds + Math.Max(0f, secondsAhead));

    protected override void Start()
    {
        if (GameManager.Instance is { } gm)
        {
            _running = gm.IsInAp;
            _trash.Retain(gm.SubscribeToOnActionPhaseStarted(() => _running = true));
        }
        Place();
    }

    protected override void Update()
    {
        if (!_running) return;
        _seconds += Time.DeltaTime;
        Place();
    }

    protected override void OnDestroy() => _trash.Dispose();

    private void Place()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(LocalXAt(_seconds), p.Y, p.Z);
    }
}

/// <summary>
/// Keeps a track card out of sight, or face down, until the hand comes near: the row fades in at
/// <see cref="_appearDistance"/> before it and turns face up at <see cref="_revealDistance"/>. The card's record, and so
/// the play rule, never change; only what the player can see of it.
/// </summary>
public sealed class ShowWhenNear : Component
{
    public const float FadeSeconds = 0.35f, FlipSeconds = 0.24f;

    public float? _appearDistance;
    public float? _revealDistance;
    /// <summary>What comes near: the hand.</summary>
    public Transform? _watcher;
    /// <summary>The group over the card's face, faded in when the row appears.</summary>
    public CanvasGroup? _faceGroup;
    /// <summary>The group over the card's help arrow: an arrow over a card not yet seen, or face down, would tell what it is.</summary>
    public CanvasGroup? _arrowGroup;

    private CardWidget? _widget;
    private bool _appeared, _revealed;
    private float _flipSeconds = -1f;
    private Vector3 _faceScale;

    /// <summary>True while the card cannot be seen at all.</summary>
    public bool IsUnseen => !_appeared;

    /// <summary>True while the card lies face down (seen or not).</summary>
    public bool IsFaceDown => !_revealed || _flipSeconds >= 0f && _flipSeconds < FlipSeconds / 2f;

    protected override void Awake() => _widget = GetComponent<CardWidget>();

    protected override void Start()
    {
        _appeared = _appearDistance == null;
        _revealed = _revealDistance == null;
        if (!_appeared && _faceGroup != null) _faceGroup.Alpha = 0f;
        if (!_revealed && _widget != null) _widget.FaceDown = true;
        if (_faceGroup != null) _faceScale = _faceGroup.Transform.LocalScale;
        Watch(); // a card already near at the start shows at once
        ShowArrow();
    }

    protected override void Update()
    {
        Watch();
        if (_appeared && _faceGroup != null && _faceGroup.Alpha < 1f) _faceGroup.Alpha += Time.DeltaTime / FadeSeconds;
        if (_flipSeconds >= 0f) Flip();
        ShowArrow();
    }

    private void ShowArrow()
    {
        if (_arrowGroup != null) _arrowGroup.Alpha = IsFaceDown ? 0f : _faceGroup?.Alpha ?? 1f;
    }

    private void Watch()
    {
        if (_watcher == null || !_watcher.GameObject.IsAlive) return;
        float ahead = Transform.Position.Z - _watcher.Position.Z;
        if (!_appeared && ahead <= _appearDistance) _appeared = true;
        if (!_revealed && ahead <= _revealDistance)
        {
            _revealed = true;
            _flipSeconds = 0f;
        }
    }

    /// <summary>The face turns over about the card's long axis: it narrows to an edge, shows its face, widens again.</summary>
    private void Flip()
    {
        _flipSeconds += Time.DeltaTime;
        float t = Math.Min(_flipSeconds / FlipSeconds, 1f);
        if (t >= 0.5f && _widget is { FaceDown: true }) _widget.FaceDown = false;
        if (_faceGroup != null)
            _faceGroup.Transform.LocalScale = new Vector3(_faceScale.X * Math.Max(0.02f, MathF.Abs(MathF.Cos(MathF.PI * t))), _faceScale.Y, _faceScale.Z);
        if (t >= 1f) _flipSeconds = -1f;
    }
}
