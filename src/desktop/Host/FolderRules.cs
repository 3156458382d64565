namespace Desktop;

/// <summary>Whose rules say where a program keeps its files.</summary>
public enum FolderRules
{
    /// <summary>The XDG base directories: Linux and the other Unix systems.</summary>
    Xdg,
    /// <summary>%APPDATA% for settings, %LOCALAPPDATA% for data and cache.</summary>
    Windows,
    /// <summary>~/Library/Application Support for settings and data, ~/Library/Caches for the cache.</summary>
    MacOS,
}
