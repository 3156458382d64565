using Platform;
using Platform.Services;

namespace Desktop;

/// <summary>Haptic pulses on a machine without a motor: a log line each (the window adds a click sound).</summary>
internal sealed class LoggedHaptics : IHapticsService
{
    private readonly Log _log;
    public LoggedHaptics(Log log) => _log = log;
    public Action<HapticKind>? Sound { get; set; }

    public void Play(HapticKind kind, bool vibrationFallback)
    {
        _log.Debug($"haptic pulse: {kind}");
        Sound?.Invoke(kind);
    }
}
