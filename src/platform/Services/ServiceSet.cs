namespace Platform.Services;

/// <summary>
/// The platform services a game reaches through its world. Each starts as a harmless in-memory default;
/// hosts replace them with the desktop implementations, tests with recording fakes.
/// </summary>
public sealed class ServiceSet
{
    public Settings.ISettingsStore Settings { get; set; } = new Settings.MemorySettingsStore();
    public IAnalyticsService Analytics { get; set; } = new NullAnalytics();
    public IHapticsService Haptics { get; set; } = new NullHaptics();
    public Audio.ISoundService Sound { get; set; } = new Audio.NullSound();
    public ISocialSdk Social { get; set; } = new LocalSocialSdk();
    public Content.ContentStore? Content { get; set; }
}

public enum ProgressionStatus { Start, Complete, Fail }

public interface IAnalyticsService
{
    void Initialize();
    void ProgressionEvent(ProgressionStatus status, string name);
}

public sealed class NullAnalytics : IAnalyticsService
{
    public void Initialize() { }
    public void ProgressionEvent(ProgressionStatus status, string name) { }
}

public enum HapticKind { LightImpact, MediumImpact }

public interface IHapticsService
{
    /// <summary>One pulse of the given kind; <paramref name="vibrationFallback"/> allows a plain vibration where impacts are unsupported.</summary>
    void Play(HapticKind kind, bool vibrationFallback);
}

public sealed class NullHaptics : IHapticsService
{
    public void Play(HapticKind kind, bool vibrationFallback) { }
}

public interface ISocialSdk
{
    void Initialize(Action onInitialized);
    bool IsInitialized { get; }
    void ActivateApp();
}

/// <summary>A local stand-in for a social SDK: initialisation completes on the spot.</summary>
internal sealed class LocalSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }

    public void Initialize(Action onInitialized)
    {
        IsInitialized = true;
        onInitialized?.Invoke();
    }

    public void ActivateApp() => Activations++;
}
