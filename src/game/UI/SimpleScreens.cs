using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.Services;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>The coin balance; reads the stored coins only when shown or told to.</summary>
public sealed class UICoins : UIElement
{
    public static UICoins? Instance { get; private set; }
    public Text? _textCoinsCnt;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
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
    public static UIFlyText? Instance { get; private set; }
    public Animator? _animator;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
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
            titleText.Value = prefix + " " + (GameManager.Instance.LevelNum + 1).ToString(CultureInfo.InvariantCulture);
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

/// <summary>The lose panel.</summary>
public sealed class UILoseScreen : UIElement
{
    public Animator? _animator;

    public override void Show()
    {
        base.Show();
        _animator?.Play("ShowPanel", 0, 0f);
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
