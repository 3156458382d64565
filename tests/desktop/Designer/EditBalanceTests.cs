using System.Globalization;
using Desktop.Designer;
using Game.Scripts.Core;
using Game.Scripts.Editing;

namespace Desktop.Tests.Designer;

// Content is never loaded nor a world played in this process: the workers and the balance run are processes of their own.
public class EditBalanceTests
{
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    private static void WaitFor(EditBalance balance, int version)
    {
        var until = DateTime.UtcNow.AddSeconds(120);
        while (!(balance.Measuring == version && balance.LastSeconds != null))
        {
            Assert.True(balance.Failure == null, balance.Failure);
            Assert.True(DateTime.UtcNow < until, "the measurement did not finish within 120 s");
            Thread.Sleep(50);
        }
    }

    [Fact]
    public void TheEditorsFiguresEqualTheBalanceReportsForTheSameLevelAndSeedsAndANewerEditReplacesAnOlderOne()
    {
        string dir = Directory.CreateTempSubdirectory("deckdrift-edit-balance-").FullName;
        try
        {
            // Main05 is the ninth level of the catalogue, after the four tutorials and four main levels.
            var run = GameProcess.Run(dir, null, "--balance", "--levels", "9", "--seeds", "20", "--bot", "clumsy", "--jobs", "4", "--out", Path.Combine(dir, "out"));
            Assert.True(run.Code == 0, run.Err);
            var row = File.ReadAllLines(Path.Combine(dir, "out", "balance.csv"))[9].Split(',');
            Assert.Equal("9", row[0]);

            var said = new StringWriter();
            using var balance = new EditBalance(ContentRoot, 3, TextWriter.Synchronized(said), "Levels/Main05", [BotProfile.Clumsy], seeds: 20);
            var level = LevelJson.Load(ContentRoot, "Levels/Main05");
            // An edit and, at once, a newer one: the workers drop the first and measure the second.
            balance.Measure(1, "Levels/Main05", LevelEdits.DeleteRow(level, 3).Level);
            balance.Measure(2, "Levels/Main05", level);
            WaitFor(balance, 2);

            var figures = Assert.Single(balance.Figures());
            Assert.Equal(20, figures.Played);
            Assert.Equal(row[5], figures.WinRate.ToString("F3", CultureInfo.InvariantCulture));
            Assert.Equal(row[6], figures.MeanSeconds.ToString("F2", CultureInfo.InvariantCulture));
            Assert.Equal(int.Parse(row[10], CultureInfo.InvariantCulture), figures.LostRows.Sum(r => r.Losses));
            // Where runs are lost, as the report counts it (its rows from 1, in the order the hand meets them: Main05's order).
            Assert.Equal(row[18], string.Join(' ', figures.LostRows.OrderBy(r => r.Row).Select(r => $"{r.Row + 1}:{r.Losses}")));
            Assert.Matches(@"edit_balance: version 2, 20 plays \(1 profiles x 20 seeds\) in \d+\.\d\d s on 3 workers", said.ToString());
            Assert.DoesNotContain("version 1,", said.ToString());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
