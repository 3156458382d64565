/*
 * Runs the game as a separate process with "--level 3" against a settings file that already holds
 * level 12, then parses the file again to see that 12 is still there. xUnit creates a new instance
 * for each case, so each run gets its own temporary directory, which Dispose removes.
 */
using System.Text.Json;

namespace Desktop.Tests;

/// <summary>Trying a level from the command line leaves the player's saved progress as it was.</summary>
public sealed class LevelOptionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckdrift-level").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableTheory]
    [InlineData("--headless", "--autoplay", "--levels", "2")]
    [InlineData("--frames", "30")]
    public void TryingAnEarlierLevel_KeepsTheStoredLevel(params string[] run)
    {
        // Only the run without --headless needs a display, so the headless case still runs where
        // DISPLAY is unset.
        bool window = !run.Contains("--headless");
        Skip.If(window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs an X display (run under xvfb-run)");
        string settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, """{ "Level": 12, "Coins": 5 }""");

        var (code, _, stderr) = GameProcess.Run(_dir, null, [.. run, "--level", "3", "--settings-dir", _dir]);

        Assert.True(code == 0, $"exit code {code}; stderr:\n{stderr}");
        using var saved = JsonDocument.Parse(File.ReadAllText(settings));
        Assert.Equal(12, saved.RootElement.GetProperty("Level").GetInt32());
    }
}
