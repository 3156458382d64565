/*
 * Records a seeded headless run of three levels and checks that its replay file brings the same
 * run back, or is refused when damaged. RecordThreeLevels puts a recorder in front of the world's
 * input and returns the printed lines together with a Replay built from the seed, the stored
 * values and the recorded frames. One test saves, loads and plays that replay and compares the
 * lines; the other edits the saved text and expects a ReplayException.
 */
using Game.Scripts.Core;
using Game.Scripts.Tools;
using Game.Tests.Support;
using Platform.Settings;

namespace Game.Tests.Tools;

public class ReplayTests
{
    /// <summary>
    /// The recorder wraps the present input source and then takes its place, so it must be built
    /// before the swap and put in before Play, or frames would be missing.
    /// </summary>
    private static (string Lines, Replay Replay) RecordThreeLevels()
    {
        var content = GameWorld.ShippedContent();
        // Stored progress the replay must bring back: it starts on level 2 with coins in hand.
        var settings = new MemorySettingsStore();
        settings.SetInt("Level", 1);
        settings.SetInt("Coins", 40);
        var run = new HeadlessRun(content) { Seed = 11, Settings = settings };
        var world = run.Create();
        var recorder = new ReplayRecorder(world, world.Input.Source);
        // Taken before the run plays, so the replay holds Level 1 and 40 coins and not the
        // progress the run itself leaves.
        var stored = ReplayRecorder.StoredValues(settings);
        world.Input.Source = recorder;
        var lines = new StringWriter();
        run.Play(3, lines);
        return (lines.ToString(), new Replay
        {
            Seed = run.Seed, ContentId = "sha256:test", LoadingScreenSeconds = run.LoadingScreenSeconds,
            Settings = stored, Frames = recorder.Frames,
        });
    }

    [Fact]
    public void A_recorded_run_of_three_levels_replays_to_the_same_lines()
    {
        var (original, replay) = RecordThreeLevels();
        string file = Path.Combine(Path.GetTempPath(), $"deckdrift-{Guid.NewGuid():N}.replay");
        try
        {
            replay.Save(file);
            var back = Replay.Load(file);
            // The frames are compared before the run, so a loss in the file format shows here and
            // not as a difference in play.
            Assert.Equal(replay.Frames, back.Frames);
            var again = new StringWriter();
            ReplayRun.Play(GameWorld.ShippedContent(), back, again);
            Assert.Equal(original, again.ToString());
            Assert.Equal(3, original.Split('\n').Count(l => l.StartsWith("level ")));
            // The stored Level counts from zero and the line from one: 1 is printed as level 2.
            Assert.StartsWith("level   2 ", original);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// Each case gives a name, an edit of the saved text and a part of the expected message.
    /// Changing the frame's leading 1 to 2 leaves a readable frame that the checksum must catch,
    /// while 12 in place of 10 is refused as not being a frame at all.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Damage => new()
    {
        { "cut short", t => t[..(t.IndexOf("\nend ", StringComparison.Ordinal) + 1)], "the file ends early" },
        { "a frame changed", t => t.Replace("\n1 0.016666668 10 ", "\n2 0.016666668 10 "), "the checksum does not match" },
        { "not a replay", t => "hello\n" + t, "line 1: not a deckdrift replay" },
        { "a broken seed", t => t.Replace("seed 11", "seed eleven"), "line 2: the seed is not a whole number" },
        { "a broken frame", t => t.Replace("\n1 0.016666668 10 ", "\n1 0.016666668 12 "), "not a frame" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_replay_is_refused_naming_file_and_line(string what, Func<string, string> damage, string expected)
    {
        var (_, replay) = RecordThreeLevels();
        string file = Path.Combine(Path.GetTempPath(), $"deckdrift-{Guid.NewGuid():N}.replay");
        try
        {
            replay.Save(file);
            string text = File.ReadAllText(file);
            string damaged = damage(text);
            // An edit whose search text is not in the file would change nothing, and the test
            // would then judge an undamaged replay.
            Assert.True(damaged != text, what);
            File.WriteAllText(file, damaged);
            var e = Assert.Throws<ReplayException>(() => Replay.Load(file));
            Assert.StartsWith(file + ": line ", e.Message);
            Assert.Contains(expected, e.Message);
        }
        finally { File.Delete(file); }
    }
}
