using System.Globalization;
using Platform;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>The action-phase progress bar and its cards-left text.</summary>
public sealed class UIProgress : UIElement
{
    /// <summary>The current world's; each world holds its own.</summary>
    public static UIProgress? Instance => World.Current?.Services.Get<UIProgress>();

    public Slider? _slider;
    public Text? _text;
    public string _singularSentence = "card left";
    public string _pluralSentence = "cards left";
    public string _noCardsLeftSentence = "no cards left";
    public SceneEvent? _onNoCardsLeft;
    private float _destinationValue;

    protected override void Awake() => World.Services.Set(this);

    protected override void OnDestroy()
    {
        World.Services.Clear(this);
    }

    protected override void Start()
    {
        Hide();
        var gm = GameManager.Instance;
        if (gm == null) return;
        // These last as long as the element, which lives as long as the scene.
        gm.SubscribeOnLevelInit(Hide);
        gm.SubscribeToOnActionPhaseStarted(Show);
    }

    public void UpdateProgress(float progressBarValue, int cardsLeft)
    {
        _destinationValue = progressBarValue;
        string text;
        if (cardsLeft >= 2) text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", cardsLeft, _pluralSentence);
        else if (cardsLeft == 1) text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", 1, _singularSentence);
        else
        {
            text = _noCardsLeftSentence;
            if (cardsLeft == 0) _onNoCardsLeft?.Invoke();
        }
        if (_text != null) _text.Value = text;
    }

    public override void Show()
    {
        base.Show();
        if (_slider != null)
        {
            _slider.GameObject.SetActive(true);
            _slider.Value = 0f;
        }
    }

    public void Animate() => _onNoCardsLeft?.Invoke();

    protected override void LateUpdate()
    {
        if (_slider == null) return;
        float v = _slider.Value, d = _destinationValue;
        _slider.Value = d - v > 0.5f ? v + (d - v) * 0.15f : d;
    }

    internal float DestinationValue => _destinationValue;
}
