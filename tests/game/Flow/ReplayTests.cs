/*
 * Records the input of a headless run, saves it as text and checks that playing it back prints the
 * same lines, and that bad text is refused with its name, line and reason. RecordThreeLevels
 * supplies a real replay, and the Damage cases edit its saved text. Forged builds text whose
 * checksum fits, so those cases reach the limits on frames, settings and line length. Replay.Load
 * reads files and Replay.Read streams; both refuse with a ReplayException.
 */
using Game.Scripts.Core;
using Game.Tests.Support;
using Platform.Settings;

namespace Game.Tests.Tools;

public class ReplayTests
{
    private static (string Lines, Replay Replay) RecordThreeLevels()
    {
        var content = GameWorld.ShippedContent();
        // Stored progress the replay must bring back: it starts on level 2 with coins in hand.
        var settings = new MemorySettingsStore();
        settings.SetInt("Level", 1);
        settings.SetInt("Coins", 40);
        var run = new HeadlessRun(content) { Seed = 11, Settings = settings };
        // The world is made before Play so that the recorder can be wrapped around its input
        // source before the first frame is read.
        var world = run.Create();
        var recorder = new ReplayRecorder(world, world.Input.Source);
        // Read before the run, because playing changes the level and coins in this same store and
        // the replay has to begin from the earlier values.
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
        // A fresh name for each run keeps tests running at the same time from sharing a file.
        string file = Path.Combine(Path.GetTempPath(), $"deckdrift-{Guid.NewGuid():N}.replay");
        try
        {
            replay.Save(file);
            var back = Replay.Load(file);
            Assert.Equal(replay.Frames, back.Frames);
            var again = new StringWriter();
            ReplayRun.Play(GameWorld.ShippedContent(), back, again);
            Assert.Equal(original, again.ToString());
            // Makes sure that levels were really played, since two empty outputs would also be
            // equal.
            Assert.Equal(3, original.Split('\n').Count(l => l.StartsWith("level ")));
            Assert.StartsWith("level   2 ", original);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// Each case has a name, an edit and a part of the expected message. The cut keeps the newline
    /// before the end line, so just that line is missing. Changing a repeat count from 1 to 2 still
    /// leaves a readable frame, so only the checksum can tell; a 12 in place of 10 is refused as a
    /// frame.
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
            // Replace returns the same text when it finds nothing. This check then names the case,
            // instead of a sound replay loading and the test complaining of a missing exception.
            Assert.True(damaged != text, what);
            File.WriteAllText(file, damaged);
            var e = Assert.Throws<ReplayException>(() => Replay.Load(file));
            Assert.StartsWith(file + ": line ", e.Message);
            Assert.Contains(expected, e.Message);
        }
        finally { File.Delete(file); }
    }

    /// <summary>A replay's text with a checksum that matches: anyone can write one, so only the bounds protect.</summary>
    private static string Forged(IEnumerable<string> header, IEnumerable<string> frames, long count, string lineEnd = "\n")
    {
        var lines = header.Concat(frames).ToList();
        string above = string.Join('\n', lines) + "\n";
        // The sum covers the lines above the end line, joined by a plain newline with one after
        // the last, whatever lineEnd is. It keeps the first 16 hex digits. The count is written as
        // given and need not match the frames.
        string sum = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(above)))[..16];
        return string.Join(lineEnd, lines.Append($"end {count} {sum}")) + lineEnd;
    }

    private static readonly string[] Header = [Replay.FirstLine, "seed 1", "content sha256:test", "level -", "loading 0", "screen 540 960", "axis-steers-pointer 0"];
    /// <summary>
    /// Has no repeat count; each user puts one in front, as in "30 " for thirty equal frames.
    /// </summary>
    private const string Frame = "0.016666668 00 0 0 0 0";

    public static TheoryData<string, string, string> Forgeries => new()
    {
        { "one run of 2×10⁹ frames", Forged(Header, [$"2000000000 {Frame}"], 2_000_000_000), "line 8: more than 1080000 frames" },
        { "10⁷ frames in ten runs", Forged(Header, Enumerable.Repeat($"1000000 {Frame}", 10), 10_000_000), "line 9: more than 1080000 frames" },
        { "a line of a million characters", Forged(Header, [$"1 {Frame} " + new string('0', 1_000_000)], 1), "line 8: the line is longer than 256 characters" },
        { "a hundred settings", Forged(Header.Concat(Enumerable.Range(0, 100).Select(i => $"setting k{i} 1")), [], 0), "line 72: more than 64 settings" },
        { "a frame of a minute", Forged(Header, [$"1 60 00 0 0 0 0"], 1), "line 8: a frame's time is not a number of seconds from 0 to 1" },
        { "a pointer at NaN", Forged(Header, [$"1 0.016 10 NaN 0 0 0"], 1), "line 8: a frame's pointer is not a place on the screen" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_forged_replay_is_refused_at_its_line_within_a_small_memory_bound(string what, string text, string expected)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        // Taken after the bytes are made, so they do not count. The counter only grows, even when
        // memory is collected, and covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<ReplayException>(() => Replay.Read(new MemoryStream(bytes), "forged.replay"));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.StartsWith("forged.replay: line ", e.Message);
        Assert.Contains(expected, e.Message);
        // The most a replay holds is about 35 MB of frames; a forged count must not get anywhere near a gigabyte.
        Assert.True(allocated < 64L * 1024 * 1024, $"{what}: {allocated / (1024 * 1024)} MB allocated");
    }

    [Fact]
    public void A_replay_with_crlf_line_ends_reads_as_the_same_replay()
    {
        var (_, replay) = RecordThreeLevels();
        string file = Path.Combine(Path.GetTempPath(), $"deckdrift-{Guid.NewGuid():N}.replay");
        try
        {
            replay.Save(file);
            // The end line keeps the checksum that Save wrote, so loading must not let the changed
            // line ends count in it.
            File.WriteAllText(file, File.ReadAllText(file).Replace("\n", "\r\n"));
            var back = Replay.Load(file);
            Assert.Equal(replay.Frames, back.Frames);
            Assert.Equal(replay.Settings, back.Settings);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_last_level_there_is_does_not_wrap_to_a_negative_next_level()
    {
        // The level is 2147483647, the largest int. The number printed is one more, which would
        // wrap to -2147483648 if it were added as an int.
        var text = Forged(Header.Select(h => h == "level -" ? $"level {int.MaxValue}" : h), [$"30 {Frame}"], 30);
        var replay = Replay.Read(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text)), "last.replay");
        var output = new StringWriter();
        ReplayRun.Play(GameWorld.ShippedContent(), replay, output);
        Assert.EndsWith("next_level=2147483648", output.ToString().TrimEnd());
    }

    [Fact]
    public void The_readme_names_the_bounds_a_replay_is_read_with()
    {
        // Turns line breaks into spaces, so that a phrase wrapped over two lines in the readme is
        // still found.
        string readme = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "README.md")).ReplaceLineEndings(" ").Replace("  ", " ");
        // The numbers come from Replay's own constants, so changing a bound without changing the
        // readme fails here. Shifting by 20 turns bytes into MiB.
        foreach (var bound in new[]
                 {
                     $"at most {Replay.MaxFileBytes >> 20} MiB", $"at most {Replay.MaxFrames:N0} frames",
                     $"at most {Replay.MaxSettings} stored settings", $"lines of at most {Replay.MaxLineLength} characters",
                 })
            Assert.Contains(bound, readme);
    }
}
