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
    /// <summary>The texts a player reads, in the language in use; empty (every text its key) until content gives tables.</summary>
    public Languages.Localizer Texts { get; set; } = new();

    // What the game keeps per world besides the services above (its scene controllers, its templates, its
    // catalogue), one object per type: two worlds in one process never see each other's.
    private object?[] _slots = [];
    private static int _slotTypes;

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotTypes) - 1;
    }

    /// <summary>The object of type <typeparamref name="T"/> this world holds; null when none was set.</summary>
    public T? Get<T>() where T : class
    {
        int i = Slot<T>.Index;
        var slots = _slots;
        return i < slots.Length ? (T?)slots[i] : null;
    }

    /// <summary>Holds <paramref name="value"/> as this world's <typeparamref name="T"/> (null forgets it).</summary>
    public void Set<T>(T? value) where T : class
    {
        int i = Slot<T>.Index;
        if (i >= _slots.Length)
        {
            if (value is null) return;
            Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        }
        _slots[i] = value;
    }

    /// <summary>Forgets this world's <typeparamref name="T"/> if it is <paramref name="value"/>, and only then.</summary>
    public void Clear<T>(T value) where T : class
    {
        if (ReferenceEquals(Get<T>(), value)) Set<T>(null);
    }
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
