using Platform;
using Platform.Animation;

namespace Game.Scripts.UI;

/// <summary>
/// The pause panel over a running level: game time stands still (<see cref="GameTime.TimeScale"/> 0) and the
/// panel, whose own animation runs on unscaled time, offers resume, settings and quit to the start screen.
/// Not driven by the UI state machine: it lies over the action phase's screens, which stay as they were.
/// </summary>
public sealed class UIPauseScreen : UIElement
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

/// <summary>"Quit Deckdrift?": asked before the game closes from a keyboard or pad, which can be pressed by mistake.</summary>
public sealed class UIQuitPrompt : UIElement
{
    public Animator? _animator;

    public bool IsOpen => GameObject.ActiveSelf;

    public void Open()
    {
        base.Show();
        _animator?.Play("ShowPanel", 0, 0f);
    }

    public void Close() => base.Hide();

    public void Quit()
    {
        Log.Info("quit from the quit prompt");
        World.Screen.RequestQuit();
    }
}

/// <summary>
/// Esc and a pad's Start on the game scene: during a level they pause (and resume), elsewhere Esc asks
/// before quitting. A window that loses its focus pauses a running level, so the hand does not run on
/// behind another window.
/// </summary>
public sealed class GamePause : Component
{
    public UIPauseScreen? _pauseScreen;
    public UIQuitPrompt? _quitPrompt;

    // The pause panel is built hidden, and a hidden component wakes only when first shown: this publishes it in
    // its world. Both: Awake may come before the builder sets the fields, Start always after.
    protected override void Awake() => Publish();
    protected override void Start() => Publish();

    private void Publish()
    {
        if (_pauseScreen != null) World.Services.Set(_pauseScreen);
    }

    protected override void Update()
    {
        var input = Input;
        bool esc = input.GetKeyDown(Platform.Input.Key.Escape);
        bool start = input.GetKeyDown(Platform.Input.Key.GamepadStart);
        if (World.Services.Get<UISettings>() is { IsOpen: true } settings)
        {
            // Esc and B close the settings panel first, wherever it was opened from.
            if (esc || input.GetKeyDown(Platform.Input.Key.GamepadB)) settings.Close();
            return;
        }
        if (_pauseScreen is { IsPaused: true } pause)
        {
            // Esc on the panel is its cancel button (resume), taken before this runs; Start toggles.
            if (esc || start) pause.Resume();
            return;
        }
        if (_quitPrompt is { IsOpen: true } prompt)
        {
            if (esc) prompt.Close();
            return;
        }
        bool running = UIManager.Instance?.GetCurrentState() == UIState.ActionPhase && GameManager.Instance is { IsInAp: true };
        if (running)
        {
            if (esc || start || input.FocusLost) _pauseScreen?.Pause();
        }
        else if (esc) _quitPrompt?.Open();
    }
}
