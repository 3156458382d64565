using System.Numerics;
using Game.Scripts.Core;
using Platform;
using Platform.Animation;
using Platform.UI;
using Color = Platform.Color;

namespace Game.Scripts.UI;

/// <summary>
/// The pause panel over a running level: game time stands still (<see cref="GameTime.TimeScale"/> 0) and the
/// panel, whose own animation runs on unscaled time, offers resume, settings and quit to the start screen.
/// Not driven by the UI state machine: it lies over the action phase's screens, which stay as they were.
/// </summary>
internal sealed class UIPauseScreen : UIElement
{
    public Animator? _animator;
    private float _timeScaleBefore = 1f;
    private bool _behindSettings;

    /// <summary>The settings button was pressed; whoever owns the settings panel opens it over this one.</summary>
    public event Action? SettingsRequested;

    public bool IsPaused { get; private set; }

    protected override void Update()
    {
        // Out of sight (and out of reach of the pointer and keys) while the settings panel is open over the pause.
        bool behind = World.Services.Get<UISettings>()?.IsOpen == true;
        if (behind == _behindSettings) return;
        _behindSettings = behind;
        // Its children, not its group: the panel's animation writes the group's alpha.
        foreach (var child in Transform.Children) child.GameObject.SetActive(!behind);
    }

    protected override void OnDestroy()
    {
        World.Services.Clear(this);
        // A scene change while paused must not leave the next scene frozen.
        if (IsPaused) Time.TimeScale = _timeScaleBefore;
    }

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        _timeScaleBefore = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
        base.Show();
        _animator?.Play("ShowPanel", 0, 0f);
        Log.Info("paused");
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Time.TimeScale = _timeScaleBefore;
        base.Hide();
        Log.Info("resumed");
    }

    public void OnSettingsClick()
    {
        GameManager.Instance?.PlayHaptic(Platform.Services.HapticKind.LightImpact);
        SettingsRequested?.Invoke();
    }

    /// <summary>Leaves the level unfinished and sets it up again from the start screen; the level is neither won nor lost.</summary>
    public void QuitToStart()
    {
        Resume();
        GameManager.Instance?.PlayHaptic(Platform.Services.HapticKind.MediumImpact);
        GameManager.Instance?.Init();
    }
}

/// <summary>
/// The panels that lie over the game's screens, on a canvas of their own above them: the pause panel, the
/// question before quitting, and the focus ring that keys and pads move between buttons.
/// </summary>
internal static class PauseUi
{
    public const string ResumeButtonName = "ResumeButton";
    public const string SettingsButtonName = "PauseSettingsButton";
    public const string QuitToStartButtonName = "QuitToStartButton";
    public const string QuitButtonName = "QuitButton";
    public const string StayButtonName = "StayButton";
    /// <summary>Above the game's screens (10); a settings panel opened from the pause panel should sort above this.</summary>
    public const int CanvasSortingOrder = 50;

    private static readonly Vector2 PausePanelSize = new(860f, 900f);
    private static readonly Vector2 QuitPanelSize = new(860f, 700f);
    private static readonly Vector2 PanelButtonSize = new(600f, 150f);

    public static GamePause Build(World world, GameObject owner)
    {
        var canvasRt = RectTransform.Create(world, "OverlayCanvas");
        var canvas = canvasRt.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = CanvasSortingOrder;
        var root = canvasRt.Transform;

        var pauseRt = Panel(world, root, "PauseScreen", PausePanelSize, TextKeys.PauseHeadline, TextKeys.PauseLine, out var pausePanel, out var pauseAnimator);
        var pause = pauseRt.GameObject.AddComponent<UIPauseScreen>();
        pause._animator = pauseAnimator;
        // The settings panel lives on the game's canvas, under this one: the pause panel steps aside while it is open.
        pause.SettingsRequested += () => world.Services.Get<UISettings>()?.Open();
        var resume = PanelButton(world, pausePanel, ResumeButtonName, 0, TextKeys.PauseResume, GameUi.Play, pause.Resume);
        resume.IsDefault = true;
        resume.IsCancel = true;
        UIKeyHint.Add(world, resume);
        pauseRt.GameObject.SetActive(false);
        PanelButton(world, pausePanel, SettingsButtonName, 1, TextKeys.PauseSettings, Color.Lerp(GameUi.Ink, Color.White, 0.25f), pause.OnSettingsClick);
        PanelButton(world, pausePanel, QuitToStartButtonName, 2, TextKeys.PauseQuitLevel, GameUi.Retry, pause.QuitToStart);

        var quitRt = Panel(world, root, "QuitPrompt", QuitPanelSize, TextKeys.QuitHeadline, TextKeys.QuitLine, out var quitPanel, out var quitAnimator);
        var prompt = quitRt.GameObject.AddComponent<UIQuitPrompt>();
        prompt._animator = quitAnimator;
        var quit = PanelButton(world, quitPanel, QuitButtonName, 0, TextKeys.QuitQuit, GameUi.Retry, prompt.Quit);
        quit.IsDefault = true;
        UIKeyHint.Add(world, quit);
        var stay = PanelButton(world, quitPanel, StayButtonName, 1, TextKeys.QuitStay, GameUi.Play, prompt.Close);
        stay.IsCancel = true;
        UIKeyHint.Add(world, stay);
        quitRt.GameObject.SetActive(false);

        canvasRt.GameObject.AddComponent<UIFocusRing>();

        var controller = owner.AddComponent<GamePause>();
        controller._pauseScreen = pause;
        controller._quitPrompt = prompt;
        return controller;
    }

    private static RectTransform Panel(World world, Transform root, string name, Vector2 size, TextKey headline, TextKey line,
        out RectTransform panel, out Animator animator)
    {
        var screenRt = UiFactory.Stretch(world, name, root);
        screenRt.GameObject.AddComponent<CanvasGroup>();
        // The backdrop takes the pointer, so nothing behind the panel can be pressed or reached by keys.
        UiFactory.Image(UiFactory.Stretch(world, "Dim", screenRt.Transform), null, new Color(0.05f, 0.04f, 0.12f, 0.62f), raycastTarget: true);
        panel = UiFactory.Rect(world, "Panel", screenRt.Transform, UiFactory.Center, Vector2.Zero, size);
        UiFactory.Image(panel, world.Sprites.Get("panel"), Color.White);
        UiFactory.Text(UiFactory.Rect(world, "Headline", panel.Transform, UiFactory.Top, new Vector2(0f, -125f), new Vector2(800f, 140f)),
            headline, 100f, GameUi.Ink, bold: true).MinFontSize = 72f;
        UiFactory.Text(UiFactory.Rect(world, "Line", panel.Transform, UiFactory.Top, new Vector2(0f, -225f), new Vector2(780f, 70f)),
            line, 44f, new Color(GameUi.Ink.R, GameUi.Ink.G, GameUi.Ink.B, 0.8f)).MinFontSize = 36f;

        animator = screenRt.GameObject.AddComponent<Animator>();
        // Game time stands still behind these panels; their own animation does not.
        animator.UnscaledTime = true;
        var controller = new AnimatorController(name);
        controller.AddState("ShowPanel", new AnimationClip("ShowPanel", 0.3f)
            .Scale("Panel", (0f, new Vector3(0.8f, 0.8f, 1f)), (0.2f, new Vector3(1.04f, 1.04f, 1f)), (0.3f, Vector3.One))
            .Alpha("", (0f, 0f), (0.15f, 1f)));
        animator.Controller = controller;
        return screenRt;
    }

    private static Button PanelButton(World world, RectTransform panel, string name, int row, TextKey label, Color color, Action onClick) =>
        UiFactory.Button(world, name, panel.Transform, UiFactory.Top, new Vector2(0f, -380f - row * 185f), PanelButtonSize,
            world.Sprites.Get("button"), color, label, 64f, onClick);
}
