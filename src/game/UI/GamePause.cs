using Platform;

namespace Game.Scripts.UI;

/// <summary>
/// Esc and a pad's Start on the game scene: during a level they pause (and resume), elsewhere Esc asks
/// before quitting. A window that loses its focus pauses a running level, so the hand does not run on
/// behind another window.
/// </summary>
internal sealed class GamePause : Component
{
    internal UIPauseScreen? _pauseScreen;
    internal UIQuitPrompt? _quitPrompt;

    // Both: Awake may come before the builder sets the fields, Start always after.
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
