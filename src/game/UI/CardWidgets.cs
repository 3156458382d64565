using System.Collections;
using System.Globalization;
using Game.Scripts.Gameplay.Animations;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Gameplay.Observables;
using Platform;
using Platform.UI;
using Color = Platform.Color;

namespace Game.Scripts.UI;

/// <summary>The hand's card count beside it; transparent while the hand is empty.</summary>
public sealed class CardsAmountWidget : Component
{
    public Text? _text;
    public Hand? _hand;
    private CanvasGroup? _canvasGroup;

    protected override void Awake() => _canvasGroup = GetComponent<CanvasGroup>();

    // After the hand (100) has published its starting count, so the widget starts with it and its authored alpha.
    public override int ExecutionOrder => 150;

    protected override void Start()
    {
        if (_hand == null) return;
        // Not retained: the widget and its hand belong to one level and end together.
        _hand.CardsAmount.Subscribe(OnAmountChanged);
        if (_text != null) _text.Value = _hand.CardsAmount.Value.ToString(CultureInfo.InvariantCulture);
    }

    private void OnAmountChanged(Observable<int> sender, int oldValue, int newValue)
    {
        if (!IsAlive) return;
        if (_canvasGroup != null) _canvasGroup.Alpha = newValue != 0 ? 1f : 0f;
        if (_text != null) _text.Value = newValue.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A +N, −1 or one-card-left word that floats away from the hand.</summary>
public sealed class FloatingDigitWidget : Component
{
    public Text? _text;
    public List<GenericCanvasAnimation> _animationsOnStart = new();
    /// <summary>The colour of a play's −1 and of the one-card-left word.</summary>
    internal Color _playColor = Color.White;
    /// <summary>The colour of the cards a miss adds: as loud as a play, and plainly not one.</summary>
    internal Color _missColor = Color.White;
    /// <summary>Height of one line of digits, in the holder's units; 0 lets digits overlap.</summary>
    internal float _lineHeight;
    private CanvasGroup? _canvasGroup;

    /// <summary>Below this alpha a digit has faded enough for a new one to take its place.</summary>
    private const float StillReadAlpha = 0.3f;

    protected override void Awake() => _canvasGroup = GetComponent<CanvasGroup>();

    protected override void Start()
    {
        if (_canvasGroup == null) return;
        MoveClearOfOthers();
        float seconds = 0f;
        foreach (var animation in _animationsOnStart)
        {
            animation.Execute(_canvasGroup);
            seconds = MathF.Max(seconds, animation.DurationSeconds);
        }
        // An animation of unknown length is never cut short: the digit then stays up, faded, until its holder goes.
        if (float.IsFinite(seconds)) StartRoutine(SleepWhenDone(seconds));
    }

    // Digits can come faster than they float away (rows close together, a play right after a +4): one that
    // would land on a digit still being read goes a line above it instead of printing over it.
    private void MoveClearOfOthers()
    {
        if (_lineHeight <= 0f || Transform.Parent is not { } holder) return;
        var p = Transform.LocalPosition;
        var siblings = holder.Children;
        for (int pass = 0; pass < siblings.Count; pass++)
        {
            bool moved = false;
            for (int i = 0; i < siblings.Count; i++)
            {
                var other = siblings[i];
                if (other == Transform || !other.GameObject.ActiveInHierarchy) continue;
                if (other.GameObject.GetComponent<FloatingDigitWidget>() is not { _canvasGroup: { } group } || group.Alpha < StillReadAlpha) continue;
                float y = other.LocalPosition.Y;
                if (MathF.Abs(y - p.Y) >= _lineHeight) continue;
                p.Y = y + _lineHeight;
                moved = true;
            }
            if (!moved) break;
        }
        Transform.LocalPosition = p;
    }

    // A played-out digit stays under its holder until the level goes, but switched off: a level leaves dozens
    // behind, and each would otherwise still be walked, turned to the camera and drawn every frame.
    private IEnumerator SleepWhenDone(float seconds)
    {
        yield return Wait.Seconds(seconds);
        GameObject.SetActive(false);
    }

    /// <summary>A gain (the cards a miss adds) reads "+2!" in the miss colour; a play's "-1" in the play colour.</summary>
    public void UpdateDigit(int digit)
    {
        if (_text == null) return;
        string number = digit.ToString(CultureInfo.InvariantCulture);
        _text.Value = digit > 0 ? "+" + number + "!" : number;
        _text.Color = digit > 0 ? _missColor : _playColor;
    }

    public void UpdateText(string text)
    {
        if (_text == null) return;
        _text.Value = text;
        _text.Color = _playColor;
    }
}
