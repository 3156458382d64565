/*
 * Checks how a world turns frames of varying length into fixed steps, and how its clock treats
 * overlong or invalid frames. StepCounter counts the FixedUpdate calls, and StepsOf ticks once and
 * returns how many that one frame added. Leftover time lives in the world, so the order of ticks
 * within a test matters.
 */
namespace Platform.Tests.Scene;

public class FixedStepTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        public float DeltaSeenInStep;
        protected override void FixedUpdate()
        {
            Steps++;
            DeltaSeenInStep = Time.DeltaTime;
        }
    }

    private static int StepsOf(World world, StepCounter counter, float dt)
    {
        int before = counter.Steps;
        world.Tick(dt);
        return counter.Steps - before;
    }

    [Fact]
    public void Accumulator_CarriesTheRemainderBetweenFrames()
    {
        var world = new World();
        var counter = world.CreateObject("c").AddComponent<StepCounter>();

        // At 0.02 a step, 0.05 is two and a half steps: the first frame runs 2 and leaves 0.01,
        // the next has 0.06 and runs 3.
        var steps = Enumerable.Range(0, 20).Select(_ => StepsOf(world, counter, 0.05f)).ToArray();

        Assert.Equal(Enumerable.Range(0, 20).Select(i => i % 2 == 0 ? 2 : 3), steps);
        Assert.Equal(world.Time.FixedDeltaTime, counter.DeltaSeenInStep);
        Assert.Equal(50 * 0.02, world.Time.FixedTotalTime, 4);
    }

    [Theory]
    [InlineData(1f / 3f, 10f, 10, 1)]   // clamped to a third of a second, then capped at ten steps
    [InlineData(10f, 1f, 10, 1)]        // only the cap: the backlog is dropped, not paid later
    [InlineData(10f, 0.19f, 9, 1)]      // under the cap: the remainder stays
    public void HugeFrame_IsCappedAndItsBacklogDropped(float maximumDelta, float hugeFrame, int stepsThen, int stepsNext)
    {
        var world = new World();
        world.Time.MaximumDeltaTime = maximumDelta;
        var counter = world.CreateObject("c").AddComponent<StepCounter>();

        // A 0.19 frame runs 9 steps and keeps 0.01, so the following 0.02 makes 0.03 and runs 1.
        Assert.Equal(stepsThen, StepsOf(world, counter, hugeFrame));
        Assert.Equal(stepsNext, StepsOf(world, counter, 0.02f));
    }

    [Fact]
    public void ClockClampsLongFrames_AndReadsBadFramesAsZero()
    {
        var world = new World();
        world.Tick(5f);
        Assert.Equal(1f / 3f, world.Time.DeltaTime);
        world.Tick(float.NaN);
        Assert.Equal(0f, world.Time.DeltaTime);
        world.Tick(-1f);
        Assert.Equal(0f, world.Time.DeltaTime);
        // Total time adds up the clamped delta, not the 5 passed in, while bad frames still count
        // as frames.
        Assert.Equal(1f / 3f, world.Time.TotalTime, 5);
        Assert.Equal(3, world.Time.FrameCount);
    }
}
