using System.Numerics;
using System.Reflection;
using Game.Scripts.Core;
using Platform;
using Platform.Audio;
using Platform.UI;
using Color = Platform.Color;

namespace Game.Scripts.UI;

/// <summary>
/// The settings panel, over whatever screen opened it (the start screen's gear, the pause panel). It keeps
/// nothing of its own: every row reads and writes <see cref="PlayerSettings"/> or <see cref="GameManager"/>.
/// </summary>
internal sealed class UISettings : UIElement
{
    /// <summary>What shows; the element's own object stays active so the panel can be found and opened from anywhere.</summary>
    internal GameObject? _view;
    internal GameObject? _confirmReset;
    internal Text? _aboutText;
    internal readonly List<LargeTextScaler> _textScalers = new();
    internal readonly List<UISettingToggle> _toggles = new();
    internal readonly List<UISettingVolume> _volumes = new();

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
        _aboutText?.Say(t => t.Format(TextKeys.SettingsAbout, Version.Length > 0 ? Version : t.Get(TextKeys.SettingsUnknownVersion)));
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

    /// <summary>The next shipped language, in the order the setting steps through them; every text follows at once.</summary>
    public void NextLanguage()
    {
        var texts = World.Services.Texts;
        var all = texts.Languages;
        if (all.Count == 0) return;
        int at = 0;
        for (int i = 0; i < all.Count; i++)
            if (all[i].Code == texts.Language) at = i;
        GameLanguage.Switch(World, all[(at + 1) % all.Count].Code);
        Click();
    }

    /// <summary>The build's version, without the commit the build appends; empty when the build has none.</summary>
    public static string Version { get; } = ReadVersion();

    private static string ReadVersion()
    {
        string? v = typeof(UISettings).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) return "";
        int plus = v.IndexOf('+');
        return plus < 0 ? v : v[..plus];
    }
}

/// <summary>
/// The settings panel on the 1080×1920 canvas: one row per setting, label on the left and its control on the
/// right, then reset, the version and DONE. Reset opens a question of its own before anything is lost.
/// </summary>
internal static class SettingsPanelUi
{
    public const string OpenButtonName = "SettingsGear";
    /// <summary>Over the pause panel, which it can be opened from.</summary>
    public const int CanvasSortingOrder = PauseUi.CanvasSortingOrder + 10;
    public const string CloseButtonName = "SettingsDone";
    public const string ResetButtonName = "SettingsReset";
    public const string ResetConfirmName = "SettingsResetConfirm";
    public const string ResetCancelName = "SettingsResetCancel";
    public const string HapticButtonName = "SettingHaptic";
    public const string LanguageButtonName = "SettingLanguage";

    // Rows are laid out for the larger text: a label line, then (where a row has one) its note or its volume
    // controls on a line of their own, so nothing has to share a line with a label that grows.
    private const float PanelWidth = 960f, PanelHeight = 1860f, RowTop = -235f, Margin = 40f;
    private const float LabelHeight = 68f, SwitchHeight = 96f, RowGap = 18f, NoteHeight = 58f, ControlHeight = 90f;
    private const float ControlWidth = 240f, LabelWidth = PanelWidth - 2f * Margin - ControlWidth - 30f;
    private static readonly Color Muted = new(0.35f, 0.34f, 0.45f);

    /// <summary>The gear that opens the panel, top left of the start screen.</summary>
    public static Button BuildGear(World world, Transform parent)
    {
        var rt = UiFactory.Rect(world, OpenButtonName, parent, UiFactory.TopLeft, new Vector2(100f, -90f), new Vector2(120f, 120f));
        var back = UiFactory.Image(rt, world.Sprites.Get("count_badge"), Color.White, raycastTarget: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        UiFactory.Image(UiFactory.Stretch(world, "Gear", rt.Transform, 14f), world.Sprites.Get("gear"), Color.White);
        button.OnClick.AddListener(() => world.Services.Get<UISettings>()?.Open());
        return button;
    }

    /// <summary>The panel on a canvas of its own; larger text applies to it and to the screens under <paramref name="screens"/>.</summary>
    public static UISettings Build(World world, Transform screens)
    {
        var sprites = world.Sprites;
        var canvasRt = RectTransform.Create(world, "SettingsCanvas");
        canvasRt.GameObject.AddComponent<Canvas>().SortingOrder = CanvasSortingOrder;
        var root = canvasRt.Transform;
        var elementRt = UiFactory.Stretch(world, "Settings", root);
        var screenRt = UiFactory.Stretch(world, "View", elementRt.Transform);
        UiFactory.Image(UiFactory.Stretch(world, "Dim", screenRt.Transform), null, new Color(0.05f, 0.04f, 0.12f, 0.7f), raycastTarget: true);
        var panel = UiFactory.Rect(world, "Panel", screenRt.Transform, UiFactory.Center, Vector2.Zero, new Vector2(PanelWidth, PanelHeight));
        UiFactory.Image(panel, sprites.Get("panel"), Color.White);
        UiFactory.Text(UiFactory.Rect(world, "Headline", panel.Transform, UiFactory.Top, new Vector2(0f, -115f), new Vector2(880f, 130f)),
            TextKeys.SettingsHeadline, 92f, GameUi.Ink, bold: true).MinFontSize = 64f;

        var settings = elementRt.GameObject.AddComponent<UISettings>();
        settings._view = screenRt.GameObject;
        PlayerSettings? S() => GameManager.Instance?.Settings;
        float y = RowTop;

        float languageY = y;
        Label(world, panel, ref y, "Language", TextKeys.SettingsLanguage, null);
        var language = UiFactory.Button(world, LanguageButtonName, panel.Transform, UiFactory.TopLeft, new Vector2(ControlX, languageY),
            new Vector2(ControlWidth, SwitchHeight), sprites.Get("button"), Color.Lerp(GameUi.Ink, Color.White, 0.25f), "", 46f, settings.NextLanguage);
        // Each language by its own name, so a player who cannot read the one shown still finds theirs.
        language.Transform.Find("Label")?.GameObject.GetComponent<Text>()?.Say(t => t.Languages.FirstOrDefault(l => l.Code == t.Language)?.Name ?? t.Language);

        Volume(world, panel, settings, ref y, "Music", TextKeys.SettingsMusic, () => S()?.MusicVolume ?? PlayerSettings.DefaultMusicVolume, v => { if (S() is { } s) s.MusicVolume = v; });
        Volume(world, panel, settings, ref y, "Sound effects", TextKeys.SettingsSfx, () => S()?.SfxVolume ?? PlayerSettings.DefaultSfxVolume, v => { if (S() is { } s) s.SfxVolume = v; });

        // The haptics switch is the game's own button: it keeps "HapticEnabled" and pulses when switched on.
        var haptic = Switch(world, panel, ref y, "Haptic clicks", TextKeys.SettingsHaptics, null, HapticButtonName, out var hapticButton, out var hapticOn);
        var hapticElement = haptic.AddComponent<UIButtonHaptic>();
        hapticElement._hapticOnImage = hapticOn;
        hapticButton.OnClick.AddListener(hapticElement.OnClickBtn);
        // The button keeps its own image up to date when pressed; this keeps it so when the value changes elsewhere.
        var hapticShows = haptic.AddComponent<UISettingToggle>();
        hapticShows.Read = () => GameManager.Instance?.HapticEnabled ?? true;
        hapticShows._on = hapticOn;
        settings._toggles.Add(hapticShows);

        Toggle(world, panel, settings, ref y, "Fullscreen", TextKeys.SettingsFullscreen, null, "SettingFullscreen",
            () => world.Screen.Fullscreen, v => world.Screen.Fullscreen = v);
        Toggle(world, panel, settings, ref y, "Colour-blind cards", TextKeys.SettingsColourBlind, TextKeys.SettingsColourBlindNote, "SettingColourBlind",
            () => S()?.ColourBlindPalette == true, v => { if (S() is { } s) s.ColourBlindPalette = v; });
        Toggle(world, panel, settings, ref y, "Larger text", TextKeys.SettingsLargeText, null, "SettingLargeText",
            () => S()?.LargeText == true, v => { if (S() is { } s) s.LargeText = v; settings.ApplyTextSize(v); });
        Toggle(world, panel, settings, ref y, "Reduced motion", TextKeys.SettingsReducedMotion, TextKeys.SettingsReducedMotionNote, "SettingReducedMotion",
            () => S()?.ReducedMotion == true, v => { if (S() is { } s) s.ReducedMotion = v; });
        Toggle(world, panel, settings, ref y, "Antialiasing", TextKeys.SettingsAntialiasing, TextKeys.SettingsAntialiasingNote, "SettingAntialiasing",
            () => S()?.Antialiasing == true, v => { if (S() is { } s) s.Antialiasing = v; });

        float resetY = y;
        Label(world, panel, ref y, "Reset progress", TextKeys.SettingsReset, TextKeys.SettingsResetNote);
        UiFactory.Button(world, ResetButtonName, panel.Transform, UiFactory.TopLeft, new Vector2(ControlX, resetY), new Vector2(ControlWidth, SwitchHeight),
            sprites.Get("button"), GameUi.Retry, TextKeys.SettingsResetButton, 46f, settings.AskReset);

        settings._aboutText = UiFactory.Text(UiFactory.Rect(world, "About", panel.Transform, UiFactory.Top, new Vector2(0f, y + 10f), new Vector2(880f, 60f)),
            "Deckdrift", GameUi.BodyTextSize, Muted);
        var done = UiFactory.Button(world, CloseButtonName, panel.Transform, UiFactory.Bottom, new Vector2(0f, 120f), new Vector2(480f, 150f),
            sprites.Get("button"), GameUi.Play, TextKeys.SettingsDone, 70f, settings.Close);
        done.IsDefault = true;
        done.IsCancel = true;

        settings._confirmReset = BuildConfirm(world, screenRt, settings);
        settings._textScalers.Add(screens.GameObject.AddComponent<LargeTextScaler>());
        settings._textScalers.Add(root.GameObject.AddComponent<LargeTextScaler>());
        screenRt.GameObject.SetActive(false);
        return settings;
    }

    /// <summary>The centre of the controls' column, at the row's right.</summary>
    private const float ControlX = PanelWidth - Margin - ControlWidth / 2f;

    /// <summary>A row's label (and its note under it, across the whole row); moves <paramref name="y"/> past the row.</summary>
    private static void Label(World world, RectTransform panel, ref float y, string label, TextKey text, TextKey? note, float labelWidth = LabelWidth)
    {
        UiFactory.Text(UiFactory.Rect(world, label, panel.Transform, UiFactory.TopLeft, new Vector2(Margin + labelWidth / 2f, y), new Vector2(labelWidth, LabelHeight)),
            text, 48f, GameUi.Ink, TextAlignment.MiddleLeft, bold: true).MinFontSize = GameUi.BodyTextSize;
        // The note starts under the switch beside the label, so it may run the whole width of the row.
        float bottom = y - SwitchHeight / 2f;
        if (note != null)
        {
            float width = PanelWidth - 2f * Margin;
            UiFactory.Text(UiFactory.Rect(world, label + " note", panel.Transform, UiFactory.TopLeft, new Vector2(Margin + width / 2f, bottom - NoteHeight / 2f),
                new Vector2(width, NoteHeight)), note, GameUi.BodyTextSize, Muted, TextAlignment.MiddleLeft).MinFontSize = GameUi.BodyTextSize;
            bottom -= NoteHeight;
        }
        y = bottom - RowGap - LabelHeight / 2f;
    }

    /// <summary>An ON/OFF switch at the row's right: the ON plate lies over the OFF plate and shows while the value is on.</summary>
    private static GameObject Switch(World world, RectTransform panel, ref float y, string label, TextKey text, TextKey? note, string name, out Button button, out GameObject on)
    {
        float rowY = y;
        Label(world, panel, ref y, label, text, note);
        var sprites = world.Sprites;
        var rt = UiFactory.Rect(world, name, panel.Transform, UiFactory.TopLeft, new Vector2(ControlX, rowY), new Vector2(ControlWidth, SwitchHeight));
        var hit = UiFactory.Image(rt, null, new Color(1f, 1f, 1f, 0f), raycastTarget: true);
        button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        var off = UiFactory.Stretch(world, "Off", rt.Transform);
        UiFactory.Image(off, sprites.Get("button"), GameUi.Grey);
        UiFactory.Text(UiFactory.Stretch(world, "Label", off.Transform), TextKeys.SettingsOff, 46f, Color.White, bold: true).MinFontSize = 34f;
        var onRt = UiFactory.Stretch(world, "On", rt.Transform);
        UiFactory.Image(onRt, sprites.Get("button"), GameUi.Play);
        UiFactory.Text(UiFactory.Stretch(world, "Label", onRt.Transform), TextKeys.SettingsOn, 46f, Color.White, bold: true).MinFontSize = 34f;
        on = onRt.GameObject;
        return rt.GameObject;
    }

    private static void Toggle(World world, RectTransform panel, UISettings settings, ref float y, string label, TextKey text, TextKey? note, string name,
        Func<bool> read, Action<bool> write)
    {
        var go = Switch(world, panel, ref y, label, text, note, name, out var button, out var on);
        var toggle = go.AddComponent<UISettingToggle>();
        toggle.Read = read;
        toggle.Write = write;
        toggle._on = on;
        toggle._off = go.Transform.Find("Off")?.GameObject;
        button.OnClick.AddListener(toggle.Flip);
        settings._toggles.Add(toggle);
    }

    /// <summary>A volume row: the label with the percentage at its right, then − , the slider and + across the row.</summary>
    private static void Volume(World world, RectTransform panel, UISettings settings, ref float y, string label, TextKey text, Func<int> read, Action<int> write)
    {
        var sprites = world.Sprites;
        const float percentWidth = 200f;
        float labelWidth = PanelWidth - 2f * Margin - percentWidth - 20f;
        UiFactory.Text(UiFactory.Rect(world, label, panel.Transform, UiFactory.TopLeft, new Vector2(Margin + labelWidth / 2f, y), new Vector2(labelWidth, LabelHeight)),
            text, 48f, GameUi.Ink, TextAlignment.MiddleLeft, bold: true).MinFontSize = GameUi.BodyTextSize;
        var percent = UiFactory.Text(UiFactory.Rect(world, label + " %", panel.Transform, UiFactory.TopLeft, new Vector2(PanelWidth - Margin - percentWidth / 2f, y),
            new Vector2(percentWidth, LabelHeight)), "", 44f, Muted, TextAlignment.MiddleRight, bold: true);
        y -= LabelHeight / 2f + 12f + ControlHeight / 2f;

        var go = world.CreateObject(label + " volume");
        go.Transform.SetParent(panel.Transform, worldPositionStays: false);
        var volume = go.AddComponent<UISettingVolume>();
        UiFactory.Button(world, label + " -", panel.Transform, UiFactory.TopLeft, new Vector2(Margin + ControlHeight / 2f, y), new Vector2(ControlHeight, ControlHeight),
            sprites.Get("count_badge"), Color.White, "−", 56f, () => volume.StepBy(-1));
        UiFactory.Button(world, label + " +", panel.Transform, UiFactory.TopLeft, new Vector2(PanelWidth - Margin - ControlHeight / 2f, y), new Vector2(ControlHeight, ControlHeight),
            sprites.Get("count_badge"), Color.White, "+", 56f, () => volume.StepBy(1));
        float barWidth = PanelWidth - 2f * Margin - 2f * ControlHeight - 60f;
        float barY = y;
        y -= ControlHeight / 2f + RowGap + LabelHeight / 2f;

        var barRt = UiFactory.Rect(world, label + " slider", panel.Transform, UiFactory.TopLeft, new Vector2(PanelWidth / 2f, barY), new Vector2(barWidth, 44f));
        UiFactory.Image(barRt, sprites.Get("bar_back"), new Color(GameUi.Ink.R, GameUi.Ink.G, GameUi.Ink.B, 0.18f), raycastTarget: true);
        var slider = UiFactory.Bar(barRt, 5f, GameUi.Play);
        slider.Interactable = true;

        volume.Read = read;
        volume.Write = write;
        volume._slider = slider;
        volume._percent = percent;
        slider.OnValueChanged += v => volume.FromSlider(v);
        settings._volumes.Add(volume);
    }

    private static GameObject BuildConfirm(World world, RectTransform screen, UISettings settings)
    {
        var sprites = world.Sprites;
        var rt = UiFactory.Stretch(world, "ConfirmReset", screen.Transform);
        UiFactory.Image(UiFactory.Stretch(world, "Dim", rt.Transform), null, new Color(0.05f, 0.04f, 0.12f, 0.6f), raycastTarget: true);
        var panel = UiFactory.Rect(world, "Panel", rt.Transform, UiFactory.Center, Vector2.Zero, new Vector2(860f, 640f));
        UiFactory.Image(panel, sprites.Get("panel"), Color.White);
        UiFactory.Text(UiFactory.Rect(world, "Headline", panel.Transform, UiFactory.Top, new Vector2(0f, -110f), new Vector2(800f, 120f)),
            TextKeys.ResetHeadline, 80f, GameUi.Retry, bold: true).MinFontSize = 60f;
        UiFactory.Text(UiFactory.Rect(world, "Line", panel.Transform, UiFactory.Top, new Vector2(0f, -250f), new Vector2(760f, 140f)),
            TextKeys.ResetLine, GameUi.BodyTextSize, GameUi.Ink);
        var keep = UiFactory.Button(world, ResetCancelName, panel.Transform, UiFactory.Bottom, new Vector2(-200f, 120f), new Vector2(340f, 140f),
            sprites.Get("button"), GameUi.Play, TextKeys.ResetKeep, 60f, settings.CancelReset);
        keep.IsDefault = true;
        keep.IsCancel = true;
        UiFactory.Button(world, ResetConfirmName, panel.Transform, UiFactory.Bottom, new Vector2(200f, 120f), new Vector2(340f, 140f),
            sprites.Get("button"), GameUi.Retry, TextKeys.ResetReset, 60f, settings.ConfirmReset);
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }
}
