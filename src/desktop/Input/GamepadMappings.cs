using Platform;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The player's own gamepad mappings: <c>gamecontrollerdb.txt</c> in the settings folder, in the SDL
/// game-controller-db format raylib reads, added to the mappings GLFW knows, so a pad it does not know steers too.
/// </summary>
internal static class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";
    /// <summary>The community database is about 0.7 MB; anything far larger is not a mappings file.</summary>
    public const long MaxBytes = 4 << 20;

    /// <summary>The file's mapping lines, or null (and why) when there is no usable file.</summary>
    public static string? Read(string settingsDir, out string? problem)
    {
        problem = null;
        string path = Path.Combine(settingsDir, FileName);
        string text;
        try
        {
            // A regular file within the bound only: a pipe would wait for a writer, a device would never end.
            text = Platform.Files.BoundedFile.ReadAllText(path, MaxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Platform.Files.RefusedFileException e)
        {
            problem = $"{path} is refused: {e.Reason}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot read {path}: {e.Message}";
            return null;
        }
        // Comments and blank lines are dropped: GLFW reports each line it cannot parse as an error.
        var lines = text.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        if (lines.Count == 0)
        {
            problem = $"{path} has no mapping lines";
            return null;
        }
        return string.Join('\n', lines);
    }

    /// <summary>Hands the player's file to raylib; call once the window is open (GLFW is running then).</summary>
    public static void Load(string settingsDir, Log log)
    {
        string? mappings = Read(settingsDir, out string? problem);
        if (problem != null) log.Warning($"gamepad mappings: {problem}; using the built-in ones");
        if (mappings == null) return;
        int lines = mappings.Count(c => c == '\n') + 1;
        bool taken = Raylib.SetGamepadMappings(mappings) > 0;
        if (taken) log.Info($"gamepad mappings: {lines} lines from {Path.Combine(settingsDir, FileName)}");
        else log.Warning($"gamepad mappings: {Path.Combine(settingsDir, FileName)} was refused (its lines are not in the SDL game-controller-db format); using the built-in ones");
    }
}
