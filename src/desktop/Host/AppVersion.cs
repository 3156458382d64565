using System.Reflection;

namespace Desktop;

/// <summary>The program's version, set in one place for the whole build (the Version property).</summary>
internal static class AppVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        string? v = typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) return "unknown";
        // The build appends "+<commit>" to the informational version; people and archive names want the version alone.
        int plus = v.IndexOf('+');
        return plus < 0 ? v : v[..plus];
    }
}
