using Platform;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The player's own gamepad mappings: <c>gamecontrollerdb.txt</c> in the settings folder, in the SDL
/// game-controller-db format raylib reads, added to the mappings GLFW knows, so a pad it does not know steers too.
/// </summary>
public static class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";
    /// <summary>The community database is about 0.7 MB; anything far larger is not a mappings file.</summary>
    public const long MaxBytes = 4 << 20;

    /// <summary>The file's mapping lines, or null (and why) when there is no usable file.</summary>
    public static string? Read(string settingsDir, out string? problem)
    {
        problem = null;
        string path = Path.Combine(settingsDir, FileName);
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
            if (!info.Exists) return null;
            // A pipe or a device reports no size (and opening a pipe would wait for a writer): refused unopened.
            if (info.Length == 0) { problem = $"{path} is empty or not a regular file"; return null; }
            if (info.Length > MaxBytes) { problem = $"{path} has {info.Length} bytes, more than the {MaxBytes} a mappings file may have"; return null; }
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1));
            var buffer = new char[info.Length];
            int read = reader.ReadBlock(buffer, 0, buffer.Length);
            // Comments and blank lines are dropped: GLFW reports each line it cannot parse as an error.
            var lines = new string(buffer, 0, read).Split('\n')
                .Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
            if (lines.Count == 0) { problem = $"{path} has no mapping lines"; return null; }
            return string.Join('\n', lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot read {path}: {e.Message}";
            return null;
        }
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
