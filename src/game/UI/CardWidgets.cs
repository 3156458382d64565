using System.Collections;
using System.Globalization;
using Game.Scripts.Gameplay.Animations;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Gameplay.Observables;
using Platform;
using Platform.UI;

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
    private CanvasGroup? _canvasGroup;

    protected override void Awake() => _canvasGroup = GetComponent<CanvasGroup>();

    protected override void Start()
    {
        if (_canvasGroup == null) return;
        float seconds = 0f;
        foreach (var animation in _animationsOnStart)
        {
            animation.Execute(_canvasGroup);
            seconds = MathF.Max(seconds, animation.DurationSeconds);
        }
        // An animation of unknown length is never cut short: the digit then stays up, faded, until its holder goes.
        if (float.IsFinite(seconds)) StartRoutine(SleepWhenDone(seconds));
    }

    // A played-out digit stays under its holder until the level goes, but switched off: a level leaves dozens
    // behind, and each would otherwise still be walked, turned to the camera and drawn every frame.
    private IEnumerator SleepWhenDone(float seconds)
    {
        yield return Wait.Seconds(seconds);
        GameObject.SetActive(false);
    }

    public void UpdateDigit(int digit)
    {
        if (_text == null) return;
        _text.Value = digit > 0 ? "+" + digit.ToString(CultureInfo.InvariantCulture) : digit.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateText(string text)
    {
        if (_text != null) _text.Value = text;
    }
}
