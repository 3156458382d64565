/*
 * Runs the headless game twice with one seed and compares the printed lines, then checks that the
 * stored level equals the number of wins.
 */
using Game.Scripts.Core;
using Game.Tests.Support;
using Platform.Settings;

namespace Game.Tests.Perf;

public class DeterminismTests
{
    /// <summary>
    /// Each call gets its own empty settings store, so no progress carries over between runs. A
    /// stored level of -1 means none was written.
    /// </summary>
    private static (string[] Lines, int Wins, int StoredLevel) Play(ulong seed, int levels)
    {
        var settings = new MemorySettingsStore();
        var run = new HeadlessRun(GameWorld.ShippedContent()) { Seed = seed, Settings = settings };
        var output = new StringWriter();
        var results = run.Play(levels, output);
        return (output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), results.Count(r => r.Won), settings.GetInt("Level", -1));
    }

    [Fact]
    public void TheSameSeedPlaysTheSameLevelsAndStoresOneLevelPerWin()
    {
        const int levels = 6;
        var first = Play(seed: 1, levels);
        var second = Play(seed: 1, levels);

        Assert.Equal(levels + 1, first.Lines.Length); // a line per level and the summary
        Assert.Equal(first.Lines, second.Lines);
        Assert.True(first.Wins > 0, string.Join("\n", first.Lines));
        // The store began empty, so the count of wins is the stored level.
        Assert.Equal(first.Wins, first.StoredLevel);
    }
}
