namespace Platform.Services;

/// <summary>Keeps every analytics call so tests can check what the game reported.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public List<(ProgressionStatus Status, string Name)> Events { get; } = new();
    public int Initialized { get; private set; }

    public void Initialize() => Initialized++;
    public void ProgressionEvent(ProgressionStatus status, string name) => Events.Add((status, name));
}

/// <summary>Keeps every haptic pulse so tests can check when the game buzzed.</summary>
public sealed class RecordingHaptics : IHapticsService
{
    public List<(HapticKind Kind, bool VibrationFallback)> Pulses { get; } = new();

    public void Play(HapticKind kind, bool vibrationFallback) => Pulses.Add((kind, vibrationFallback));
}
