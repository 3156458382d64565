/*
 * Covers reading an earlier balance report's CSV and setting it against a new run. Level builds
 * results of the new run and Temp puts CSV text on disk, since Read takes a path. Reading is
 * checked by a round trip through the report's own CSV writer, by damaged texts and by bad paths
 * given on the command line. The written comparison and the drawing of where runs are lost go to a
 * StringWriter and are checked line by line, so changes to column order or spacing show up here.
 */
using Desktop.Designer;
using Game.Scripts.Core;
using Game.Scripts.Tools;

namespace Desktop.Tests.Designer;

public class BalanceComparisonTests
{
    /// <summary>
    /// Takes the level number as players see it and stores the index, one less. Losses follow from
    /// the win rate, so 0.9 over 100 seeds gives 10, unless a test replaces them.
    /// </summary>
    private static LevelBalance Level(int number, string title, double win, int seeds = 100, double mean = 25, double? after = null) =>
        new(number - 1, title, LevelType.Main, 0, seeds, win, mean, mean + 2, 10, 1, null, (int)Math.Round((1 - win) * seeds), after);

    /// <summary>
    /// Each call gets a new folder, so the fixed name old.csv cannot clash between tests.
    /// </summary>
    private static string Temp(string text)
    {
        string path = Path.Combine(Directory.CreateTempSubdirectory("deckdrift-compare-").FullName, "old.csv");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_report_written_by_the_balance_run_reads_back_quoted_titles_and_empty_rides_included()
    {
        // The first title holds a comma and quotes, the second a line break; these need quoting in
        // a CSV, and the line break means one record spans two lines. The second level has no ride
        // after a loss, which must come back as null, not as zero.
        var written = new[] { Level(1, "Left, \"right\"", 0.9, after: 3.25), Level(2, "Two\nlines", 0.5) };
        var read = BalanceComparison.Read(Temp(LevelBalance.Csv(written)));
        Assert.Equal(
            [new EarlierLevel(1, "Left, \"right\"", 0.9, 25, 3.25, 100), new EarlierLevel(2, "Two\nlines", 0.5, 25, null, 100)],
            read);
    }

    public static TheoryData<string, string> Damaged => new()
    {
        { "", "is empty, not a balance report's CSV" },
        { "name,score\nx,1\n", "line 1: no column 'level', so it is not a balance report's CSV" },
        { LevelBalance.CsvHeader + "\n1,A,Main,1,100,0.9,25\n", "line 2: 7 fields where the header has 19" },
        { "level,title,win_rate,mean_seconds\n1,A,0.9,25\n2,B,1.5,25\n", "line 3: win_rate '1.5' is not a fraction from 0 to 1" },
        { "level,title,win_rate,mean_seconds\n0,A,0.9,25\n", "line 2: level '0' is not a level number" },
        { "level,title,win_rate,mean_seconds\n1,A,0.9,soon\n", "line 2: mean_seconds 'soon' is not a time" },
        { "level,title,win_rate,mean_seconds\n1,A,0.9,25\n1,A,0.8,25\n", "line 3: level 1 comes twice" },
        { "level,title,win_rate,mean_seconds\n1,\"A,0.9,25\n", "line 2: a quoted field is never closed" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_file_that_is_not_a_report_is_refused_naming_the_file_and_the_line(string text, string why)
    {
        string path = Temp(text);
        var e = Assert.Throws<EarlierReportException>(() => BalanceComparison.Read(path));
        Assert.Contains(path, e.Message);
        Assert.EndsWith(why, e.Message);
    }

    [Fact]
    public void A_missing_file_or_a_folder_is_a_bad_command_line_before_anything_is_played()
    {
        string dir = Directory.CreateTempSubdirectory("deckdrift-compare-").FullName;
        foreach (var (path, said) in new[] { (Path.Combine(dir, "none.csv"), "no file"), (dir, "not a regular file") })
        {
            var stderr = new StringWriter();
            // The program runs inside the test with no display to open. Exit code 2 must come with
            // the error for either path.
            int code = Program.Run(["--balance", "--compare", path], TextWriter.Null, stderr, _ => null, isLinux: true, canOpenX11: _ => false);
            Assert.Equal(2, code);
            Assert.StartsWith("deckdrift: --compare: ", stderr.ToString());
            Assert.Contains(said, stderr.ToString());
        }
    }

    [Fact]
    public void Only_a_change_beyond_the_seeds_noise_is_marked_and_new_gone_and_renamed_levels_are_said()
    {
        // Matched with the new run by level number: 1 barely moves, 2 drops clearly, 3 changes its
        // title, 9 is gone, and 4 is only in the new run.
        var earlier = new List<EarlierLevel>
        {
            new(1, "Steady", 0.90, 25, null, 100), new(2, "Harder now", 0.90, 25, 4.0, 200), new(3, "Old name", 0.80, 30, null, 40),
            new(9, "Removed", 0.5, 20, null, 100),
        };
        var now = new[] { Level(1, "Steady", 0.87), Level(2, "Harder now", 0.70, seeds: 200, after: 2.5), Level(3, "New name", 0.70, seeds: 40, mean: 28), Level(4, "Added", 0.6) };
        var text = new StringWriter();
        BalanceComparison.Write(now, earlier, "old.csv", "person", text);
        var lines = text.ToString().Split('\n');
        // 3 points over 100 seeds is noise; 20 points over 200 is not; 10 points over 40 seeds is noise again.
        Assert.DoesNotContain("<-", lines.Single(l => l.Contains("Steady")));
        // Now, earlier and difference stand side by side: 70.0 - 90.0 = -20.0. The closing summary
        // names this level too, so the row is told apart by its percent sign.
        Assert.Matches(@"Harder now +70\.0 % +90\.0 % +-20\.0 +25\.0 +25\.0 +0\.0 +2\.5 +4\.0 +<-$", lines.Single(l => l.Contains("Harder now") && l.Contains('%')));
        // The row must end without a mark, and the two lone dashes stand for the missing rides on
        // both sides.
        Assert.Matches(@"New name \(was Old name\) +70\.0 % +80\.0 % +-10\.0 +28\.0 +30\.0 +-2\.0 +- +-$", lines.Single(l => l.Contains("New name")));
        Assert.Matches(@"Added +60\.0 % +- +new", lines.Single(l => l.Contains("Added")));
        Assert.Contains("  level 9 (Removed) is in old.csv but not in this run", lines);
        Assert.Contains("marked <-: 1 level (2 Harder now -20.0)", text.ToString());
        // The number of seeds decides as much as the gap does: 5 points over 1000 seeds are
        // marked, while 10 points over 40 seeds above are not.
        Assert.True(BalanceComparison.Marked(0.5, 1000, 0.55, 1000));
        Assert.False(BalanceComparison.Marked(1.0, 100, 0.995, 100));
    }

    [Fact]
    public void Where_runs_are_lost_draws_a_bar_per_row_scaled_to_the_worst_and_names_it()
    {
        // The last entry of LostAtRows counts the losses behind every row, so six entries mean
        // five rows. The losses are set by hand to match the sum of the entries.
        var levels = new[]
        {
            Level(5, "Five rows", 0.9) with { Losses = 6, LostAtRows = [0, 4, 1, 0, 0, 1] },
            Level(6, "Lost behind", 0.98) with { Losses = 2, LostAtRows = [0, 0, 2] },
            Level(7, "Never lost", 1.0) with { Losses = 0, LostAtRows = [0, 0] },
        };
        var text = new StringWriter();
        BalanceReport.WhereLost(levels, text);
        var lines = text.ToString().TrimEnd('\n').Split('\n');
        // A heading and the lines of levels 5 and 6; level 7 lost nothing and gets no line.
        Assert.Equal(3, lines.Length);
        // Titles padded to the longest, the bars to the longest level (7: six rows and the one behind them).
        Assert.Equal("    5  Five rows     █▂  |▂  most at row 2 (4 of 6)", lines[1]);
        // Bars are scaled within their own level: 2 of 2 fills the block here, while 1 against a
        // worst row of 4 gives a quarter block in the line before.
        Assert.Equal("    6  Lost behind    |█     most behind every row (2 of 2)", lines[2]);
    }
}
