/*
 * Records a few short frames, saves them and checks that FrameTimes.Read gives back the same
 * scenes, phases and totals. Two more tests feed Read hand-written text: the first layout, which
 * it accepts, and damaged files, which it refuses with InvalidDataException. In the recording test
 * each marked frame passes TickStarting, TickEnded and DrawEnded, and Presented then closes it
 * under its scene's name.
 */
namespace Desktop.Tests;

public sealed class FrameTimesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share a folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("deckdrift-frame-times").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void FramesReadBackInOrderWithTheirScenesAndTimesThatAddUp()
    {
        var times = new FrameTimes(expectedFrames: 2); // grows past what it expected
        string?[] scenes = ["Startup", "Startup", null, "Game", "Game"];
        for (int i = 0; i < scenes.Length; i++)
        {
            // The third frame is marked nowhere but at present: all its time is the present's.
            bool marked = i != 2;
            // Four sleeps of 2 ms, one ahead of each mark, put time into every phase and about 8
            // ms into the frame. The checks below ask for 1.5 and 7.5, leaving room for the timer.
            Thread.Sleep(2);
            if (marked) times.TickStarting();
            Thread.Sleep(2);
            if (marked) times.TickEnded();
            Thread.Sleep(2);
            if (marked) times.DrawEnded();
            // Collects before frame 3 is closed, so the count belongs to that frame and frame 4
            // must show none.
            if (i == 3) GC.Collect();
            Thread.Sleep(2);
            times.Presented(scenes[i]);
        }
        string path = Path.Combine(_dir, "t.txt");
        times.Save(path);

        var frames = FrameTimes.Read(path);

        Assert.Equal(["Startup", "Startup", "-", "Game", "Game"], frames.Select(f => f.Scene));
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            Assert.True(f.Ms >= 7.5, $"frame {i} took {f.Ms} ms after sleeping 8");
            // AtMs is a running time and Ms the step from the frame before, as with 12.5 then 30
            // giving 17.5 in the test below. The tolerance covers rounding in the file.
            if (i > 0) Assert.Equal(f.AtMs - frames[i - 1].AtMs, f.Ms, 0.002);
            Assert.Equal(f.Ms, f.BeforeMs + f.TickMs + f.DrawMs + f.PresentMs, 0.01);
            if (i == 2) Assert.Equal((0.0, 0.0, 0.0, f.Ms), (f.BeforeMs, f.TickMs, f.DrawMs, f.PresentMs));
            else Assert.All(new[] { f.BeforeMs, f.TickMs, f.DrawMs, f.PresentMs }, ms => Assert.True(ms >= 1.5, $"frame {i}: a phase of {ms} ms after sleeping 2"));
        }
        Assert.True(frames[3].Collections >= 1, "the collection in frame 3 was not counted");
        Assert.Equal(0, frames[4].Collections);
    }

    /// <summary>A file an older build wrote (the frame's time and scene alone) still reads: all its time is the present's.</summary>
    [Fact]
    public void ReadsTheOlderLayout()
    {
        string path = Path.Combine(_dir, "old.txt");
        File.WriteAllText(path, "deckdrift frame times 1\n12.5 12.5 Startup\n30 17.5 Game\n");

        var frames = FrameTimes.Read(path);

        Assert.Equal([new FrameTimes.Frame(12.5, 12.5, "Startup", PresentMs: 12.5), new FrameTimes.Frame(30, 17.5, "Game", PresentMs: 17.5)], frames);
    }

    [Theory]
    [InlineData("", "not a frame-times file")]
    [InlineData("deckdrift replay 1\n", "not a frame-times file")]
    [InlineData("deckdrift frame times 3\n12.5 12.5 0 1 2 9.5 0 Startup\n", "not a frame-times file")]
    [InlineData("deckdrift frame times 2\n12.5 12.5 0 1 2 9.5 0 Startup\n13 x 0 0 0 0 0 Game\n", "line 3: not a frame")]
    [InlineData("deckdrift frame times 2\n12.5 12.5 0 1 2 9.5 -1 Startup\n", "line 2: not a frame")]
    [InlineData("deckdrift frame times 2\n12.5 12.5 Startup\n", "line 2: not a frame")] // the older layout under the newer line
    [InlineData("deckdrift frame times 1\n12.5 12.5 0 1 2 9.5 0 Startup\n", "line 2: not a frame")] // and the other way round
    public void RefusesAFileThatIsNotFrameTimesSayingWhere(string text, string message)
    {
        string path = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(path, text);
        var e = Assert.Throws<InvalidDataException>(() => FrameTimes.Read(path));
        Assert.Contains(message, e.Message);
        Assert.Contains(path, e.Message);
    }
}
