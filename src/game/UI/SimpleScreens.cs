using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.Services;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>The coin balance; reads the stored coins only when shown or told to.</summary>
public sealed class UICoins : UIElement
{
    /// <summary>The current world's; each world holds its own.</summary>
    public static UICoins? Instance => World.Current?.Services.Get<UICoins>();
    public Text? _textCoinsCnt;

    protected override void Awake() => World.Services.Set(this);

    protected override void OnDestroy()
    {
        World.Services.Clear(this);
    }

    public override void Show()
    {
        base.Show();
        UpdateText();
    }

    public void UpdateText()
    {
        if (_textCoinsCnt != null && GameManager.Instance != null)
            _textCoinsCnt.Value = GameManager.Instance.Coins.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A text that flies up when the scene asks it to.</summary>
public sealed class UIFlyText : UIElement
{
    /// <summary>The current world's; each world holds its own.</summary>
    public static UIFlyText? Instance => World.Current?.Services.Get<UIFlyText>();
    public Animator? _animator;

    protected override void Awake() => World.Services.Set(this);

    protected override void OnDestroy()
    {
        World.Services.Clear(this);
    }

    public override void Show()
    {
        base.Show();
        _animator?.GameObject.SetActive(false);
    }

    public void Play()
    {
        if (_animator == null) return;
        if (!_animator.GameObject.ActiveInHierarchy) _animator.GameObject.SetActive(true);
        _animator.Play("FlyText", 0, 0f);
    }
}

/// <summary>"Level N": the 1-based number of the level about to be played, and under it the level's authored title.</summary>
public sealed class UILevelTitle : UIElement
{
    public Text? titleText;
    public string prefix = "Level";
    /// <summary>The level's own name; empty when the level has none.</summary>
    public Text? _levelNameText;
    /// <summary>The dark plate that keeps the name readable over the track; sized to the name.</summary>
    public RectTransform? _levelNamePlate;
    public float _plateWidthPerChar = 29f;
    public float _levelNameFontSize = 50f;
    public int _charsAtFullSize = 30;

    public override void Show()
    {
        if (titleText != null && GameManager.Instance != null)
            titleText.Value = prefix + " " + (GameManager.Instance.LevelNum + 1L).ToString(CultureInfo.InvariantCulture);
        string name = GameManager.Instance?.CurLevel?.Title ?? "";
        // A long title gets a smaller type rather than a second line that would spill off its plate.
        float scale = name.Length > _charsAtFullSize ? Math.Max(_charsAtFullSize / (float)name.Length, 0.55f) : 1f;
        if (_levelNameText != null)
        {
            _levelNameText.Value = name;
            _levelNameText.FontSize = _levelNameFontSize * scale;
        }
        if (_levelNamePlate != null)
        {
            _levelNamePlate.GameObject.SetActive(name.Length > 0);
            var size = _levelNamePlate.SizeDelta;
            // Larger text grows the name after this: the plate grows with it.
            float grown = _levelNameText?.GameObject.GetComponentInParent<LargeTextScaler>() is { IsLarge: true } ? LargeTextScaler.Factor : 1f;
            _levelNamePlate.SizeDelta = new System.Numerics.Vector2(Math.Clamp(name.Length * _plateWidthPerChar * scale * grown + 90f, 260f, 1000f), size.Y);
        }
        base.Show();
    }
}

/// <summary>The start-up scene's loading screen with its logo animation.</summary>
public sealed class UILoadingScreen : UIElement
{
    public Animator? _logoAnimator;

    protected override void Start() => _logoAnimator?.Play("ShowLogo", 0, 0f);
}

/// <summary>
/// The lose panel: how many cards were left, with a headline chosen by how close it was, and the best so far on
/// this level (read before the game records this run, so a better run says so).
/// </summary>
public sealed class UILoseScreen : UIElement
{
    public Animator? _animator;
    public Text? _textHeadline;
    public Text? _textLine;
    public Text? _textBest;
    public Color _newBestColor = new(0.85f, 0.55f, 0.05f);
    public Color _bestColor = new(0.35f, 0.34f, 0.45f);

    public override void Show()
    {
        var gm = GameManager.Instance;
        int left = gm?.CurLevel?.CardsLeftAtFinish ?? -1;
        var (headline, line, best, isNewBest) = TextsFor(left, gm?.BestCardsLeft);
        if (_textHeadline != null) _textHeadline.Value = headline;
        if (_textLine != null) _textLine.Value = line;
        if (_textBest != null)
        {
            _textBest.Value = best;
            _textBest.Color = isNewBest ? _newBestColor : _bestColor;
        }
        base.Show();
        _animator?.Play("ShowPanel", 0, 0f);
    }

    /// <summary>The panel's three lines for a run that ended with <paramref name="left"/> cards (below 1: not counted).</summary>
    public static (string Headline, string Line, string Best, bool IsNewBest) TextsFor(int left, int? bestBefore)
    {
        if (left < 1) return ("SO CLOSE!", "Cards left at the finish line.", "", false);
        string count = left.ToString(CultureInfo.InvariantCulture);
        string headline = left == 1 ? "SO CLOSE!" : left <= 3 ? "ALMOST!" : "NOT YET!";
        string line = left == 1 ? "Just 1 card left at the finish!" : count + " cards left at the finish.";
        string best = bestBefore switch
        {
            null => left >= 4 ? "Match a colour or a number." : "",
            int b when left < b => "A new best for this level!",
            int b when left == b => "That ties your best here.",
            1 => "Your best here: 1 card left.",
            int b => "Your best here: " + b.ToString(CultureInfo.InvariantCulture) + " cards left.",
        };
        return (headline, line, best, bestBefore is int p && left < p);
    }
}

/// <summary>The haptics on/off switch.</summary>
public sealed class UIButtonHaptic : UIElement
{
    public GameObject? _hapticOnImage;

    protected override void Start() => UpdateHaptic();

    public void OnClickBtn()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.HapticEnabled = !gm.HapticEnabled;
        UpdateHaptic();
    }

    private void UpdateHaptic()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        bool on = gm.HapticEnabled;
        _hapticOnImage?.SetActive(on);
        if (on) gm.PlayHaptic(HapticKind.MediumImpact);
    }
}

/// <summary>A button that plays its skin animation.</summary>
public sealed class UIButtonSkin : UIElement
{
    private Animator? m_animator;

    protected override void Awake() => m_animator = GetComponent<Animator>();

    public void OnBtnClick()
    {
        m_animator?.Play("SkinBtnShow", 0, 0f);
        GameManager.Instance?.PlayHaptic(HapticKind.MediumImpact);
    }
}
