using System.Numerics;
using Platform;
using Platform.UI;

namespace Game.Scripts.Gameplay.Cards;

/// <summary>
/// Keeps a track card out of sight, or face down, until the hand comes near: the row fades in at
/// <see cref="_appearDistance"/> before it and turns face up at <see cref="_revealDistance"/>. The card's record, and so
/// the play rule, never change; only what the player can see of it.
/// </summary>
internal sealed class ShowWhenNear : Component
{
    public const float FadeSeconds = 0.35f, FlipSeconds = 0.24f;

    internal float? _appearDistance;
    internal float? _revealDistance;
    /// <summary>What comes near: the hand.</summary>
    internal Transform? _watcher;
    /// <summary>The group over the card's face, faded in when the row appears.</summary>
    internal CanvasGroup? _faceGroup;
    /// <summary>The group over the card's help arrow: an arrow over a card not yet seen, or face down, would tell what it is.</summary>
    internal CanvasGroup? _arrowGroup;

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
        // Seen and turned face up, the card has nothing left to watch for.
        if (_appeared && _revealed) return;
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
