/*
 * Checks that a win reaches the settings store as one commit holding both the new level and the
 * new coins. CommitLog takes a snapshot of both values at each commit, so a win saved in two steps
 * would show up as two entries. The theory starts from extreme stored values to test the limits as
 * well.
 */
using Game.Tests.Support;
using Platform.Settings;

namespace Game.Tests.Flow;

/// <summary>What a win leaves in the store, as a copy of the game started after it would read it.</summary>
public class ProgressSavingTests
{
    /// <summary>Keeps what a durable store would have on disk after each commit (outside a batch, or at its end).</summary>
    private sealed class CommitLog : ISettingsStore
    {
        private readonly MemorySettingsStore _values = new();
        /// <summary>
        /// Counts open batches. Writes commit at once at depth 0, and nested batches commit once,
        /// when the outermost one ends.
        /// </summary>
        private int _depth;
        public List<(int Level, int Coins)> Commits { get; } = new();

        public bool HasKey(string key) => _values.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
        public void SetInt(string key, int value) { _values.SetInt(key, value); if (_depth == 0) Commit(); }
        public void DeleteKey(string key) { _values.DeleteKey(key); if (_depth == 0) Commit(); }

        public IDisposable Batch()
        {
            _depth++;
            return new SettingsBatch(() => { if (--_depth == 0) Commit(); });
        }

        private void Commit() => Commits.Add((_values.GetInt("Level"), _values.GetInt("Coins")));
    }

    /// <summary>
    /// Level and coins stop at int.MaxValue instead of overflowing. Stored coins of -500 count as
    /// 0, so the win leaves just the reward.
    /// </summary>
    [Theory]
    [InlineData(0, 40, 1, 40)]
    [InlineData(int.MaxValue, 0, int.MaxValue, 0)]
    [InlineData(3, int.MaxValue, 4, int.MaxValue)]
    [InlineData(3, int.MaxValue - 1, 4, int.MaxValue)]
    [InlineData(2, -500, 3, 0)]
    public void AWinLandsLevelAndCoinsInOneCommitAndSaturatesAtTheTop(int level, int coins, int levelAfter, int coinsBeforeReward)
    {
        var store = new CommitLog();
        store.SetInt("Level", level);
        store.SetInt("Coins", coins);
        var g = new GameWorld();
        // The store is swapped after the world is built, so the game scene is loaded again to
        // start from it.
        g.World.Services.Settings = store;
        g.World.Scenes.LoadImmediately(Game.Scripts.Core.GameScenes.GameSceneName);
        g.Step(2);
        var gm = GameManager.Instance!;
        Assert.Equal(Math.Max(0, coins), gm.Coins);
        int reward = gm.GetCoinsAddByLvl();
        g.Click(Game.Scripts.UI.GameUi.StartButtonName);
        // Clears the commits made by the setup and the start, leaving those of the win.
        store.Commits.Clear();

        gm.CurLevel!.CompleteLevel(0);

        // The sum is done in long, because int.MaxValue plus a reward would overflow an int before
        // Min could cap it.
        long expectedCoins = Math.Min(int.MaxValue, (long)coinsBeforeReward + reward);
        Assert.Equal([(levelAfter, (int)expectedCoins)], store.Commits);
    }
}
