using Platform;
using Platform.Audio;
using Platform.Services;

namespace Game.Scripts.UI;

/// <summary>Shows the elements of the current UI state and hides every other element any state names.</summary>
public sealed class UIManager : Component
{
    /// <summary>The current world's; each world holds its own.</summary>
    public static UIManager? Instance => World.Current?.Services.Get<UIManager>();

    public List<UIStateViewData> _stateViews = new();
    private List<UIElement> _uiElements = new();
    private List<UIElement> _stateDisabledUiElements = new();
    private UIStateViewData _requestedViewData;
    private UIState _currentState = UIState.Start;

    protected override void Awake()
    {
        World.Services.Set(this);
        _uiElements = new List<UIElement>();
        foreach (var view in _stateViews)
            foreach (var element in view.activeElements ?? Array.Empty<UIElement>())
                if (element != null && !_uiElements.Contains(element)) _uiElements.Add(element);
        _currentState = UIState.Start;
    }

    protected override void OnDestroy()
    {
        World.Services.Clear(this);
    }

    public void ChangeState(UIState state)
    {
        int index = _stateViews.FindIndex(v => v.uIState == state);
        if (index < 0)
        {
            // No entry: nothing is shown, everything known is hidden, so a missing screen cannot linger.
            Log.Warning($"UI state {state} has no entry; hiding every element.");
            _requestedViewData = new UIStateViewData(state);
        }
        else _requestedViewData = _stateViews[index];

        _stateDisabledUiElements = new List<UIElement>(_uiElements);
        foreach (var element in _requestedViewData.activeElements ?? Array.Empty<UIElement>())
        {
            if (element == null) continue;
            element.Show();
            _stateDisabledUiElements.Remove(element);
        }
        foreach (var element in _stateDisabledUiElements) element.Hide();
        _currentState = state;
    }

    public UIState GetCurrentState() => _currentState;

    public void OnStartGameClick()
    {
        GameManager.Instance?.PlaySound(SoundCue.ButtonPressed);
        ChangeState(UIState.ActionPhase);
        GameManager.Instance?.OnLevelStarted();
    }

    public void OnTestWinLoseClick(bool isWin) => GameManager.Instance?.OnLevelFinished(isWin);

    /// <summary>The win and lose screens' button: a medium pulse, then the level of the stored number is set up.</summary>
    public void OnEndScreenBtnClick(bool isWin)
    {
        var gm = GameManager.Instance;
        gm?.PlaySound(SoundCue.ButtonPressed);
        gm?.PlayHaptic(HapticKind.MediumImpact);
        gm?.Init();
    }

    /// <summary>
    /// TRY AGAIN: the end-screen handler sets the level up again, then the start handler runs it, once the new
    /// level's objects have set themselves up (they subscribe to the action phase before their first frame).
    /// </summary>
    public void OnRetryBtnClick()
    {
        OnEndScreenBtnClick(false);
        if (_currentState == UIState.Start) StartRoutine(StartWhenSetUp());
    }

    private System.Collections.IEnumerator StartWhenSetUp()
    {
        yield return Wait.NextFrame;
        // Quit or reset meanwhile: whatever the player did since wins.
        if (_currentState == UIState.Start && GameManager.Instance is { IsInAp: false }) OnStartGameClick();
    }

    /// <summary>Editor validation: entry titles follow their states' names.</summary>
    public void OnValidate()
    {
        for (int i = 0; i < _stateViews.Count; i++)
        {
            _requestedViewData = _stateViews[i];
            _requestedViewData.title = _requestedViewData.uIState.ToString();
            _stateViews[i] = _requestedViewData;
        }
    }
}
