/*
 * Pins down when routines start, resume and end relative to the world's frame. Most tests attach a
 * Host to an object, start a routine on it and tick the world, then compare frame numbers or the
 * Host's log with a hand-traced sequence. StartRoutine runs the body up to its first yield at
 * once; later steps happen during ticks, after Update and before LateUpdate, or after a fixed step
 * for Wait.FixedStep. Routines belong to their component's object and end when it is deactivated
 * or destroyed.
 */
using System.Collections;

namespace Platform.Tests.Routines;

public class RoutineTests
{
    private sealed class Host : Component
    {
        /// <summary>
        /// Used once and then cleared, so a routine can be started from inside a frame's Update
        /// without starting again in the next frame.
        /// </summary>
        public Func<IEnumerator>? StartInUpdate;
        public List<string> Entries = new();

        protected override void Update()
        {
            Entries.Add($"Update@{Time.FrameCount}");
            if (StartInUpdate == null) return;
            StartRoutine(StartInUpdate());
            StartInUpdate = null;
        }

        protected override void FixedUpdate() => Entries.Add($"FixedUpdate@{Time.FrameCount}");
        protected override void LateUpdate() => Entries.Add($"LateUpdate@{Time.FrameCount}");
    }

    private static (World World, Host Host) NewHost()
    {
        var world = new World();
        var host = world.CreateObject("host").AddComponent<Host>();
        return (world, host);
    }

    private static void Run(World world, int frames, float dt)
    {
        for (int i = 0; i < frames; i++) world.Tick(dt);
    }

    /// <summary>
    /// The wait ends in the first frame whose summed scaled time reaches the requested seconds: 0.2
    /// / 0.03 is 6.67, so 7 frames, and at half time scale 0.05 counts as 0.025, so 8. Zero and
    /// negative waits still take one frame.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.05f, 1f, 4)]
    [InlineData(0.2f, 0.03f, 1f, 7)]
    [InlineData(0.05f, 0.05f, 1f, 1)]
    [InlineData(0.06f, 0.05f, 1f, 2)]
    [InlineData(0f, 0.05f, 1f, 1)]     // never in the frame it was started
    [InlineData(-1f, 0.05f, 1f, 1)]
    [InlineData(0.2f, 0.05f, 0.5f, 8)] // seconds of scaled time
    public void WaitSeconds_ResumesAfterTheExpectedNumberOfFrames(float seconds, float dt, float timeScale, int frames)
    {
        var (world, host) = NewHost();
        world.Time.TimeScale = timeScale;
        world.Tick(dt);
        long startFrame = -1, resumeFrame = -1;
        host.StartInUpdate = Body;
        IEnumerator Body()
        {
            startFrame = world.Time.FrameCount;
            yield return Wait.Seconds(seconds);
            resumeFrame = world.Time.FrameCount;
        }

        // The three spare frames let a late resume show up as a wrong count and not as a routine
        // that never resumed.
        Run(world, frames + 3, dt);

        Assert.Equal(frames, resumeFrame - startFrame);
    }

    [Fact]
    public void RepeatedSecondsWaits_CarryTheOvershootIntoTheNextWait()
    {
        var (world, host) = NewHost();
        var resumed = new List<long>();
        host.StartRoutine(Body());
        IEnumerator Body()
        {
            while (true)
            {
                // With the carry, waits fall due at multiples of 0.2 s from the start. The first
                // is noticed at 0.3 s in frame 2, and its extra 0.1 s counts towards the second,
                // due at 0.4 s and noticed at 0.45 s in frame 3.
                yield return Wait.Seconds(0.2f);
                resumed.Add(world.Time.FrameCount);
            }
        }

        Run(world, 10, 0.15f);

        // 1.5 s of frames hold seven 0.2 s waits; without the carry each would take two frames.
        Assert.Equal([2L, 3, 4, 6, 7, 8, 10], resumed);
    }

    [Fact]
    public void AFrameWaitBetweenSecondsWaits_DropsTheCarry()
    {
        var (world, host) = NewHost();
        var resumed = new List<long>();
        host.StartRoutine(Body());
        IEnumerator Body()
        {
            yield return Wait.Seconds(0.2f); // resumes at 0.3 s, 0.1 s over
            resumed.Add(world.Time.FrameCount);
            // This resumes in frame 3 and discards the 0.1 s. The next wait then needs two full
            // frames and ends in frame 5; with the carry it would end in frame 4.
            yield return null;
            yield return Wait.Seconds(0.2f);
            resumed.Add(world.Time.FrameCount);
        }

        Run(world, 8, 0.15f);

        Assert.Equal([2L, 5], resumed);
    }

    [Fact]
    public void RoutinesResumeAfterUpdate_AndFrameWaitsResumeEveryFrame()
    {
        var (world, host) = NewHost();
        host.StartRoutine(Body());
        IEnumerator Body()
        {
            host.Entries.Add("begin");
            for (int i = 0; i < 2; i++)
            {
                yield return null;
                host.Entries.Add($"routine@{world.Time.FrameCount}");
            }
        }

        Run(world, 3, 0.02f);

        // The entry "begin" precedes all frame entries because the body starts inside
        // StartRoutine. Frame 3 has no routine entry, as the loop ended in frame 2.
        Assert.Equal(
            ["begin",
             "FixedUpdate@1", "Update@1", "routine@1", "LateUpdate@1",
             "FixedUpdate@2", "Update@2", "routine@2", "LateUpdate@2",
             "FixedUpdate@3", "Update@3", "LateUpdate@3"], host.Entries);
    }

    [Fact]
    public void WaitFixedStep_ResumesAfterEachFixedUpdate_AndNotInFramesWithoutAStep()
    {
        var (world, host) = NewHost();
        host.StartRoutine(Body());
        IEnumerator Body()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return Wait.FixedStep;
                host.Entries.Add($"fixed@{world.Time.FrameCount}");
            }
        }

        // The counts fit a 0.02 s step: 0.05 gives two and leaves 0.01, adding 0.005 is too little
        // for another, and adding 0.02 gives one.
        world.Tick(0.05f); // two steps
        world.Tick(0.005f); // none
        world.Tick(0.02f); // one

        Assert.Equal(
            ["FixedUpdate@1", "fixed@1", "FixedUpdate@1", "fixed@1", "Update@1", "LateUpdate@1",
             "Update@2", "LateUpdate@2",
             "FixedUpdate@3", "fixed@3", "Update@3", "LateUpdate@3"], host.Entries);
    }

    [Fact]
    public void WaitUntil_IsCheckedOncePerFrame_FromTheNextFrameOn()
    {
        var (world, host) = NewHost();
        bool ready = true;
        int checks = 0;
        long resumed = -1;
        host.StartRoutine(Body());
        IEnumerator Body()
        {
            yield return Wait.Until(() => { checks++; return ready; });
            resumed = world.Time.FrameCount;
        }
        // The condition is already true, yet it must not be tested at the yield itself, so the
        // count is still zero before the first tick.
        Assert.Equal(0, checks);

        world.Tick(0.02f);
        Assert.Equal((1, 1L), (checks, resumed));

        ready = false;
        checks = 0;
        resumed = -1;
        host.StartRoutine(Body());
        // Frames 2 to 4 test the condition and find it false, and frame 5 finds it true, which
        // makes four checks and a resume in frame 5.
        Run(world, 3, 0.02f);
        ready = true;
        world.Tick(0.02f);
        Assert.Equal((4, 5L), (checks, resumed));
    }

    [Theory]
    [InlineData(false)] // the inner routine is started outside the frame's routine pass, so it runs before its waiter
    [InlineData(true)]  // started from a resumed step, so it runs after its waiter
    public void WaitingOnAnotherRoutine_ResumesInTheFrameItEnds_WhicheverWasStartedFirst(bool startInnerFromAResumedStep)
    {
        var (world, host) = NewHost();
        var log = new List<string>();
        IEnumerator Frames(int n)
        {
            for (int i = 0; i < n; i++) yield return null;
            log.Add($"inner end@{world.Time.FrameCount}");
        }
        IEnumerator Outer()
        {
            if (startInnerFromAResumedStep) yield return null;
            yield return host.StartRoutine(Frames(2));
            log.Add($"outer@{world.Time.FrameCount}");
        }

        var outer = host.StartRoutine(Outer());
        Run(world, 5, 0.02f);

        // The inner routine waits two frames. Started before any tick it ends in frame 2; started
        // from the outer routine's step in frame 1 it ends in frame 3. In both cases the outer
        // routine must continue in that same frame.
        long end = startInnerFromAResumedStep ? 3 : 2;
        Assert.Equal([$"inner end@{end}", $"outer@{end}"], log);
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void WaitingOnARoutineWhoseOwnerIsDestroyed_Resumes_AndAFinishedOneResumesNextFrame()
    {
        var (world, host) = NewHost();
        var other = world.CreateObject("other").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Forever() { while (true) yield return null; }
        IEnumerator Finished() { yield break; }
        IEnumerator Outer()
        {
            yield return other.StartRoutine(Forever());
            log.Add($"after stopped@{world.Time.FrameCount}");
            // This routine is over before StartRoutine returns, so there is nothing left to wait
            // for, but the yield still costs one frame: reached in frame 3, it resumes in frame 4.
            yield return host.StartRoutine(Finished());
            log.Add($"after finished@{world.Time.FrameCount}");
        }

        host.StartRoutine(Outer());
        Run(world, 2, 0.02f);
        // Destroying the owner ends the endless routine, which must release its waiter in the next
        // tick instead of leaving it stuck.
        world.Destroy(other.GameObject);
        Run(world, 3, 0.02f);

        Assert.Equal(["after stopped@3", "after finished@4"], log);
    }

    [Fact]
    public void ObjectDeactivatedWhileItsRoutineWaits_EndsTheRoutine_ForGood()
    {
        var (world, host) = NewHost();
        bool resumed = false;
        var routine = host.StartRoutine(Body());
        IEnumerator Body()
        {
            yield return Wait.Seconds(0.05f);
            resumed = true;
        }

        host.GameObject.SetActive(false);
        // The routine is done as soon as the object is deactivated, without a tick. Reactivating
        // does not revive it, although the 0.2 s run afterwards is well past its wait.
        Assert.True(routine.IsDone);
        host.GameObject.SetActive(true);
        Run(world, 10, 0.02f);

        Assert.False(resumed);
    }

    [Fact]
    public void ParentDeactivatedOrDestroyed_EndsTheChildsRoutines()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var a = world.CreateObject("a", parent.Transform).AddComponent<Host>();
        int resumes = 0;
        IEnumerator Forever() { while (true) { yield return null; resumes++; } }
        var first = a.StartRoutine(Forever());

        parent.SetActive(false);
        parent.SetActive(true);
        var second = a.StartRoutine(Forever());
        // Only the second routine may advance here. Had the first survived its parent's
        // deactivation, the count would reach 2, and a routine outliving the destroyed parent
        // would raise it in the next tick.
        world.Tick(0.02f);
        world.Destroy(parent);
        world.Tick(0.02f);

        Assert.True(first.IsDone);
        Assert.True(second.IsDone);
        Assert.Equal(1, resumes);
    }

    [Fact]
    public void StartingOnAnInactiveObject_IsRefusedWithAWarning()
    {
        var (world, host) = NewHost();
        var sink = new MemoryLogSink();
        world.Log.AddSink(sink.Write);
        bool ran = false;
        IEnumerator Body() { ran = true; yield break; }
        host.GameObject.SetActive(false);

        // A refused start still returns a routine, already done, so callers can check it or wait
        // on it as usual. The body must not run even its first step.
        var routine = host.StartRoutine(Body());

        Assert.False(ran);
        Assert.True(routine.IsDone);
        Assert.True(sink.Contains("'host'"));
    }

    [Fact]
    public void YieldingAnUnsupportedValue_NamesItsType()
    {
        var (_, host) = NewHost();
        IEnumerator Body() { yield return 0.5f; }

        // The first step runs inside StartRoutine, so the error reaches the caller directly, with
        // no tick needed. Single is the runtime's name for float.
        var error = Assert.Throws<InvalidOperationException>(() => host.StartRoutine(Body()));

        Assert.Contains("Single", error.Message, StringComparison.Ordinal);
    }
}
