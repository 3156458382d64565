using System.Globalization;
using System.Numerics;
using Game.Scripts.Core;
using Platform;
using Platform.UI;
using Color = Platform.Color;

namespace Game.Scripts.UI;

/// <summary>The action-phase progress bar and its cards-left text.</summary>
public sealed class UIProgress : UIElement
{
    public static UIProgress? Instance { get; private set; }

    public Slider? _slider;
    public Text? _text;
    public string _singularSentence = "card left";
    public string _pluralSentence = "cards left";
    public string _noCardsLeftSentence = "no cards left";
    public SceneEvent? _onNoCardsLeft;
    private float _destinationValue;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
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

/// <summary>The action phase's progress bar and its text, at the top.</summary>
internal static class ProgressUi
{
    public static UIProgress Build(World world, Transform root)
    {
        var sprites = GameContent.Sprites;
        var progressRt = UiFactory.Rect(world, "Progress", root, UiFactory.Top, new Vector2(0f, -250f), new Vector2(780f, 150f));
        var barRt = UiFactory.Rect(world, "Bar", progressRt.Transform, UiFactory.Top, new Vector2(0f, -30f), new Vector2(760f, 52f));
        UiFactory.Image(barRt, sprites.Get("bar_back"), new Color(0f, 0f, 0f, 0.35f));
        var fillArea = UiFactory.Stretch(world, "FillArea", barRt.Transform, 6f);
        var fill = RectTransform.Create(world, "Fill", fillArea.Transform);
        fill.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.OffsetMin = Vector2.Zero;
        fill.OffsetMax = Vector2.Zero;
        UiFactory.Image(fill, sprites.Get("bar_fill"), GameUi.Gold);
        var slider = barRt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        var progressText = UiFactory.Text(UiFactory.Rect(world, "Text", progressRt.Transform, UiFactory.Bottom, new Vector2(0f, 30f), new Vector2(760f, 70f)),
            "", 48f, Color.White, bold: true).OnTrack();
        var progress = progressRt.GameObject.AddComponent<UIProgress>();
        progress._slider = slider;
        progress._text = progressText;
        return progress;
    }
}
