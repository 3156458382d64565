using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// The language the system asks for, as a locale name ("de_DE.UTF-8", "fr-FR"): on Windows the user's display
/// language; elsewhere LC_ALL, then LC_MESSAGES, then LANG, as the C library reads them. Null when none says
/// (or the plain "C"/"POSIX" locale, which names no language).
/// </summary>
internal static partial class SystemLanguage
{
    public static string? Detect(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows()) return WindowsUiLanguage();
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = env(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            return value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal) ? null : value;
        }
        return null;
    }

    private static unsafe string? WindowsUiLanguage()
    {
        try
        {
            ushort langId = GetUserDefaultUILanguage();
            char* name = stackalloc char[85];
            int n = LCIDToLocaleName(langId, name, 85, 0);
            return n > 1 ? new string(name, 0, n - 1) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();

    [LibraryImport("kernel32.dll")]
    private static unsafe partial int LCIDToLocaleName(uint locale, char* name, int nameLength, uint flags);
}
