using Game.Scripts.Core;
using Game.Scripts.Tools;
using Game.Tests.Support;

namespace Game.Tests.Tools;

public class BalanceTrialTests
{
    // Each row spans the track, so the bot cannot slip through and the outcome is forced.
    private static string OneRow(string hand, string cards) => $$"""
        { "title": "Fixture", "type": "Main", "initialHand": [{{hand}}], "finishZ": 14,
          "rows": [ { "z": 6, "cards": [ {"card": {{cards.Split(',')[0]}}, "x": -0.45}, {"card": {{cards.Split(',')[1]}}, "x": 0}, {"card": {{cards.Split(',')[2]}}, "x": 0.45} ] } ] }
        """;

    /// <summary>
    /// Each row holds a label for the failure message, the hand, the three cards, whether the trial
    /// is won, and the loss cause, which is null for a win. In the last case the hand of three
    /// outlasts the only row.
    /// </summary>
    public static TheoryData<string, string, string, bool, LossCause?> Outcomes => new()
    {
        { "won", "\"red 3\"", "\"red 7\",\"red 8\",\"red 9\"", true, null },
        { "a +4 drawn", "\"red 3\", \"red 4\"", "\"black +4\",\"black +4\",\"black +4\"", false, LossCause.Draw },
        { "a copy picked up", "\"red 3\", \"red 4\"", "\"blue 7\",\"green 8\",\"yellow 9\"", false, LossCause.MissedRow },
        { "every row played, cards left", "\"red 3\", \"red 4\", \"red 5\"", "\"red 7\",\"red 8\",\"red 9\"", false, LossCause.RanOut },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_trial_reports_the_outcome_and_the_cause_of_a_loss(string what, string hand, string row, bool won, LossCause? cause)
    {
        var content = GameWorld.WithLevels([], [GameWorld.Level(OneRow(hand, row))]);
        // Two seeds must agree, which shows that the level forces the outcome and not chance.
        foreach (ulong seed in new ulong[] { 1, 2 })
        {
            var trial = BalanceTrial.Play(content, 0, seed);
            Assert.True(won == trial.Won, what);
            Assert.Equal(cause, trial.Cause);
            // A fresh world per trial: playing it again gives the same result.
            Assert.Equal(trial, BalanceTrial.Play(content, 0, seed));
        }
    }

    private static string Spanning(int z, string a, string b, string c) =>
        $$"""{ "z": {{z}}, "cards": [ {"card": "{{a}}", "x": -0.45}, {"card": "{{b}}", "x": 0}, {"card": "{{c}}", "x": 0.45} ] }""";

    private static TrialResult PlayRows(string hand, float finishZ, params string[] rows) => BalanceTrial.Play(GameWorld.WithLevels([], [GameWorld.Level($$"""
        { "title": "Fixture", "type": "Main", "initialHand": [{{hand}}], "finishZ": {{finishZ}}, "rows": [ {{string.Join(",", rows)}} ] }
        """)]), 0, 1);

    [Fact]
    public void A_lost_run_is_lost_from_the_first_moment_the_rows_ahead_cannot_take_every_card()
    {
        // Two cards and one row: no run can win, from the first frame on.
        var hopeless = PlayRows("\"red 3\", \"red 4\"", 30, Spanning(6, "red 7", "red 8", "red 9"));
        Assert.False(hopeless.Won);
        Assert.InRange(hopeless.Seconds - hopeless.SecondsAfterLost!.Value, 0, 2 * HeadlessRun.FrameSeconds);
        Assert.Equal(1, hopeless.LostAtRow);

        // One card, then a copy (blue 7, on top) picked up at the first row: two cards for the one row left, lost there. A
        // finish further away adds its ride to the time after the loss, and nothing before it.
        string copy = Spanning(6, "blue 7", "blue 7", "blue 7"), play = Spanning(14, "blue 1", "blue 2", "blue 4");
        var near = PlayRows("\"red 3\"", 30, copy, play);
        var far = PlayRows("\"red 3\"", 45, copy, play);
        Assert.False(near.Won);
        Assert.InRange(near.SecondsAfterLost!.Value, 0.5, near.Seconds - 1);
        Assert.Equal(far.Seconds - near.Seconds, far.SecondsAfterLost!.Value - near.SecondsAfterLost.Value, 6);
        // Lost at the first row, where the copy was picked up, whatever the finish.
        Assert.Equal((1, 1), (near.LostAtRow, far.LostAtRow));

        // With a row to spare after the copy, the run could still be won, and is (blue 7 played, then red 3): no time after a loss.
        var won = PlayRows("\"red 3\"", 30, copy, play, Spanning(20, "red 5", "red 6", "red 0"));
        Assert.True(won.Won);
        Assert.Null(won.SecondsAfterLost);
        Assert.Null(won.LostAtRow);
    }

    [Fact]
    public void TrialsHandedOnePoolOfSimulationsGiveTheSameLinesInEitherOrderAsEachAlone()
    {
        var content = GameWorld.ShippedContent();
        // Late levels for a clumsy bot: mostly lost, and a lost run's throw of the hand's cards is what simulates bodies.
        (int Level, ulong Seed)[] trials = [(27, 3), (30, 1), (33, 2), (35, 4), (31, 5)];
        string Play((int Level, ulong Seed) t, Platform.Physics.SimulationPool? pool) => BalanceTrial.Play(content, t.Level, t.Seed, BotProfile.Clumsy, pool).ToLine();

        var alone = trials.Select(t => Play(t, null)).ToArray();
        var pool = new Platform.Physics.SimulationPool();
        var forward = trials.Select(t => Play(t, pool)).ToArray();
        var backward = trials.Reverse().Select(t => Play(t, pool)).Reverse().ToArray();

        Assert.Equal(alone, forward);
        Assert.Equal(alone, backward);
        Assert.Equal(1, pool.Count); // one after another, the trials shared one simulation
        Assert.Contains(alone, line => line.Split(' ')[3] == "0");
    }

    [Fact]
    public void A_trial_line_round_trips_and_damaged_lines_are_refused()
    {
        foreach (var t in new[] { new TrialResult(3, 18446744073709551615UL, false, 1.0 / 3.0, 4, 2, LossCause.MissedRow, 2.0 / 3.0, 7), new TrialResult(0, 1, true, 20.5, 9, 0, null) })
        {
            Assert.True(TrialResult.TryParse(t.ToLine(), out var back));
            Assert.Equal(t, back);
        }
        // Lines of older workers, without the time ridden after the loss or the row it was lost at, still read.
        Assert.True(TrialResult.TryParse("trial 1 2 0 3.5 4 5 1", out var old));
        Assert.Null(old.SecondsAfterLost);
        Assert.True(TrialResult.TryParse("trial 1 2 0 3.5 4 5 1 2.5", out var older));
        Assert.Equal((2.5, (int?)null), (older.SecondsAfterLost, older.LostAtRow));
        foreach (var bad in new[] { "", "trial 1 2 1 3.5 4 5", "trial 1 2 2 3.5 4 5 -", "trial x 2 1 3.5 4 5 -", "trial 1 2 0 3.5 4 5 9", "level 1 2 0 3.5 4 5 -", "trial 1 2 0 3.5 4 5 1 -2", "trial 1 2 0 3.5 4 5 1 x", "trial 1 2 0 3.5 4 5 1 2 0", "trial 1 2 0 3.5 4 5 1 2 x", "trial 1 2 0 3.5 4 5 1 2 3 4" })
            Assert.False(TrialResult.TryParse(bad, out _), bad);
    }

    [Fact]
    public void A_level_summary_takes_the_times_every_cause_of_a_loss_and_where_runs_were_lost()
    {
        var content = GameWorld.WithLevels([], [GameWorld.Level(OneRow("\"red 3\"", "\"red 7\",\"red 8\",\"red 9\"").Replace("Fixture", "Left, right"))]);
        LossCause?[] causes = [null, null, null, null, null, null, null, LossCause.Draw, LossCause.MissedRow, LossCause.RanOut];
        // Two causes tie once: the one listed first wins, so the report does not depend on the order of the trials.
        // The losses rode on 6, 1 and 2.5 s after they were lost: the median is 2.5.
        double?[] after = [null, null, null, null, null, null, null, 6, 1, 2.5];
        // The one-row level: lost at its row twice, and once behind it (row 2, one past the last); a row out of range counts as behind.
        int?[] rows = [null, null, null, null, null, null, null, 1, 1, 9];
        var trials = Enumerable.Range(1, 10).Select(i => new TrialResult(0, (ulong)i, causes[i - 1] == null, 11 - i, i, 0, causes[i - 1], after[i - 1], rows[i - 1])).Reverse().ToList();
        var level = LevelBalance.From(content, 0, trials);
        Assert.Equal((0.7, 5.5, 9.0, 5.5, LossCause.Draw, 3, 2.5), (level.WinRate, level.MeanSeconds, level.P90Seconds, level.MeanPlays, level.TopLossCause, level.Losses, level.MedianSecondsAfterLost));
        Assert.Equal((5.5, 10.0, (1, 1, 1)), (level.MedianSeconds, level.WorstSeconds, level.LossCauses));
        Assert.Equal([2, 1], level.LostAtRows);
        Assert.Equal((1, 2), level.WorstRow);
        Assert.Equal("1,\"Left, right\",Main,1,10,0.700,5.50,9.00,5.50,0.00,3,+2/+4,2.50,5.50,10.00,1,1,1,1:2 2:1", level.ToCsv());
        Assert.Equal(LevelType.Main, level.Type);
    }
}
