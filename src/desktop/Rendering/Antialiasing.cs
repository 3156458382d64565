using Platform;
using Platform.Settings;

namespace Desktop;

/// <summary>
/// Multisampling of the window's framebuffer, which the frame is drawn straight into. Chosen when the window
/// opens: the command line wins over the "antialiasing" setting (0 off, 4 for 4× multisampling).
/// </summary>
public enum Antialiasing
{
    Off = 0,
    Msaa4x = 4,
}

internal static class AntialiasingSetting
{
    public const string Key = "antialiasing";

    /// <summary>
    /// Off: on software GL, 4× multisampling about doubles the frame, and on a busy machine that is more than
    /// 60 fps allows.
    /// </summary>
    public const Antialiasing Default = Antialiasing.Off;

    public static bool TryParse(int value, out Antialiasing result)
    {
        result = (Antialiasing)value;
        return value is (int)Antialiasing.Off or (int)Antialiasing.Msaa4x;
    }

    public static Antialiasing Read(Options options, ISettingsStore settings, Log log)
    {
        if (options.Antialiasing is { } asked) return asked;
        if (!settings.HasKey(Key)) return Default;
        int stored = settings.GetInt(Key);
        if (TryParse(stored, out var value)) return value;
        log.Warning($"settings: \"{Key}\" is {stored}, not 0 (off) or 4 (4x multisampling); using {(int)Default}");
        return Default;
    }

    public static string Describe(Antialiasing a) => a == Antialiasing.Off ? "off" : "4x multisampling";
}
