/*
 * Checks two parts of a trial report that need no running game: turning the number of rows the
 * hand has met into an index in the level's row list, and writing a trial as one line of text that
 * parses back to an equal value.
 */
using Game.Scripts.Core;
using Game.Scripts.Editing;
using Game.Scripts.Tools;

namespace Game.Tests.Editing;

public class EditTrialTests
{
    [Theory]
    [InlineData(1, 1)] // the rows lie out of z order in the file: 30, 10, 20, 10
    [InlineData(2, 3)] // a tie goes in the file's order
    [InlineData(3, 2)]
    [InlineData(4, 0)]
    [InlineData(5, 4)] // lost behind every row
    public void TheReportsLostAtRowIsTheRowTheHandMeetsThatManyRowsIn(int rank, int row)
    {
        var level = LevelJson.Parse("""
            { "initialHand": ["red 1"], "finishZ": 40, "rows": [
              { "z": 30, "cards": ["red 1"] }, { "z": 10, "cards": ["red 2"] }, { "z": 20, "cards": ["red 3"] }, { "z": 10, "cards": ["red 4"] } ] }
            """);
        // Ranks count from 1 along z. Here the order is index 1, 3, 2, 0, so rank 3 gives index 2;
        // rank 5, one past the last row, gives 4, the row count.
        Assert.Equal(row, EditTrial.RowOfRank(level, rank));
    }

    [Fact]
    public void AWorkersLineReadsBackAsTheTrialItWasAndOtherLinesAreRefused()
    {
        var lost = new EditTrial("clumsy", new TrialResult(0, 7, false, 31.25, 9, 2, LossCause.MissedRow, 2.5, 4), 3);
        // A win carries neither a loss cause nor a row, so the nulls must survive the round trip
        // too.
        var won = new EditTrial("expert", new TrialResult(0, 8, true, 29.5, 12, 0, null), null);
        foreach (var trial in new[] { lost, won })
        {
            Assert.True(EditTrial.TryParse(trial.ToLine(), out var back));
            Assert.Equal(trial, back);
        }
        foreach (var bad in new[] { "", "nobody - trial 0 7 1 3 1 0 - - -", "person x trial 0 7 1 3 1 0 - - -", "person 2 garbage" })
            Assert.False(EditTrial.TryParse(bad, out _));
    }
}
