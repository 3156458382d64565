/*
 * Plays and stops tutorial steps by name, with scene events doing the visible work.
 * TutorialManager looks a name up in its list and remembers the step it played last, so that
 * starting another stops that one first. The default step plays each time the manager is enabled.
 */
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
