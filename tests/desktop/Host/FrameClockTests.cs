using Platform;

namespace Desktop.Tests;

public class FrameClockTests
{
    private sealed class FakeTime
    {
        public long Ticks;
        public void Advance(double seconds) => Ticks += (long)(seconds * 1000);
    }

    [Fact]
    public void DeltasAreRealTimeBetweenFramesLessWhatWasSkipped()
    {
        var t = new FakeTime();
        var clock = new FrameClock(() => t.Ticks, 1000);

        t.Advance(0.7); // before the first frame: not measured at all
        Assert.Equal(0f, clock.NextDelta());
        t.Advance(0.016);
        Assert.Equal(0.016f, clock.NextDelta(), 1e-6f);
        t.Advance(0.010);
        t.Advance(0.5); // slow host work inside the frame (a screenshot written)
        clock.Skip();
        t.Advance(0.006);
        Assert.Equal(0.006f, clock.NextDelta(), 1e-6f);
        // Part of a frame skipped (shaders compiled on the loading screen), and more than the frame itself.
        t.Advance(0.030);
        clock.Skip(0.020);
        Assert.Equal(0.010f, clock.NextDelta(), 1e-6f);
        t.Advance(0.005);
        clock.Skip(0.5);
        Assert.Equal(0f, clock.NextDelta());
    }

    /// <summary>
    /// The loading screen is timed in game time. Start-up work before the first frame (0.7 s of drawing art, say)
    /// must not be part of it: the game scene comes after 1.2 s of frames, not 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.7)]
    [InlineData(3.0)]
    public void SlowStartUpDoesNotShortenTheLoadingScreen(double startUpSeconds)
    {
        var world = new World(1);
        world.Scenes.Register("startup", w =>
        {
            var app = w.CreateObject("AppManager").AddComponent<AppManager>();
            app._gameEntrySceneName = "game";
            app._loadingScreenTime = 1.2f;
        });
        world.Scenes.Register("game", _ => { });
        world.Scenes.LoadImmediately("startup");

        var t = new FakeTime();
        var clock = new FrameClock(() => t.Ticks, 1000);
        t.Advance(startUpSeconds);
        double shown = 0;
        for (int frame = 0; frame < 1000 && world.Scenes.ActiveSceneName == "startup"; frame++)
        {
            world.Tick(clock.NextDelta());
            t.Advance(1 / 60.0);
            shown += 1 / 60.0;
        }

        Assert.Equal("game", world.Scenes.ActiveSceneName);
        Assert.InRange(shown, 1.2, 1.3); // the scene loads at the end of the frame after the wait
    }
}
