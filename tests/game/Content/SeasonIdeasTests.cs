using Game.Scripts.Core;
using Game.Scripts.Gameplay.Cards;
using Game.Scripts.Tools;
using Game.Tests.Support;

namespace Game.Tests.Content;

/// <summary>
/// The season as a player meets it: each cycle from the third brings an idea that no earlier level used, first
/// in the cycle's first level and said there on the track; each main level ends a few rows past a clean run's
/// last play; and a person plays each in 20 to 45 s.
/// </summary>
public class SeasonIdeasTests
{
    private static LoadedContent Content()
    {
        return GameWorld.ShippedContent();
    }

    /// <summary>Where a run that plays every row it can empties the hand: the index of the row after its last play, or null.</summary>
    private static int? RowsToEmpty(LoadedLevel level, PlayCardStrategy rule, List<int>? dodged = null)
    {
        int k = 0;
        for (int i = 0; i < level.Rows.Count; i++)
        {
            if (level.Rows[i].Cards.Any(c => rule.CanPlay(level.InitialHand[k], c.Card))) k++;
            else dodged?.Add(i);
            if (k == level.InitialHand.Count) return i + 1;
        }
        return null;
    }

    /// <summary>The ideas a level plays with, by what a player would call them.</summary>
    internal static SortedSet<string> Ideas(LoadedLevel level, PlayCardStrategy rule)
    {
        var ideas = new SortedSet<string>(StringComparer.Ordinal);
        var dodged = new List<int>();
        if (RowsToEmpty(level, rule, dodged) is { } end && dodged.Any(i => i < end)) ideas.Add("dodge rows");
        if (level.InitialHand.Any(c => c.Color == CardColor.Black)) ideas.Add("black top cards");
        if (level.Rows.Any(r => r.Slides.Any(s => s != null))) ideas.Add("sliding rows");
        if (level.SpeedFactor != 1f) ideas.Add("a track of its own speed");
        if (level.Rows.Any(r => r.Reveal != null)) ideas.Add("face-down cards");
        if (level.LaneScale < 1f) ideas.Add("a narrow track");
        if (level.Rows.Any(r => r.Appear != null)) ideas.Add("rows that appear");
        return ideas;
    }

    [Fact]
    public void EachCycleFromTheThird_OpensWithAnIdeaNoEarlierLevelUsed_AndSaysItOnTheTrack()
    {
        var content = Content();
        int perCycle = content.Progression.LevelsInCycle;
        var levels = content.Tutorials.Concat(content.Levels).ToList();
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        var faults = new List<string>();
        for (int start = 0; start < levels.Count; start += perCycle)
        {
            int cycle = start / perCycle + 1;
            var first = levels[start];
            var fresh = Ideas(first, content.PlayRule).Except(seen).ToList();
            if (cycle >= 3 && fresh.Count == 0) faults.Add($"cycle {cycle} ({first.ResourcePath}) brings no new idea");
            if (cycle >= 3 && first.File.Rows!.All(r => r.Hint == null)) faults.Add($"cycle {cycle} ({first.ResourcePath}) says nothing of its idea");
            foreach (var level in levels.Skip(start).Take(perCycle))
            {
                var early = Ideas(level, content.PlayRule).Except(seen).Except(fresh).ToList();
                if (cycle >= 3 && early.Count > 0) faults.Add($"{level.ResourcePath} brings {string.Join(", ", early)} before its cycle's first level");
            }
            foreach (var level in levels.Skip(start).Take(perCycle)) seen.UnionWith(Ideas(level, content.PlayRule));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(seen.Count >= 7, $"the season plays with {seen.Count} ideas: {string.Join(", ", seen)}");
    }

    [Fact]
    public void EveryMainLevelEndsAFewRowsPastACleanRunsLastPlay_WithTheFinishRightAfterItsLastRow()
    {
        var content = Content();
        var faults = new List<string>();
        foreach (var level in content.Levels)
        {
            int? end = RowsToEmpty(level, content.PlayRule);
            int spare = level.Rows.Count - (end ?? level.Rows.Count + 1);
            if (end == null || spare is < 1 or > 5) faults.Add($"{level.ResourcePath}: {spare} rows past a clean run's last play");
            float gap = level.File.FinishZ - level.Rows[^1].Z;
            if (gap > 3f) faults.Add($"{level.ResourcePath}: the finish lies {gap} past the last row");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void APersonPlaysEveryMainLevelIn20To45Seconds()
    {
        var content = Content();
        int tutorials = content.Tutorials.Count;
        var faults = new List<string>();
        for (int i = 0; i < content.Levels.Count; i++)
        {
            var trials = Enumerable.Range(1, 3).Select(s => BalanceTrial.Play(content, tutorials + i, (ulong)s, BotProfile.Person)).ToList();
            double mean = trials.Average(t => t.Seconds);
            if (mean is < 20 or > 45) faults.Add($"{content.Levels[i].ResourcePath}: {mean:F1} s");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
