/*
 * Follows recorded input through its uses: a headless run replayed to the same output, a recording
 * refused because the content or the file changed, and one saved after a session fails. Runs that
 * need content loaded go to child processes. What stays in the test process parses options, is
 * refused early, or ticks a bare world. Each test that writes files has a temporary folder of its
 * own and deletes it at the end.
 */
using Desktop.Designer;
using Game.Scripts.Core;
using Game.Scripts.Tools;
using Platform;
using Platform.Input;

namespace Desktop.Tests.Designer;

// Content is never loaded nor a game played in this process: other tests do so beside these, on the game's statics.
public class ReplayTests
{
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Calls the program's entry point inside the test process, dropping stdout and keeping stderr
    /// for the caller. Use it only for arguments refused before content is loaded, since the game's
    /// statics are shared with tests running alongside.
    /// </summary>
    private static int Run(TextWriter stderr, params string[] args) =>
        Program.Run(args, TextWriter.Null, stderr, _ => null, isLinux: true, canOpenX11: _ => false);

    [Fact]
    public void The_program_replays_a_recorded_headless_run_to_the_same_lines()
    {
        string dir = Directory.CreateTempSubdirectory("deckdrift-replay-").FullName;
        try
        {
            string file = Path.Combine(dir, "three.replay");
            var recorded = GameProcess.Run(dir, null, "--headless", "--autoplay", "--levels", "3", "--seed", "5", "--record", file);
            Assert.True(recorded.Code == 0, recorded.Err);
            // Seed, level count and autoplay are not given again: the replay has to get the run
            // from the file alone.
            var replayed = GameProcess.Run(dir, null, "--headless", "--replay", file);
            Assert.True(replayed.Code == 0, replayed.Err);
            Assert.Equal(recorded.Out, replayed.Out);
            // Guards the comparison above, which two empty outputs would also pass.
            Assert.Equal(3, replayed.Out.Split('\n').Count(l => l.StartsWith("level ")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_replay_recorded_on_other_content_or_damaged_or_missing_is_refused()
    {
        string dir = Directory.CreateTempSubdirectory("deckdrift-replay-").FullName;
        try
        {
            string file = Path.Combine(dir, "one.replay");
            // One frame of 1/60 s is enough, as this recording is only ever refused. It carries
            // the identity of the real content, so the changed copy below is the one thing that
            // does not match.
            new Replay { Seed = 3, ContentId = ContentIdentity.Of(ContentRoot), Frames = { new ReplayFrame(1f / 60f, false, false, default, 0f, 0) } }.Save(file);

            // The same files but one level a little changed: the same input would play another game.
            string other = Path.Combine(dir, "content");
            foreach (var f in Directory.EnumerateFiles(ContentRoot, "*", SearchOption.AllDirectories))
            {
                string to = Path.Combine(other, Path.GetRelativePath(ContentRoot, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
            // A newline after the JSON changes no value in the level, yet the replay must be
            // refused: the identity follows the file's contents, not their meaning.
            File.AppendAllText(Path.Combine(other, "Levels", "Main01.json"), "\n");
            var refused = GameProcess.Run(dir, null, "--headless", "--replay", file, "--content", other);
            Assert.Equal(1, refused.Code);
            Assert.Contains($"deckdrift: {file}: recorded on other content (sha256:", refused.Err);
            Assert.Contains("give the --content it was recorded with", refused.Err);

            // The edited line still reads as a valid seed, so it takes the checksum to notice the
            // change.
            File.WriteAllText(file, File.ReadAllText(file).Replace("seed 3", "seed 4"));
            var damaged = GameProcess.Run(dir, null, "--headless", "--replay", file);
            Assert.Equal(1, damaged.Code);
            Assert.Contains($"{file}: line ", damaged.Err);
            Assert.Contains("the checksum does not match", damaged.Err);

            var stderr = new StringWriter();
            // A missing file gives exit code 2, where a file that is found but refused gives 1.
            Assert.Equal(2, Run(stderr, "--headless", "--replay", Path.Combine(dir, "none.replay")));
            Assert.StartsWith("deckdrift: --replay: no file", stderr.ToString());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// No file named r is made, so the clash of options has to be reported ahead of anything about
    /// the file.
    /// </summary>
    [Theory]
    [InlineData("--replay r --autoplay", "--replay plays the recorded run as it was; drop --autoplay")]
    [InlineData("--replay r --seed 3", "--replay plays the recorded run as it was; drop --seed")]
    [InlineData("--replay r --levels 3", "--replay plays the recorded run as it was; drop --levels")]
    [InlineData("--record r --balance", "--record records a game of the main levels; drop --balance")]
    public void Replay_options_that_do_not_fit_are_refused(string args, string error) =>
        Assert.Equal(error, CommandLine.Parse(args.Split(' ')).Error);

    [Fact]
    public void A_session_that_fails_leaves_a_replay_in_the_data_folder_and_the_log_says_where()
    {
        string dir = Directory.CreateTempSubdirectory("deckdrift-replay-").FullName;
        try
        {
            // A bare world: this test plays no game in the test process, it only records input.
            var world = new World(8);
            var lines = new List<string>();
            // The sink is added before the save, or the line naming the saved file would be
            // missed.
            world.Log.AddSink(e => lines.Add(e.Message));
            var session = new SessionReplay(new Options { ContentDir = ContentRoot }, null);
            session.Started(8, world.Services.Settings);
            var live = new ScriptedInput();
            // The world reads its input through the session's source, which wraps the live one;
            // given the live input directly, the ticks would pass the recorder by.
            world.Input.Source = session.Input(world, live);
            // Five different times, so that a lost, doubled or swapped frame shows in the
            // comparison.
            float[] times = [0.01f, 0.02f, 0.03f, 0.04f, 0.05f];
            for (int i = 0; i < times.Length; i++)
            {
                // Set before the tick that reads it. Even frames hold the pointer, which gives
                // true, false, true, false, true.
                live.PointerHeld = i % 2 == 0;
                world.Tick(times[i]);
            }
            session.SaveAfterError(world, dir);

            string saved = Assert.Single(Directory.GetFiles(dir, "replay-*.replay"));
            var replay = Replay.Load(saved);
            Assert.Equal(8UL, replay.Seed);
            Assert.Equal(ContentIdentity.Of(ContentRoot), replay.ContentId);
            // The floats are compared without tolerance, so saving and loading must bring back
            // exactly the same values.
            Assert.Equal(times, replay.Frames.Select(f => f.Seconds));
            Assert.Equal([true, false, true, false, true], replay.Frames.Select(f => f.PointerHeld));
            // One and the same log line must give both the path and the option that plays it.
            Assert.Contains(lines, l => l.Contains(saved) && l.Contains("--replay"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
