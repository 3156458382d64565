using Platform;

namespace Game.Scripts.Gameplay.Tutorial;

/// <summary>A named tutorial step: what playing and stopping it shows is bound in the scene.</summary>
public sealed class PlayableTutorialStep : Component
{
    public SceneEvent? _onPlay;
    public SceneEvent? _onStop;

    public void Play() => _onPlay?.Invoke();
    public void Stop() => _onStop?.Invoke();
}

public struct TutorialNameToStep
{
    public string Name;
    public PlayableTutorialStep TutorialStep;

    public TutorialNameToStep(string name, PlayableTutorialStep step)
    {
        Name = name;
        TutorialStep = step;
    }
}

/// <summary>Maps names to tutorial steps; plays the default step when enabled.</summary>
public sealed class TutorialManager : Component
{
    public List<TutorialNameToStep> _tutorialSteps = new();
    public string? _defaultStep;
    private PlayableTutorialStep? _currentStep;

    internal PlayableTutorialStep? CurrentStep => _currentStep;

    protected override void OnEnable()
    {
        if (!string.IsNullOrEmpty(_defaultStep)) PlayTutorialStep(_defaultStep);
    }

    /// <summary>
    /// The step stays remembered, so playing one after re-enabling stops it once more first.
    /// </summary>
    protected override void OnDisable()
    {
        _currentStep?.Stop();
    }

    /// <summary>
    /// The running step stops before the lookup, so an unlisted name leaves no step current.
    /// </summary>
    public void PlayTutorialStep(string step)
    {
        StopCurrentStep();
        var found = Find(step);
        if (found == null) return;
        _currentStep = found;
        found.Play();
    }

    public void StopCurrentStep()
    {
        if (_currentStep == null) return;
        _currentStep.Stop();
        _currentStep = null;
    }

    /// <summary>
    /// Stops the named step whether or not it is current and leaves _currentStep alone, so _onStop
    /// can run more than once per play.
    /// </summary>
    public void StopTutorialStep(string step) => Find(step)?.Stop();

    /// <summary>
    /// Names match by exact case, and the first of any duplicates wins.
    /// </summary>
    private PlayableTutorialStep? Find(string name)
    {
        foreach (var entry in _tutorialSteps)
            if (string.Equals(entry.Name, name, StringComparison.Ordinal)) return entry.TutorialStep;
        Log.Error($"Tutorial step '{name}' is not listed on '{GameObject.Name}'.");
        return null;
    }
}

/// <summary>
/// Words over the track for the rows that carry a hint: each shows while the hand closes in on its row and a
/// little after, so a lesson is said as its cards come into view, not on a screen before the level.
/// </summary>
internal sealed class TrackHints : Component
{
    /// <summary>How far before its row a hint comes up (about two and a half seconds at the default speed).</summary>
    public const float LeadUnits = 10f;
    /// <summary>How far past its row it stays, so it does not vanish as the hand meets the cards.</summary>
    public const float LingerUnits = 2f;

    internal readonly List<(float Z, string Text)> _hints = new();
    public Transform? _hand;
    internal GameObject? _panel;
    internal Platform.UI.Text? _label;
    private string? _shown;

    /// <summary>The hint on screen now, or null.</summary>
    public string? Shown => _shown;

    protected override void Start() => Show(null);

    protected override void Update()
    {
        string? text = null;
        if (GameManager.Instance is { IsInAp: true } && _hand is { GameObject.IsAlive: true })
        {
            float z = _hand.Position.Z;
            // Of hints whose windows overlap, the later row's wins: it is the one coming up.
            foreach (var (rowZ, hint) in _hints)
                if (z >= rowZ - LeadUnits && z <= rowZ + LingerUnits) text = hint;
        }
        if (text != _shown) Show(text);
    }

    private void Show(string? text)
    {
        _shown = text;
        if (text != null && _label != null) _label.Value = text;
        if (_panel is { IsAlive: true }) _panel.SetActive(text != null);
    }
}
