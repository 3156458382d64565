/*
 * Feeds SeasonRules made-up level measurements, so no trial is played. Good builds a season that
 * passes for person and clumsy, AllWon one for the expert, and Measured puts the three under their
 * profile names. The fault theory spoils one season in one way through Broken and expects exactly
 * the named rule to fail. The margins in Good are narrow, so changing its numbers can make a fault
 * break a second rule.
 */
using Game.Scripts.Core;
using Game.Scripts.Tools;

namespace Game.Tests.Tools;

public class SeasonRulesTests
{
    private const int PerCycle = 4, MainCycles = 7;

    /// <summary>
    /// A season that meets every rule by a small margin: four tutorials won always, then seven main cycles whose
    /// means fall by exactly 5 points, from 97.5 % to 67.5 %, each opening 3 points above where it closes.
    /// </summary>
    private static List<LevelBalance> Good()
    {
        var levels = new List<LevelBalance>();
        for (int i = 0; i < PerCycle; i++) levels.Add(Level(i, LevelType.Tutorial, 1.0));
        for (int k = 0; k < MainCycles; k++)
        {
            // Main cycle 0 has mean 0.975 and cycle 6 has 0.975 - 0.30 = 0.675. The spread adds up
            // to zero, so it leaves the mean alone; the hardest level lands at 0.66, still above
            // the 60 % floor.
            double mean = 0.975 - 0.05 * k;
            double[] spread = [0.015, 0.005, -0.005, -0.015];
            for (int j = 0; j < PerCycle; j++) levels.Add(Level(PerCycle * (k + 1) + j, LevelType.Main, mean + spread[j]));
        }
        return levels;
    }

    /// <summary>
    /// Losses follow from the rate over 200 trials: 0.66 gives 68. A level won every time has no
    /// loss to measure, so its median time after a loss is null.
    /// </summary>
    private static LevelBalance Level(int index, LevelType type, double winRate, double afterLost = 3) =>
        new(index, $"L{index + 1}", type, index / PerCycle, 200, winRate, 30, 35, 10, 1, null, (int)Math.Round((1 - winRate) * 200), winRate < 1 ? afterLost : null);

    /// <summary>Main level j (from 0) of main cycle k (from 0).</summary>
    private static int MainLevel(int k, int j) => PerCycle * (k + 1) + j;

    /// <summary>
    /// Works on a copy and changes the win rate alone; the loss count and the median after a loss
    /// keep the values they had. Indexes count from 0 over the whole season, tutorials included.
    /// </summary>
    private static List<LevelBalance> With(List<LevelBalance> levels, params (int Index, double Rate)[] changes)
    {
        var copy = levels.ToList();
        foreach (var (i, rate) in changes) copy[i] = copy[i] with { WinRate = rate };
        return copy;
    }

    /// <summary>
    /// The fault's text, the profile whose season is spoiled, and the rules expected to fail. The
    /// text is also the key of the switch in Broken, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string, string, string[]> Faults => new()
    {
        { "a tutorial at 97 %", "person", ["person tutorials win >= 98 %"] },
        { "a first-cycle level at 94 %", "person", ["person first main cycle: every level >= 95 %"] },
        { "cycle 4 two points harder", "person", ["person each cycle's mean falls by at most 5 points from the last"] },
        { "cycle 3 in reverse", "person", ["person each cycle opens easier than it closes (first level >= last)"] },
        { "the last cycle ten points easier", "person", ["person last cycle's mean 60 % to 75 %"] },
        { "a last-cycle level at 59 %, the cycle's mean kept", "person", ["person no level below 60 %"] },
        { "a loss ridden on for 6 s", "person", ["person median seconds ridden after a loss <= 5 on every main level"] },
        { "a level at 44 %", "clumsy", ["clumsy no level below 45 %"] },
        { "a level at 95 %", "expert", ["expert wins every level (100 %)"] },
    };

    /// <summary>
    /// Each change is sized to spare the neighbouring rules. Cycle 4 drops from 0.825 to 0.805,
    /// which is 7 points below the cycle before, while the next cycle then falls by only 3. In the
    /// 59 % fault the first level rises from 0.69 to 0.76 as the last falls from 0.66 to 0.59, so
    /// the mean stays at 0.675.
    /// </summary>
    private static List<LevelBalance> Broken(string fault, List<LevelBalance> g) => fault switch
    {
        "a tutorial at 97 %" => With(g, (1, 0.97)),
        "a first-cycle level at 94 %" => With(g, (MainLevel(0, 1), 0.94)),
        "cycle 4 two points harder" => With(g, Enumerable.Range(0, PerCycle).Select(j => (MainLevel(3, j), g[MainLevel(3, j)].WinRate - 0.02)).ToArray()),
        "cycle 3 in reverse" => With(g, Enumerable.Range(0, PerCycle).Select(j => (MainLevel(2, j), g[MainLevel(2, PerCycle - 1 - j)].WinRate)).ToArray()),
        "the last cycle ten points easier" => With(g, Enumerable.Range(0, PerCycle).Select(j => (MainLevel(MainCycles - 1, j), g[MainLevel(MainCycles - 1, j)].WinRate + 0.1)).ToArray()),
        "a last-cycle level at 59 %, the cycle's mean kept" => With(g, (MainLevel(MainCycles - 1, 0), 0.76), (MainLevel(MainCycles - 1, 3), 0.59)),
        "a loss ridden on for 6 s" => g.Select((l, i) => i == MainLevel(2, 2) ? l with { MedianSecondsAfterLost = 6 } : l).ToList(),
        "a level at 44 %" => With(g, (MainLevel(4, 3), 0.44)),
        "a level at 95 %" => With(g, (MainLevel(4, 3), 0.95)),
        _ => throw new ArgumentException(fault),
    };

    private static Dictionary<string, IReadOnlyList<LevelBalance>> Measured(List<LevelBalance> person, List<LevelBalance> clumsy, List<LevelBalance> expert) =>
        new() { ["person"] = person, ["clumsy"] = clumsy, ["expert"] = expert };

    private static List<LevelBalance> AllWon() => Good().Select(l => l with { WinRate = 1.0, MedianSecondsAfterLost = null }).ToList();

    /// <summary>
    /// Passed is null for a rule whose profile was not run; comparing with false leaves those out.
    /// </summary>
    private static string[] Failing(IEnumerable<RuleCheck> checks) => checks.Where(c => c.Passed == false).Select(c => $"{c.Profile} {c.Rule}").ToArray();

    [Fact]
    public void A_season_within_every_band_passes_every_rule()
    {
        var checks = SeasonRules.Check(Measured(Good(), Good(), AllWon()));
        Assert.All(checks, c => Assert.True(c.Passed, $"{c.Profile} {c.Rule}: {c.Detail}"));
        // The count catches a rule that silently goes unchecked, which the loop above could not
        // notice.
        Assert.Equal(10, checks.Select(c => $"{c.Profile} {c.Rule}").Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_fails_its_own_rule_and_no_other(string fault, string profile, string[] failing)
    {
        var broken = Broken(fault, profile == "expert" ? AllWon() : Good());
        // Only the named profile gets the spoiled season, so a failure under another profile's
        // name would show as an extra entry.
        var measured = Measured(profile == "person" ? broken : Good(), profile == "clumsy" ? broken : Good(), profile == "expert" ? broken : AllWon());
        Assert.Equal(failing, Failing(SeasonRules.Check(measured)));
    }

    [Fact]
    public void Rules_about_a_profile_not_run_say_so_and_judge_nothing()
    {
        var checks = SeasonRules.Check(new Dictionary<string, IReadOnlyList<LevelBalance>> { ["clumsy"] = Good() });
        var notRun = checks.Where(c => c.Passed == null).ToList();
        Assert.Equal(["expert", "person"], notRun.Select(c => c.Profile).Distinct().Order());
        Assert.All(notRun, c => Assert.StartsWith($"not run: add {c.Profile} to --bot", c.Detail));
        Assert.All(checks.Where(c => c.Profile == "clumsy"), c => Assert.True(c.Passed));
    }

    [Fact]
    public void The_chart_bands_follow_the_rules_of_the_profile()
    {
        var good = Good();
        var person = SeasonRules.Bands("person", good);
        // Bands number levels from 1: tutorials are 1 to 4, the first main cycle 5 to 8 and the
        // last 29 to 32. A band whose two rates are equal is a line, as the floors are.
        Assert.Contains(new TargetBand(1, 4, 0.98, 1.0, ">= 98 %"), person);
        Assert.Contains(new TargetBand(5, 8, 0.95, 1.0, ">= 95 %"), person);
        Assert.Contains(new TargetBand(29, 32, 0.60, 0.75, "mean 60 %–75 %"), person);
        Assert.Contains(new TargetBand(5, 32, 0.60, 0.60, "floor 60 %"), person);
        Assert.Contains(new TargetBand(5, 32, 0.45, 0.45, "floor 45 %"), SeasonRules.Bands("clumsy", good));
        Assert.Equal([new TargetBand(1, 32, 1.0, 1.0, "expert: 100 %")], SeasonRules.Bands("expert", good));
    }
}
