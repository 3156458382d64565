using Game.Scripts.Core;
using Game.Scripts.Tools;
using Game.Tests.Support;

namespace Game.Tests.Tools;

public class LevelGeneratorTests
{
    public static TheoryData<string, double> IdeasAndDifficulties()
    {
        var data = new TheoryData<string, double>();
        // Each idea alone, and mixed as later cycles mix them.
        foreach (var idea in LevelGenerator.Ideas.Keys.Prepend("").Concat(["slide,dodge", "dodge,slide,narrow", "black,speed", "reveal,appear,narrow"]))
            foreach (double d in new[] { 0.0, 1.0, 2.2, LevelGenerator.MaxDifficulty })
                data.Add(idea, d);
        return data;
    }

    [Theory]
    [MemberData(nameof(IdeasAndDifficulties))]
    public void Every_idea_at_every_difficulty_makes_levels_the_content_check_accepts_and_the_same_seed_makes_the_same_level(string idea, double difficulty)
    {
        var content = GameWorld.ShippedContent();
        string[] ideas = idea.Length == 0 ? [] : idea.Split(',');
        foreach (ulong seed in new ulong[] { 1, 2, 3 })
        {
            var file = LevelGenerator.Build("Made", seed, difficulty, ideas, introduce: seed == 1);
            var problems = new List<ContentProblem>();
            var level = GameContent.CheckLevel("Levels/Made", file, content.Catalogue, problems);
            Assert.True(problems.Count == 0, string.Join("\n", problems));
            Assert.NotNull(level);
            Assert.Equal(LevelText.Write(file), LevelText.Write(LevelGenerator.Build("Made", seed, difficulty, ideas, introduce: seed == 1)));
            // The idea is said on the track once, only where the level brings it in (dodge rows need a hand to dodge with).
            int hints = file.Rows!.Count(r => r.Hint != null);
            Assert.Equal(seed == 1 && ideas.Length > 0 ? 1 : 0, hints);
            if (ideas.Contains("speed")) Assert.True(file.Speed > 1f);
            if (ideas.Contains("narrow")) Assert.True(file.TrackWidth < 1.2f);
        }
    }

    [Fact]
    public void A_harder_level_has_a_longer_hand_and_more_draw_cards_among_its_decoys()
    {
        var easy = LevelGenerator.Build("Easy", 5, 0.0, []);
        var hard = LevelGenerator.Build("Hard", 5, LevelGenerator.MaxDifficulty, []);
        Assert.True(hard.InitialHand!.Count > easy.InitialHand!.Count);
        static int Draws(LevelFile f) => f.Rows!.Sum(r => r.Cards!.Count(c => c.Card.Contains('+')));
        Assert.True(Draws(hard) > Draws(easy) + 2, $"{Draws(hard)} draw cards in the hard level, {Draws(easy)} in the easy one");
    }

    [Fact]
    public void Unknown_ideas_are_refused_by_name()
    {
        var e = Assert.Throws<ArgumentException>(() => LevelGenerator.Build("X", 1, 1, ["teleport"]));
        Assert.StartsWith("no idea 'teleport' (ideas: dodge, black, slide, speed, reveal, narrow, appear)", e.Message);
    }

    [Fact]
    public void The_tuner_stops_at_the_first_try_that_meets_the_target_and_keeps_the_nearest_otherwise()
    {
        var content = GameWorld.ShippedContent();
        // The expert wins every level: a target of 1 is met by the first try.
        var met = LevelTuner.Tune(content, "Met", 1, 1.0, [], false, BotProfile.Expert, 6);
        Assert.True(met.Met);
        Assert.Single(met.Tries);
        Assert.Equal(1.0, met.Best.WinRate);
        // Nothing a person plays is lost every time: the search ends at its budget with the nearest try, said unmet.
        var unmet = LevelTuner.Tune(content, "Unmet", 1, 0.0, [], false, BotProfile.Person, 4);
        Assert.False(unmet.Met);
        Assert.Equal(unmet.Tries.Min(t => t.WinRate), unmet.Best.WinRate);
        Assert.InRange(unmet.Tries.Count, 2, LevelTuner.MaxTries);
    }
}
