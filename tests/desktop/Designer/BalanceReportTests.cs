using Desktop.Designer;

namespace Desktop.Tests.Designer;

public class BalanceReportTests
{
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    private static (string Out, string Csv, byte[] Chart) Report(int workers, string dir)
    {
        var options = new Options { Balance = true, Levels = 4, Seeds = 3, Seed = 7, ContentDir = ContentRoot, Out = dir };
        var content = GameLaunch.Load(options, TextWriter.Null)!;
        var stdout = new StringWriter();
        Assert.Equal(0, BalanceReport.Run(options, content, stdout, TextWriter.Null, workers, progress: false));
        return (stdout.ToString(), File.ReadAllText(Path.Combine(dir, BalanceReport.CsvName)), File.ReadAllBytes(Path.Combine(dir, BalanceReport.ChartName)));
    }

    // Worlds are never played in this process: other tests' worlds run beside these, and the game's controllers are statics.
    [Fact]
    public void Any_number_of_worker_processes_gives_the_same_report_byte_for_byte()
    {
        string root = Directory.CreateTempSubdirectory("deckdrift-balance-").FullName;
        try
        {
            var alone = Report(2, Path.Combine(root, "two"));
            var split = Report(3, Path.Combine(root, "three"));

            // Only the timing line and the folder written to may differ.
            static string[] Stable(string output) => output.Split('\n').Where(l => !l.StartsWith("balance_wall:") && !l.StartsWith("wrote ")).ToArray();
            Assert.Equal(Stable(alone.Out), Stable(split.Out));
            Assert.Equal(alone.Csv, split.Csv);
            Assert.Equal(alone.Chart, split.Chart);

            Assert.Contains("balance: 4 levels x 3 seeds (seeds 7 to 9)", alone.Out);
            Assert.Matches(@"\| +1 \| First Steps +\| Tutorial \|", alone.Out);
            Assert.Matches(@"(?m)^balance_wall: \d+\.\d\d s  levels_per_second: \d+\.\d  \(12 plays in 3 processes\)$", split.Out);
            var csv = split.Csv.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(5, csv.Length);
            Assert.StartsWith("level,title,type,cycle,seeds,win_rate", csv[0]);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], split.Chart[..4]);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Theory]
    [InlineData("--seeds 5", "--seeds is for --balance")]
    [InlineData("--out x", "--out is for --balance")]
    [InlineData("--balance --bench", "--balance plays every level without a window; drop --bench")]
    [InlineData("--balance --level 2", "--balance plays every level without a window; drop --level")]
    [InlineData("--balance-worker 3/3", "--balance-worker needs a worker and a count, like 0/4, got '3/3'")]
    [InlineData("--balance --seeds 0", "--seeds needs a whole number ≥ 1, got '0'")]
    public void Balance_options_that_do_not_fit_are_refused(string args, string error)
    {
        var parsed = CommandLine.Parse(args.Split(' '));
        Assert.Equal(error, parsed.Error);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_a_bad_command_line()
    {
        string file = Path.GetTempFileName();
        try
        {
            var stderr = new StringWriter();
            int code = Program.Run(["--balance", "--content", ContentRoot, "--levels", "1", "--seeds", "1", "--out", Path.Combine(file, "sub")],
                TextWriter.Null, stderr, _ => null, isLinux: true, canOpenX11: _ => false);
            Assert.Equal(2, code);
            Assert.StartsWith("deckdrift: --out cannot create the folder", stderr.ToString());
        }
        finally { File.Delete(file); }
    }
}
