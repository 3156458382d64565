using System.Globalization;
using System.Reflection;
using Platform;
using Platform.Audio;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>
/// The settings panel, over whatever screen opened it (the start screen's gear, the pause panel). It keeps
/// nothing of its own: every row reads and writes <see cref="PlayerSettings"/> or <see cref="GameManager"/>.
/// </summary>
public sealed class UISettings : UIElement
{
    /// <summary>What shows; the element's own object stays active so the panel can be found and opened from anywhere.</summary>
    public GameObject? _view;
    public GameObject? _confirmReset;
    public Text? _aboutText;
    public readonly List<LargeTextScaler> _textScalers = new();
    public readonly List<UISettingToggle> _toggles = new();
    public readonly List<UISettingVolume> _volumes = new();

    public bool IsOpen => _view?.ActiveSelf == true;

    protected override void Awake() => World.Services.Set(this);

    protected override void OnDestroy()
    {
        World.Services.Clear(this);
    }

    protected override void Start() => ApplyTextSize(GameManager.Instance?.Settings.LargeText == true);

    private object? _levelSized;

    protected override void LateUpdate()
    {
        // A level brings screen texts of its own (the tutorial's hint): they follow the text size as it is set up.
        var gm = GameManager.Instance;
        if (gm == null || ReferenceEquals(gm.CurLevel, _levelSized)) return;
        _levelSized = gm.CurLevel;
        ApplyTextSize(gm.Settings.LargeText);
    }

    public void Open()
    {
        Show();
        Click();
    }

    public void Close()
    {
        _confirmReset?.SetActive(false);
        Hide();
        Click();
    }

    public override void Hide() => _view?.SetActive(false);

    public override void Show()
    {
        _view?.SetActive(true);
        _confirmReset?.SetActive(false);
        if (_aboutText != null) _aboutText.Value = "Deckdrift " + Version;
        foreach (var t in _toggles) t.Refresh();
        foreach (var v in _volumes) v.Refresh();
    }

    /// <summary>Reset asks first: it opens the question over the panel.</summary>
    public void AskReset()
    {
        _confirmReset?.SetActive(true);
        Click();
    }

    public void CancelReset()
    {
        _confirmReset?.SetActive(false);
        Click();
    }

    public void ConfirmReset()
    {
        Click();
        Hide();
        // From the pause panel: the level being played goes with the progress, so the pause must end first.
        World.Services.Get<UIPauseScreen>()?.Resume();
        GameManager.Instance?.ResetProgress();
    }

    /// <summary>Larger text switched on or off: every text of the screens follows at once, on every screen canvas of the scene.</summary>
    public void ApplyTextSize(bool large)
    {
        // Panels on canvases of their own (pause, sleeves, a level's hint) are screens too.
        _textScalers.RemoveAll(scaler => !scaler.IsAlive);
        foreach (var canvas in World.FindObjectsOfType<Canvas>(includeInactive: true))
            if (canvas.RenderMode == RenderMode.ScreenSpace && canvas.IsRootCanvas && canvas.GetComponent<LargeTextScaler>() == null)
                _textScalers.Add(canvas.GameObject.AddComponent<LargeTextScaler>());
        foreach (var scaler in _textScalers) scaler.Apply(large);
    }

    private static void Click() => GameManager.Instance?.PlaySound(SoundCue.ButtonPressed);

    /// <summary>The build's version, without the commit the build appends.</summary>
    public static string Version { get; } = ReadVersion();

    private static string ReadVersion()
    {
        string? v = typeof(UISettings).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) return "unknown";
        int plus = v.IndexOf('+');
        return plus < 0 ? v : v[..plus];
    }
}

/// <summary>One on/off row: its button flips the value, and the "ON" or "OFF" plate shows what is stored.</summary>
public sealed class UISettingToggle : Component
{
    public Func<bool> Read = () => false;
    public Action<bool> Write = _ => { };
    public GameObject? _on;
    public GameObject? _off;

    public void Flip()
    {
        Write(!Read());
        Refresh();
        GameManager.Instance?.PlaySound(SoundCue.ButtonPressed);
    }

    private bool? _shown;

    public void Refresh()
    {
        bool on = Read();
        _shown = on;
        _on?.SetActive(on);
        _off?.SetActive(!on);
    }

    // The value can change behind the open panel (F11 switches the window; the host can refuse a switch): the
    // plate follows what is stored, not what was last pressed.
    protected override void LateUpdate()
    {
        if (Read() != _shown) Refresh();
    }
}

/// <summary>One volume row, 0 to 100 %: a slider to drag, and − and + buttons that step by 10.</summary>
public sealed class UISettingVolume : Component
{
    public const int Step = 10;
    public Func<int> Read = () => 0;
    public Action<int> Write = _ => { };
    public Slider? _slider;
    public Text? _percent;

    /// <summary>The slider was dragged: the value follows, the slider stays where the finger put it.</summary>
    public void FromSlider(float v) => Set((int)MathF.Round(v * 100f), fromSlider: true);

    public void StepBy(int sign)
    {
        int now = Read();
        // From 73 %, + goes to 80 and − to 70: steps land on the tens.
        int next = sign > 0 ? (now / Step + 1) * Step : ((now + Step - 1) / Step - 1) * Step;
        Set(next, fromSlider: false);
        GameManager.Instance?.PlaySound(SoundCue.ButtonPressed);
    }

    private void Set(int value, bool fromSlider)
    {
        Write(Math.Clamp(value, 0, 100));
        if (fromSlider) ShowText(); else Refresh();
    }

    public void Refresh()
    {
        _slider?.SetValueWithoutNotify(Read() / 100f);
        ShowText();
    }

    private int? _shown;

    private void ShowText()
    {
        int value = Read();
        _shown = value;
        if (_percent != null) _percent.Value = value.ToString(CultureInfo.InvariantCulture) + " %";
    }

    // A value stored from elsewhere while the panel is open shows at once; a drag sets what it shows itself.
    protected override void LateUpdate()
    {
        if (Read() != _shown) Refresh();
    }
}

/// <summary>
/// Grows every text under its object for players who asked for larger text; remembers each text's own size.
/// A grown text may shrink back as far as its own size (or its own floor) where its box is too tight for it,
/// so larger text never makes a text smaller than it is at the normal size.
/// </summary>
public sealed class LargeTextScaler : Component
{
    public const float Factor = 1.18f;
    private readonly Dictionary<Text, (float Size, float Min, float Set)> _baseSizes = new();

    public bool IsLarge { get; private set; }

    public void Apply(bool large)
    {
        IsLarge = large;
        foreach (var text in GetComponentsInChildren<Text>(includeInactive: true))
        {
            // A size its screen set since (a long level title set smaller) is that text's own size now.
            if (!_baseSizes.TryGetValue(text, out var own) || text.FontSize != own.Set) own = (text.FontSize, text.MinFontSize, 0f);
            text.FontSize = large ? own.Size * Factor : own.Size;
            text.MinFontSize = large ? (own.Min > 0f ? own.Min : own.Size) : own.Min;
            _baseSizes[text] = own with { Set = text.FontSize };
        }
    }
}
