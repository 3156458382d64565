/*
 * Runs the level generator as a user would and checks its printed lines and the level files it
 * writes, then the messages for options that do not fit. The full cycle goes through a child
 * process, with a bot that wins every play so that the win rates are known beforehand. The
 * refusals only parse arguments, so they can stay in the test process.
 */
namespace Desktop.Tests.Designer;

// The generator plays levels, so it runs in a process of its own, as the balance report's tests do.
public class GenerateCommandTests
{
    [Fact]
    public void A_cycle_is_written_checked_and_measured_and_the_win_rate_comes_last()
    {
        string dir = Directory.CreateTempSubdirectory("deckdrift-generate-").FullName;
        try
        {
            // Not created here: the run has to make the folder itself.
            string outDir = Path.Combine(dir, "made");
            // The expert wins every level: the first level (aimed easier than the cycle's target, at 1) is met at the
            // first try; the last (aimed harder, at 0.95) is within reach at 1 as well.
            var run = GameProcess.Run(dir, null, "--generate", "--target", "1", "--bot", "expert", "--seeds", "2", "--count", "2", "--ideas", "slide,dodge", "--title", "Glide", "--out", outDir);
            Assert.True(run.Code == 0, run.Err + run.Out);
            // TrimEnd drops the closing newline; without it the last element would be empty and
            // not the win rate.
            var lines = run.Out.TrimEnd().Split('\n');
            Assert.Equal("win_rate: 1.000", lines[^1]);
            Assert.Contains("generate: 2 levels, target 1.000, ideas slide,dodge, bot expert, 2 seeds a try", run.Out);
            // (?m) lets ^ match at the start of any output line. The folder and the row count are
            // left open, while difficulty and layout 1 are fixed because the first try must
            // succeed.
            Assert.Matches(@"(?m)^wrote .*Generated01\.json: win_rate 1\.000 at difficulty 1\.000 \(layout 1\), \d+ rows", run.Out);
            Assert.Matches(@"(?m)^level 2 'Glide 2': target 0\.950, layout seed 2$", run.Out);
            Assert.Matches(@"(?m)^wrote .*Generated02\.json: win_rate 1\.000 at difficulty", run.Out);
            string first = File.ReadAllText(Path.Combine(outDir, "Generated01.json"));
            // Comparing raw text also pins the key order, the two-space indent and the \n line
            // ends.
            Assert.StartsWith("{\n  \"title\": \"Glide 1\",\n  \"type\": \"Main\",\n", first);
            Assert.Contains("\"hint\": \"These rows slide: steer to where the card will be\"", first);
            // The second level must lack the key altogether; an empty hint would fail here.
            Assert.DoesNotContain("\"hint\"", File.ReadAllText(Path.Combine(outDir, "Generated02.json")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The message is compared whole, so a change of wording has to be made here too. Arguments are
    /// split at spaces, so no value may contain one. The cases with a wrong extra also give a valid
    /// --target and --out, so that a missing option is not what gets reported.
    /// </summary>
    [Theory]
    [InlineData("--generate --out x", "--generate needs --target RATE, the win rate to aim at (0.7 for 70 %)")]
    [InlineData("--generate --target 0.7", "--generate needs --out DIR, the folder to write the level into")]
    [InlineData("--generate --target 1.5 --out x", "--target needs a fraction from 0 to 1, like 0.7, got '1.5'")]
    [InlineData("--generate --target 70% --out x", "--target needs a fraction from 0 to 1, like 0.7, got '70%'")]
    [InlineData("--generate --target 0.7 --out x --ideas slide,teleport", "--ideas needs ideas separated by commas, from dodge, black, slide, speed, reveal, narrow, appear, got 'slide,teleport'")]
    [InlineData("--generate --target 0.7 --out x --balance", "--generate writes levels without a window; drop --balance")]
    [InlineData("--generate --target 0.7 --out x --bot person,clumsy", "--bot takes one profile here; several are for --balance")]
    [InlineData("--target 0.7", "--target is for --generate")]
    [InlineData("--count 3", "--count is for --generate")]
    [InlineData("--seeds 5", "--seeds is for --balance or --generate")]
    public void Generator_options_that_do_not_fit_are_refused(string args, string error)
    {
        Assert.Equal(error, CommandLine.Parse(args.Split(' ')).Error);
    }
}
