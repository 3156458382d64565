using System.Globalization;
using Game.Scripts.Core;

namespace Game.Scripts.Tools;

/// <summary>One measurement of a generated level: the layout seed and difficulty it was laid out at, and the bot's result.</summary>
public sealed record TunerTry(ulong LayoutSeed, double Difficulty, double WinRate, double MeanSeconds);

/// <summary>A generated level that met (or came nearest to) its target, with every try on the way.</summary>
public sealed record TunedLevel(LevelFile File, LoadedLevel Level, TunerTry Best, IReadOnlyList<TunerTry> Tries, bool Met);

/// <summary>
/// Lays a level out with <see cref="LevelGenerator"/> and searches its difficulty until the bot's win rate over the seeds
/// is within <see cref="Tolerance"/> of the target, measuring each try with the balance report's own trial, so the rate
/// it reports is the one `--balance` would. The rate falls with the difficulty on the whole but not at every step (a
/// harder level may get a row more, which helps), so the search bisects first, then walks a grid of difficulties
/// out from the nearest try, then tries the next layout seeds.
/// </summary>
public static class LevelTuner
{
    /// <summary>Within this of the target (a fraction) the level is taken.</summary>
    public const double Tolerance = 0.05;
    /// <summary>A try this close ends the search; the rest of the tolerance covers the seeds' noise.</summary>
    public const double CloseEnough = 0.025;
    public const int MaxTries = 30;
    private const int BisectTries = 7, OtherLayouts = 3;
    private const double GridStep = 0.25;

    /// <param name="content">The checked content the level joins (its catalogue, rules and tuning).</param>
    /// <param name="report">Told of each try as it is measured.</param>
    public static TunedLevel Tune(LoadedContent content, string title, ulong layoutSeed, double target, IReadOnlyList<string> ideas, bool introduce,
        BotProfile bot, int seeds, Action<TunerTry>? report = null)
    {
        if (target is < 0 or > 1) throw new ArgumentOutOfRangeException(nameof(target), "a win rate is a fraction from 0 to 1");
        var tries = new List<TunerTry>();
        (LevelFile File, LoadedLevel Level, TunerTry Try)? best = null;
        bool Close() => best != null && Math.Abs(best.Value.Try.WinRate - target) <= CloseEnough;
        bool Done() => Close() || tries.Count >= MaxTries;

        TunerTry Try(ulong seed, double difficulty)
        {
            var file = LevelGenerator.Build(title, seed, difficulty, ideas, introduce);
            var level = Checked(file, content);
            var (rate, mean) = Measure(content, level, bot, seeds);
            var t = new TunerTry(seed, difficulty, rate, mean);
            tries.Add(t);
            report?.Invoke(t);
            if (best == null || Math.Abs(rate - target) < Math.Abs(best.Value.Try.WinRate - target) - 1e-12) best = (file, level, t);
            return t;
        }

        void Bisect(ulong seed, int budget)
        {
            double lo = 0, hi = LevelGenerator.MaxDifficulty, d = 1.0;
            for (int n = 0; n < budget && !Done(); n++)
            {
                var t = Try(seed, d);
                if (t.WinRate > target) lo = d; else hi = d;
                if (hi - lo < 0.02) break;
                d = (lo + hi) / 2;
            }
        }

        Bisect(layoutSeed, BisectTries);
        if (!Close())
        {
            // Out from the nearest try, both ways, on the same layout.
            double centre = best!.Value.Try.Difficulty;
            var grid = Enumerable.Range(0, (int)(LevelGenerator.MaxDifficulty / GridStep) + 1).Select(i => i * GridStep)
                .Where(d => tries.All(t => t.LayoutSeed != layoutSeed || Math.Abs(t.Difficulty - d) > GridStep / 4))
                .OrderBy(d => Math.Abs(d - centre)).Take(8);
            foreach (double d in grid)
            {
                if (Done()) break;
                Try(layoutSeed, d);
            }
        }
        for (ulong other = 1; other <= OtherLayouts && !Done() && Math.Abs(best!.Value.Try.WinRate - target) > Tolerance; other++)
            Bisect(layoutSeed + 1000 * other, BisectTries);

        var (bestFile, bestLevel, bestTry) = best!.Value;
        return new TunedLevel(bestFile, bestLevel, bestTry, tries, Math.Abs(bestTry.WinRate - target) <= Tolerance + 1e-9);
    }

    /// <summary>The level through the same check as the content's files; a problem here is a fault of the generator.</summary>
    public static LoadedLevel Checked(LevelFile file, LoadedContent content)
    {
        var problems = new List<ContentProblem>();
        var level = GameContent.CheckLevel("Levels/Generated", file, content.Catalogue, problems);
        if (level == null || problems.Count > 0)
            throw new InvalidOperationException($"the generated level '{file.Title}' fails the content check: {string.Join("; ", problems)}");
        return level;
    }

    /// <summary>The bot's win rate and mean time on the level alone, over seeds 1 to <paramref name="seeds"/>.</summary>
    public static (double WinRate, double MeanSeconds) Measure(LoadedContent content, LoadedLevel level, BotProfile bot, int seeds)
    {
        var alone = Editing.EditedContent.Alone(content, level);
        int won = 0;
        double seconds = 0;
        for (ulong seed = 1; seed <= (ulong)seeds; seed++)
        {
            var trial = BalanceTrial.Play(alone, 0, seed, bot);
            if (trial.Won) won++;
            seconds += trial.Seconds;
        }
        return (won / (double)seeds, seconds / seeds);
    }

    public static string Describe(TunerTry t) =>
        string.Create(CultureInfo.InvariantCulture, $"layout {t.LayoutSeed}, difficulty {t.Difficulty:0.000}: win_rate {t.WinRate:0.000}, mean {t.MeanSeconds:0.0} s");
}
