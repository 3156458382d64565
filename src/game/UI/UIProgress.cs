using System.Globalization;
using System.Numerics;
using Game.Scripts.Core;
using Platform;
using Platform.Languages;
using Platform.UI;
using Color = Platform.Color;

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
        _text?.Say(t => Sentence(t, cardsLeft));
        if (cardsLeft == 0) _onNoCardsLeft?.Invoke();
    }

    /// <summary>
    /// "7 cards left", "1 card left", "no cards left": the string tables' words in each language (Russian has three
    /// forms of the count); the authored sentences with "{0} {1}" where the tables have none.
    /// </summary>
    private string Sentence(Localizer texts, int cardsLeft)
    {
        if (cardsLeft < 1) return texts.Has(TextKeys.ProgressNoCardsLeft) ? texts.Get(TextKeys.ProgressNoCardsLeft) : _noCardsLeftSentence;
        if (texts.Has(TextKeys.ProgressCardsLeft + ".other") || texts.Has(TextKeys.ProgressCardsLeft + ".many")) return texts.Plural(TextKeys.ProgressCardsLeft, cardsLeft);
        return string.Format(CultureInfo.InvariantCulture, "{0} {1}", cardsLeft, cardsLeft == 1 ? _singularSentence : _pluralSentence);
    }

    public override void Show()
    {
        base.Show();
        if (_slider != null)
        {
            _slider.GameObject.SetActive(true);
            // Only the slider restarts; the stored target stays, so the bar climbs from 0 to the
            // last value given.
            _slider.Value = 0f;
        }
    }

    public void Animate() => _onNoCardsLeft?.Invoke();

    protected override void LateUpdate()
    {
        if (_slider == null) return;
        float v = _slider.Value, d = _destinationValue;
        // Closes 15% of a gap above 0.5, so 0 towards 10 gives 1.5, then 2.775; smaller gaps and
        // any decrease snap to the target.
        _slider.Value = d - v > 0.5f ? v + (d - v) * 0.15f : d;
    }

    internal float DestinationValue => _destinationValue;
}

/// <summary>The action phase's progress bar and its text, at the top.</summary>
internal static class ProgressUi
{
    public static UIProgress Build(World world, Transform root)
    {
        var sprites = world.Sprites;
        var progressRt = UiFactory.Rect(world, "Progress", root, UiFactory.Top, new Vector2(0f, -250f), new Vector2(780f, 150f));
        var barRt = UiFactory.Rect(world, "Bar", progressRt.Transform, UiFactory.Top, new Vector2(0f, -30f), new Vector2(760f, 52f));
        UiFactory.Image(barRt, sprites.Get("bar_back"), new Color(0f, 0f, 0f, 0.35f));
        var slider = UiFactory.Bar(barRt, 6f, GameUi.Gold);
        var progressText = UiFactory.Text(UiFactory.Rect(world, "Text", progressRt.Transform, UiFactory.Bottom, new Vector2(0f, 30f), new Vector2(760f, 70f)),
            "", 48f, Color.White, bold: true).OnTrack();
        var progress = progressRt.GameObject.AddComponent<UIProgress>();
        progress._slider = slider;
        progress._text = progressText;
        return progress;
    }
}
