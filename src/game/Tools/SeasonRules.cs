using System.Globalization;
using Game.Scripts.Core;

namespace Game.Scripts.Tools;

/// <summary>One rule of the season's shape checked on a balance run: passed, failed, or not run (its profile was not measured).</summary>
public sealed record RuleCheck(string Profile, string Rule, bool? Passed, string Detail)
{
    public string Verdict => Passed switch { true => "PASS", false => "FAIL", null => "--" };
}

/// <summary>A win-rate band a profile's levels should stay in, over a run of level numbers (from 1), for the chart.</summary>
public sealed record TargetBand(int FromLevel, int ToLevel, double Low, double High, string Label);

/// <summary>
/// The shape a season should have, as win rates of the bot's profiles: tutorials nearly always won even by a
/// clumsy player, a gentle first cycle of main levels, cycles that get harder slowly and each open easier than
/// they close, no level a person or a clumsy player mostly loses, a last cycle a person wins two times in three,
/// every level winnable by an expert, and lost runs that end soon after they are lost. Cycles are the catalogue's
/// runs of levels-in-cycle levels, tutorials first; the main cycles are those holding main levels (their main
/// levels only).
/// </summary>
public static class SeasonRules
{
    public const double TutorialFloor = 0.98, FirstCycleFloor = 0.95, CycleStep = 0.05, PersonFloor = 0.60, ClumsyFloor = 0.45;
    public const double LastCycleLow = 0.60, LastCycleHigh = 0.75, SecondsAfterLostCeiling = 5.0;

    /// <summary>Every rule, for every profile it is about; a rule whose profile is not among <paramref name="measured"/> says so.</summary>
    public static List<RuleCheck> Check(IReadOnlyDictionary<string, IReadOnlyList<LevelBalance>> measured)
    {
        var checks = new List<RuleCheck>();
        void Add(string profile, string rule, Func<IReadOnlyList<LevelBalance>, (bool, string)> check)
        {
            if (!measured.TryGetValue(profile, out var levels))
                checks.Add(new RuleCheck(profile, rule, null, $"not run: add {profile} to --bot (e.g. --bot person,clumsy,expert)"));
            else
            {
                var (passed, detail) = check(levels);
                checks.Add(new RuleCheck(profile, rule, passed, detail));
            }
        }

        foreach (var p in new[] { BotProfile.Person.Name, BotProfile.Clumsy.Name })
            Add(p, $"tutorials win >= {Pct(TutorialFloor)}", l => Lowest(l.Where(x => x.Type == LevelType.Tutorial), TutorialFloor));
        string person = BotProfile.Person.Name;
        Add(person, $"first main cycle: every level >= {Pct(FirstCycleFloor)}", l => Lowest(MainCycles(l).FirstOrDefault() ?? [], FirstCycleFloor));
        Add(person, $"each cycle's mean falls by at most {CycleStep * 100:0} points from the last", CycleSteps);
        Add(person, "each cycle opens easier than it closes (first level >= last)", OpensEasier);
        Add(person, $"no level below {Pct(PersonFloor)}", l => Lowest(l, PersonFloor));
        Add(BotProfile.Clumsy.Name, $"no level below {Pct(ClumsyFloor)}", l => Lowest(l, ClumsyFloor));
        Add(person, $"last cycle's mean {Pct(LastCycleLow)} to {Pct(LastCycleHigh)}", LastCycle);
        Add(person, $"median seconds ridden after a loss <= {SecondsAfterLostCeiling:0} on every main level", AfterLost);
        Add(BotProfile.Expert.Name, "wins every level (100 %)", l => Lowest(l, 1.0));
        return checks;
    }

    /// <summary>The bands the chart draws for a profile's run (none for a profile the rules say nothing about).</summary>
    public static List<TargetBand> Bands(string profile, IReadOnlyList<LevelBalance> levels)
    {
        var bands = new List<TargetBand>();
        if (levels.Count == 0) return bands;
        int first = levels.Min(l => l.LevelNumber), last = levels.Max(l => l.LevelNumber);
        var tutorials = levels.Where(l => l.Type == LevelType.Tutorial).ToList();
        var cycles = MainCycles(levels);
        if (profile == BotProfile.Expert.Name) { bands.Add(new TargetBand(first, last, 1.0, 1.0, "expert: 100 %")); return bands; }
        if (profile != BotProfile.Person.Name && profile != BotProfile.Clumsy.Name) return bands;
        if (tutorials.Count > 0) bands.Add(new TargetBand(tutorials.Min(l => l.LevelNumber), tutorials.Max(l => l.LevelNumber), TutorialFloor, 1.0, $">= {Pct(TutorialFloor)}"));
        double floor = profile == BotProfile.Person.Name ? PersonFloor : ClumsyFloor;
        var mains = levels.Where(l => l.Type == LevelType.Main).ToList();
        if (profile == BotProfile.Person.Name && cycles.Count > 0)
        {
            var c1 = cycles[0];
            bands.Add(new TargetBand(c1.Min(l => l.LevelNumber), c1.Max(l => l.LevelNumber), FirstCycleFloor, 1.0, $">= {Pct(FirstCycleFloor)}"));
            if (cycles.Count > 1)
            {
                var cl = cycles[^1];
                bands.Add(new TargetBand(cl.Min(l => l.LevelNumber), cl.Max(l => l.LevelNumber), LastCycleLow, LastCycleHigh, $"mean {Pct(LastCycleLow)}–{Pct(LastCycleHigh)}"));
            }
        }
        if (mains.Count > 0) bands.Add(new TargetBand(mains.Min(l => l.LevelNumber), mains.Max(l => l.LevelNumber), floor, floor, $"floor {Pct(floor)}"));
        return bands;
    }

    /// <summary>The main levels, cycle by cycle in catalogue order.</summary>
    public static List<List<LevelBalance>> MainCycles(IEnumerable<LevelBalance> levels) =>
        levels.Where(l => l.Type == LevelType.Main).GroupBy(l => l.Cycle).OrderBy(g => g.Key).Select(g => g.OrderBy(l => l.LevelIndex).ToList()).ToList();

    private static (bool, string) Lowest(IEnumerable<LevelBalance> levels, double floor)
    {
        var list = levels.ToList();
        if (list.Count == 0) return (true, "no such levels");
        var low = list.OrderBy(l => l.WinRate).ThenBy(l => l.LevelIndex).First();
        var below = list.Count(l => l.WinRate < floor - 1e-9);
        return (below == 0, $"lowest {Pct(low.WinRate)} ({Name(low)}){(below > 0 ? $"; {below} below" : "")}");
    }

    private static (bool, string) CycleSteps(IReadOnlyList<LevelBalance> levels)
    {
        var means = MainCycles(levels).Select(c => (Cycle: c[0].Cycle, Mean: c.Average(l => l.WinRate))).ToList();
        if (means.Count < 2) return (true, "fewer than two main cycles");
        var worst = means.Zip(means.Skip(1), (a, b) => (From: a, To: b, Fall: a.Mean - b.Mean)).OrderByDescending(s => s.Fall).First();
        bool ok = means.Zip(means.Skip(1)).All(s => s.First.Mean - s.Second.Mean <= CycleStep + 1e-9);
        return (ok, string.Create(CultureInfo.InvariantCulture,
            $"largest fall {worst.Fall * 100:0.#} points (cycle {worst.From.Cycle + 1} {Pct(worst.From.Mean)} to cycle {worst.To.Cycle + 1} {Pct(worst.To.Mean)})"));
    }

    private static (bool, string) OpensEasier(IReadOnlyList<LevelBalance> levels)
    {
        var bad = MainCycles(levels).Where(c => c.Count > 1 && c[0].WinRate < c[^1].WinRate - 1e-9).ToList();
        if (bad.Count == 0) return (true, "every cycle");
        return (false, "not in " + string.Join(", ", bad.Select(c => string.Create(CultureInfo.InvariantCulture, $"cycle {c[0].Cycle + 1} ({Pct(c[0].WinRate)} < {Pct(c[^1].WinRate)})"))));
    }

    private static (bool, string) LastCycle(IReadOnlyList<LevelBalance> levels)
    {
        var cycles = MainCycles(levels);
        if (cycles.Count == 0) return (true, "no main levels");
        double mean = cycles[^1].Average(l => l.WinRate);
        return (mean >= LastCycleLow - 1e-9 && mean <= LastCycleHigh + 1e-9, string.Create(CultureInfo.InvariantCulture, $"cycle {cycles[^1][0].Cycle + 1}: {Pct(mean)}"));
    }

    private static (bool, string) AfterLost(IReadOnlyList<LevelBalance> levels)
    {
        var lost = levels.Where(l => l.Type == LevelType.Main && l.MedianSecondsAfterLost != null).ToList();
        if (lost.Count == 0) return (true, "no lost runs");
        var worst = lost.OrderByDescending(l => l.MedianSecondsAfterLost).ThenBy(l => l.LevelIndex).First();
        int over = lost.Count(l => l.MedianSecondsAfterLost > SecondsAfterLostCeiling + 1e-9);
        return (over == 0, string.Create(CultureInfo.InvariantCulture, $"longest {worst.MedianSecondsAfterLost:0.0} s ({Name(worst)}){(over > 0 ? $"; {over} over" : "")}"));
    }

    private static string Name(LevelBalance l) => string.Create(CultureInfo.InvariantCulture, $"level {l.LevelNumber} {l.Title}");

    private static string Pct(double rate) => string.Create(CultureInfo.InvariantCulture, $"{rate * 100:0.#} %");
}
