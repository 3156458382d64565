namespace Desktop.Tests;

public sealed class FrameTimesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckdrift-frame-times").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void FramesReadBackInOrderWithTheirScenesAndTimesThatAddUp()
    {
        var times = new FrameTimes(expectedFrames: 2); // grows past what it expected
        string?[] scenes = ["Startup", "Startup", null, "Game", "Game"];
        foreach (var scene in scenes)
        {
            times.Presented(scene);
            Thread.Sleep(2);
        }
        string path = Path.Combine(_dir, "t.txt");
        times.Save(path);

        var frames = FrameTimes.Read(path);

        Assert.Equal(["Startup", "Startup", "-", "Game", "Game"], frames.Select(f => f.Scene));
        for (int i = 1; i < frames.Count; i++)
        {
            Assert.True(frames[i].Ms >= 1.5, $"frame {i} took {frames[i].Ms} ms after sleeping 2");
            Assert.Equal(frames[i].AtMs - frames[i - 1].AtMs, frames[i].Ms, 0.002);
        }
    }

    [Theory]
    [InlineData("", "not a frame-times file")]
    [InlineData("deckdrift replay 1\n", "not a frame-times file")]
    [InlineData("deckdrift frame times 1\n12.5 12.5 Startup\n13 x Game\n", "line 3: not a frame")]
    [InlineData("deckdrift frame times 1\n12.5 12.5\n", "line 2: not a frame")]
    public void RefusesAFileThatIsNotFrameTimesSayingWhere(string text, string message)
    {
        string path = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(path, text);
        var e = Assert.Throws<InvalidDataException>(() => FrameTimes.Read(path));
        Assert.Contains(message, e.Message);
        Assert.Contains(path, e.Message);
    }
}
