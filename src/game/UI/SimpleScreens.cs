using Platform;
using Platform.Animation;
using Platform.Services;

namespace Game.Scripts.UI;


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


/// <summary>The start-up scene's loading screen with its logo animation.</summary>
public sealed class UILoadingScreen : UIElement
{
    public Animator? _logoAnimator;

    protected override void Start() => _logoAnimator?.Play("ShowLogo", 0, 0f);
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
