/*
 * Runs the program's balance mode mostly as a real process and checks its output, its files and
 * its exit code. Report plays one small fixed run at a given number of jobs, so that the results
 * of one thread and of several can be compared. Other tests cover several bot profiles in one run,
 * the child process that must not outlive its parent, which ChildOf finds through /proc and so
 * needs Linux, and the expert's wins on the shipped levels. The last ones check refused options
 * without playing anything.
 */
namespace Desktop.Tests.Designer;

public class BalanceReportTests
{
    /// <summary>
    /// Seeds and levels are fixed and only the number of jobs varies, so a difference between two
    /// results comes from the threading. Each job count writes to its own folder, and a failed run
    /// shows its error text.
    /// </summary>
    private static (string Out, string Csv, byte[] Chart) Report(string dir, int jobs)
    {
        string outDir = Path.Combine(dir, $"jobs{jobs}");
        var run = GameProcess.Run(dir, null, "--balance", "--levels", "4", "--seeds", "3", "--seed", "7", "--jobs", $"{jobs}", "--out", outDir);
        Assert.True(run.Code == 0, run.Err);
        return (run.Out, File.ReadAllText(Path.Combine(outDir, "balance.csv")), File.ReadAllBytes(Path.Combine(outDir, "balance.png")));
    }

    [Fact]
    public void One_thread_and_several_give_the_same_report_byte_for_byte()
    {
        string dir = Directory.CreateTempSubdirectory("deckdrift-balance-").FullName;
        try
        {
            var alone = Report(dir, 1);
            var split = Report(dir, 3);

            // Only the timing line and the folder written to may differ.
            static string[] Stable(string output) => output.Split('\n').Where(l => !l.StartsWith("balance_wall:") && !l.StartsWith("wrote ")).ToArray();
            // Results from several threads can finish in any order, so equal output means they are
            // put back in level order before they are written.
            Assert.Equal(Stable(alone.Out), Stable(split.Out));
            Assert.Equal(alone.Csv, split.Csv);
            Assert.Equal(alone.Chart, split.Chart);

            // Three seeds starting at 7 are 7, 8 and 9.
            Assert.Contains("balance: 4 levels x 3 seeds (seeds 7 to 9)", alone.Out);
            Assert.Matches(@"\| +1 \| First Steps +\| Tutorial \|", alone.Out);
            // The 12 plays are 4 levels times 3 seeds. The (?m) lets ^ and $ match at each line of
            // the output instead of only at its ends.
            Assert.Matches(@"(?m)^balance_wall: \d+\.\d\d s  levels_per_second: \d+\.\d  \(12 plays on 3 threads, server GC\)$", split.Out);
            // One thread needs no collector of its own: that run plays in the process it was started in.
            Assert.Matches(@"(?m)^balance_wall: .*\(12 plays on 1 thread\)$", alone.Out);
            var csv = split.Csv.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // One header and four levels; the empty piece after the final line break is dropped by
            // the split.
            Assert.Equal(5, csv.Length);
            Assert.StartsWith("level,title,type,cycle,seeds,win_rate", csv[0]);
            // The first four bytes of the PNG signature show that a picture was written.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], split.Chart[..4]);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Several_profiles_are_measured_in_turn_each_with_its_own_files_and_the_season_checks_for_all()
    {
        string dir = Directory.CreateTempSubdirectory("deckdrift-balance-").FullName;
        try
        {
            string outDir = Path.Combine(dir, "out");
            // No --seed is given, so the seeds start at 1, as the headings below expect. The order
            // of the names matters: clumsy comes first and so supplies the plain balance.csv.
            var run = GameProcess.Run(dir, null, "--balance", "--levels", "5", "--seeds", "2", "--jobs", "2", "--bot", "clumsy,expert", "--out", outDir);
            // The exit code must be 0 even though a season check may read FAIL further down.
            Assert.True(run.Code == 0, run.Err);
            Assert.Contains("balance: 5 levels x 2 seeds (seeds 1 to 2), bot clumsy", run.Out);
            Assert.Contains("balance: 5 levels x 2 seeds (seeds 1 to 2), bot expert", run.Out);
            Assert.Contains("bot: clumsy: reaction 0.3 s, look-ahead 5.5 units", run.Out);
            // The first profile keeps the plain file names as well.
            Assert.Equal(File.ReadAllText(Path.Combine(outDir, "balance-clumsy.csv")), File.ReadAllText(Path.Combine(outDir, "balance.csv")));
            Assert.True(File.Exists(Path.Combine(outDir, "balance-expert.png")));
            Assert.Matches(@"(?m)^  PASS  expert  wins every level \(100 %\) +lowest 100 %", run.Out);
            // A check for a profile that was not played is listed with dashes and the way to get
            // it run, and counts as neither passed nor failed.
            Assert.Matches(@"(?m)^  --    person  no level below 60 % +not run: add person to --bot", run.Out);
            // Two seeds are too few to settle this rate, so either verdict is accepted; what
            // matters is that the check was made.
            Assert.Matches(@"(?m)^  (PASS|FAIL)  clumsy  no level below 45 %", run.Out);
            Assert.Matches(@"(?m)^season_checks: \d+ pass, \d+ fail, 7 not run$", run.Out);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_balance_runs_own_process_ends_when_the_run_that_started_it_is_killed()
    {
        string dir = Directory.CreateTempSubdirectory("deckdrift-balance-").FullName;
        try
        {
            // Two jobs are needed, because with one the plays stay in the started process and
            // there is no child to look for. The 400 seeds keep the run busy while the child is
            // found and its parent killed.
            using var run = GameProcess.Start(dir, null, "--balance", "--seeds", "400", "--jobs", "2");
            // The child is the process whose command line carries the hidden option, started by this run.
            int? child = null;
            // The child appears some time after the start, so it is looked for every 100 ms, for
            // up to 30 seconds.
            for (var wait = System.Diagnostics.Stopwatch.StartNew(); child == null && wait.Elapsed < TimeSpan.FromSeconds(30); Thread.Sleep(100))
                child = ChildOf(run.Process.Id);
            Assert.True(child != null, "no balance child process was started");
            run.Process.Kill(); // the run alone, not its tree: as a person's kill or a crash would end it
            // The child has to notice the loss by itself, so it gets up to 20 seconds. Its /proc
            // entry disappears once it has ended and been reaped.
            var gone = System.Diagnostics.Stopwatch.StartNew();
            while (File.Exists($"/proc/{child}/cmdline") && gone.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(100);
            Assert.False(File.Exists($"/proc/{child}/cmdline"), "the balance child outlived the run that started it");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Returns the id of the first process that has this parent and carries the hidden option, or
    /// null when there is none yet, which makes the caller try again.
    /// </summary>
    private static int? ChildOf(int parent)
    {
        foreach (var proc in Directory.GetDirectories("/proc"))
        {
            // Only folders named by a number are processes; others, such as /proc/sys, are passed
            // over.
            if (!int.TryParse(Path.GetFileName(proc), out int pid)) continue;
            // A process can end between the listing and the reading, or refuse to be read. The
            // catch sits inside the loop so that such a process is skipped and the search goes on.
            try
            {
                string stat = File.ReadAllText(Path.Combine(proc, "stat"));
                // The process name stands in parentheses and may itself hold spaces or
                // parentheses, so the split starts after the last one. From "812 (my app) S 640 1"
                // it leaves "S 640 1", where field 0 is the state and field 1 the parent, 640.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture) != parent) continue;
                if (File.ReadAllText(Path.Combine(proc, "cmdline")).Contains("--balance-child", StringComparison.Ordinal)) return pid;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        }
        return null;
    }

    [Fact]
    public void The_expert_wins_every_shipped_level_on_twenty_seeds()
    {
        // Played by the program: the expert is the proof that every level can be won.
        string dir = Directory.CreateTempSubdirectory("deckdrift-balance-").FullName;
        try
        {
            // Without --levels the run takes in the whole catalogue, and more seeds per level make
            // a level that is only sometimes lost more likely to show.
            var run = GameProcess.Run(dir, null, "--balance", "--seeds", "20", "--jobs", "4", "--bot", "expert");
            Assert.True(run.Code == 0, run.Err);
            // The check's line names the lowest level when one is lost.
            string check = run.Out.Split('\n').Single(l => l.Contains("expert  wins every level", StringComparison.Ordinal));
            Assert.StartsWith("  PASS", check);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Some options are refused for the mode they come with, others for their value; a profile
    /// named twice is refused with the same message as an unknown one. The texts are compared
    /// whole, so a reworded message must be changed here too.
    /// </summary>
    [Theory]
    [InlineData("--out x", "--out is for --balance or --generate")]
    [InlineData("--jobs 2", "--jobs is for --balance")]
    [InlineData("--compare old.csv", "--compare is for --balance")]
    [InlineData("--balance --bench", "--balance plays every level without a window; drop --bench")]
    [InlineData("--balance --level 2", "--balance plays every level without a window; drop --level")]
    [InlineData("--balance --seeds 0", "--seeds needs a whole number ≥ 1, got '0'")]
    [InlineData("--bot person", "--bot is for --autoplay, --balance or --generate")]
    [InlineData("--balance --bot wizard", "--bot needs a profile name (expert, person, clumsy), or several separated by commas, got 'wizard'")]
    [InlineData("--balance --bot person,person", "--bot needs a profile name (expert, person, clumsy), or several separated by commas, got 'person,person'")]
    [InlineData("--autoplay --bot person,clumsy", "--bot takes one profile here; several are for --balance")]
    public void Balance_options_that_do_not_fit_are_refused(string args, string error)
    {
        // Splitting at spaces is enough because no argument in the list contains one.
        var parsed = CommandLine.Parse(args.Split(' '));
        Assert.Equal(error, parsed.Error);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_a_bad_command_line()
    {
        // A path below a regular file can never become a folder, whatever rights the user running
        // the test has.
        string file = Path.GetTempFileName();
        try
        {
            var stderr = new StringWriter();
            // Runs inside the test with its normal output thrown away; the refusal has to arrive
            // on the error writer together with exit code 2.
            int code = Program.Run(["--balance", "--out", Path.Combine(file, "sub")], TextWriter.Null, stderr, _ => null, isLinux: true, canOpenX11: _ => false);
            Assert.Equal(2, code);
            Assert.StartsWith("deckdrift: --out cannot write ", stderr.ToString());
            Assert.Contains("cannot write into the folder", stderr.ToString());
        }
        finally { File.Delete(file); }
    }
}
