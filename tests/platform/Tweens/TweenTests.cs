/*
 * Drives tweens frame by frame in a hand-ticked world and checks the values they write and the
 * state they end in. A test starts a tween on a Box or on a transform or canvas group, lets Run
 * advance the world, then reads the value and the flags IsPlaying, IsActive, IsComplete and
 * IsDone. Nothing moves between ticks, so the frame count times the step gives the exact point on
 * the curve to expect. Checks made halfway mostly set a linear ease, because the default easing
 * would give other numbers there.
 */
using System.Collections;
using System.Numerics;
using Platform.Tweens;
using Platform.UI;

namespace Platform.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// A quarter has an exact binary form, so four frames add up to exactly 1 s and a one-second
    /// tween ends on frame 4 with no rounding left over.
    /// </summary>
    private const float Dt = 0.25f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no object, tween or time
    /// scale carries over from one case to the next.
    /// </summary>
    private readonly World _world = new();

    private void Run(int frames, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) _world.Tick(dt);
    }

    /// <summary>A float behind a tween, counting the writes.</summary>
    private sealed class Box
    {
        public float Value;
        /// <summary>
        /// Tells a tween that has stopped from one that goes on writing the same value, which Value
        /// alone can't show.
        /// </summary>
        public int Writes;
        public void Set(float v) { Value = v; Writes++; }
    }

    /// <summary>
    /// The start is passed as a getter, not a number, so the tween reads the box when it needs the
    /// start. A tween chained after another on the same box relies on this to go on from where the
    /// first one ended.
    /// </summary>
    private FloatTween FloatTo(Box box, float to, float duration) => Tween.Float(_world, () => box.Value, box.Set, to, duration);

    [Fact]
    public void Runs_from_its_first_frame_and_completes_exactly_once_at_the_end_value()
    {
        var box = new Box();
        int completed = 0;
        var tween = FloatTo(box, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);

        Run(2);
        Assert.Equal(5f, box.Value, 1e-5f);
        Assert.True(tween.IsPlaying);
        Run(2);
        Assert.Equal(10f, box.Value);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(1, completed);

        // A finished tween must leave the world's list and stop writing. Comparing only the value
        // would miss a tween that rewrites 10 on later frames.
        int writes = box.Writes;
        Run(3);
        Assert.Equal(writes, box.Writes);
        Assert.Equal(0, _world.Tweens.Count);
    }

    [Fact]
    public void Uses_the_default_easing_unless_told()
    {
        var box = new Box();
        FloatTo(box, 1f, 1f);
        Run(2);
        // Going from 0 to 1, the box holds the eased fraction itself, so it can be compared
        // directly with the curve at half time.
        Assert.Equal(Easing.Evaluate(Easing.Default, 0.5f), box.Value, 1e-5f);
        Assert.Equal(Ease.OutQuad, Easing.Default);
    }

    [Fact]
    public void Start_value_is_captured_when_the_delay_ends()
    {
        var go = _world.CreateObject("mover");
        go.Transform.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Run(1);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
        go.Transform.LocalPosition = new Vector3(4, 0, 0); // moved by someone else during the delay
        Run(1);                                           // 0.5 s: the delay ends, the start is taken now
        Assert.Equal(4f, go.Transform.LocalPosition.X, 1e-5f);
        Run(2);
        // Half of the way from 4 to 10 is 7. A start captured when the tween was created would
        // give 5 here.
        Assert.Equal(7f, go.Transform.LocalPosition.X, 1e-5f);
    }

    [Theory]
    // loop type, plays, frames of 0.25 s, value (0 to 10 over 1 s, linear), complete
    [InlineData(LoopType.Restart, 3, 5, 2.5f, false)]   // 1.25 s: second play, leftover carried
    [InlineData(LoopType.Yoyo, 3, 5, 7.5f, false)]      // second play runs backward
    [InlineData(LoopType.Yoyo, 3, 9, 2.5f, false)]      // 2.25 s: third play forward again
    [InlineData(LoopType.Restart, 3, 12, 10f, true)]
    [InlineData(LoopType.Yoyo, 3, 12, 10f, true)]
    [InlineData(LoopType.Yoyo, 2, 8, 0f, true)]         // an even yoyo ends back at the start
    [InlineData(LoopType.Restart, -1, 403, 7.5f, false)] // endless: still running after 100 s
    public void Loops(LoopType type, int plays, int frames, float expected, bool complete)
    {
        var box = new Box();
        // Frames times 0.25 s gives the total time; whole seconds are finished plays and the rest
        // is the place in the current one. Yoyo after 5 frames is at 1.25 s, a quarter into a
        // backward play, so 10 - 2.5 = 7.5. The endless case after 403 frames is at 100.75 s,
        // three quarters into a play, so 7.5.
        var tween = FloatTo(box, 10f, 1f).SetEase(Ease.Linear).SetLoops(plays, type);
        Run(frames);
        Assert.Equal(expected, box.Value, 1e-4f);
        Assert.Equal(complete, tween.IsComplete);
        Assert.Equal(!complete, tween.IsActive);
    }

    [Fact]
    public void Zero_and_negative_durations_complete_at_the_first_update_even_when_looping_for_ever()
    {
        var box = new Box();
        int completed = 0;
        // With no length, an endless loop would never use up the frame's time, so zero duration
        // has to win over the loop count: one write of the end value and one callback.
        var zero = FloatTo(box, 3f, 0f).SetLoops(-1).OnComplete(() => completed++);
        var negative = FloatTo(new Box(), 1f, -2f);
        // A negative duration is stored as 0, so it then takes the same path as the zero case.
        Assert.Equal(0f, negative.Duration);
        // Completion waits for a tick even at zero length, which leaves the caller time to chain
        // OnComplete after creation.
        Assert.False(zero.IsComplete);

        Run(1);
        Assert.Equal(3f, box.Value);
        Assert.Equal(1, completed);
        Assert.True(zero.IsComplete && negative.IsComplete);
    }

    /// <summary>
    /// The first item only labels the case in a failure. Each action makes one bad call, and no
    /// frame is ticked, so the exception has to come from the call itself and not from a later
    /// update.
    /// </summary>
    public static TheoryData<string, Action<World, Transform>> BadArguments() => new()
    {
        { "NaN end value", (w, _) => Tween.Float(w, () => 0f, _ => { }, float.NaN, 1f) },
        { "NaN duration", (w, _) => Tween.Float(w, () => 0f, _ => { }, 1f, float.NaN) },
        { "NaN delay", (w, _) => Tween.Float(w, () => 0f, _ => { }, 1f, 1f).SetDelay(float.NaN) },
        { "NaN position", (_, t) => t.TweenPosition(new Vector3(0, float.NaN, 0), 1f) },
        { "infinite scale", (_, t) => t.TweenScale(float.PositiveInfinity, 1f) },
        { "NaN jump power", (_, t) => t.TweenJump(Vector3.One, float.NaN, 1, 1f) },
        { "no jumps", (_, t) => t.TweenJump(Vector3.One, 1f, 0, 1f) },
        { "NaN rotation", (_, t) => t.TweenRotation(new Quaternion(float.NaN, 0, 0, 1), 1f) },
        { "loops below -1", (w, _) => Tween.Float(w, () => 0f, _ => { }, 1f, 1f).SetLoops(-2) },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_are_rejected(string what, Action<World, Transform> make)
    {
        var t = _world.CreateObject("t").Transform;
        // ThrowsAny also accepts types derived from ArgumentException, such as
        // ArgumentOutOfRangeException; Assert.Throws would demand the exact type.
        var ex = Assert.ThrowsAny<ArgumentException>(() => make(_world, t));
        Assert.False(string.IsNullOrEmpty(ex.Message), what);
    }

    [Fact]
    public void Kill_leaves_the_value_midway_and_runs_no_callback()
    {
        var box = new Box();
        bool completed = false;
        var tween = FloatTo(box, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        Run(2);
        tween.Kill();
        Run(4);
        Assert.Equal(5f, box.Value, 1e-5f);
        Assert.False(completed);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        // IsDone is true after a kill as well as after completion, while IsComplete is true only
        // when the end was reached. Code that just waits for the tween to be over needs IsDone.
        Assert.True(tween.IsDone);
    }

    [Theory]
    [InlineData(1, 10f)]
    [InlineData(-1, 10f)]  // endless: the end of the current loop
    public void Kill_with_completion_jumps_to_the_end_and_completes_once(int plays, float expected)
    {
        var box = new Box();
        int completed = 0;
        var tween = FloatTo(box, 10f, 1f).SetLoops(plays).OnComplete(() => completed++);
        // At 1.5 s the single play has already completed, so both kills must change nothing. The
        // endless tween is halfway through its second play, so the first kill jumps to 10 and runs
        // the callback, and the second finds it over.
        Run(6);
        tween.Kill(complete: true);
        tween.Kill(complete: true);
        Run(2);
        Assert.Equal(expected, box.Value);
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// Each entry ties the tween to the object and returns the step that destroys something, so the
    /// test can let it run first. The second destroys only the parent and the third only the
    /// component, while the tween's target is the child or that component.
    /// </summary>
    public static TheoryData<string, Func<World, GameObject, Tween, Action>> Targets() => new()
    {
        { "object", (w, go, t) => { t.SetTarget(go); return () => w.Destroy(go); } },
        { "parent of the object", (w, go, t) => { var p = w.CreateObject("p"); go.Transform.SetParent(p.Transform); t.SetTarget(go); return () => w.Destroy(p); } },
        { "component", (w, go, t) => { var g = go.AddComponent<CanvasGroup>(); t.SetTarget(g); return () => w.Destroy(g); } },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_destroyed_target_ends_the_tween_without_touching_it(string what, Func<World, GameObject, Tween, Action> setUp)
    {
        var box = new Box();
        bool completed = false;
        var tween = FloatTo(box, 10f, 1f).OnComplete(() => completed = true);
        var destroy = setUp(_world, _world.CreateObject("target"), tween);
        Run(2);
        // The box is not part of the target and stays readable, so an unchanged count proves that
        // the tween stopped writing.
        int writes = box.Writes;
        destroy();
        Run(4);
        Assert.Equal(writes, box.Writes);
        Assert.False(completed, what);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsDone);
    }

    [Fact]
    public void Transform_and_group_tweens_stop_when_their_own_object_goes()
    {
        var go = _world.CreateObject("card");
        var group = go.AddComponent<CanvasGroup>();
        var move = go.Transform.TweenPosition(new Vector3(0, 0, 8), 1f);
        var fade = group.TweenAlpha(0f, 1f);
        Run(1);
        _world.Destroy(go);
        // Neither tween was given a target by hand, so each must be tied to its own object
        // already. The position is read after Destroy, so a difference later can only be a further
        // write.
        var frozen = go.Transform.Position;
        Run(4);
        Assert.Equal(frozen, go.Transform.Position);
        Assert.False(move.IsActive || fade.IsActive || move.IsComplete || fade.IsComplete);
    }

    [Fact]
    public void Transform_channels_and_fade_reach_their_targets()
    {
        var go = _world.CreateObject("ui");
        var parent = _world.CreateObject("parent");
        // The offset parent makes world and local positions differ: world (5, 5, 5) is local (4,
        // 3, 2), so a tween that mixed up the two spaces would fail the final check.
        parent.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var group = go.AddComponent<CanvasGroup>();

        go.Transform.TweenPosition(new Vector3(5, 5, 5), 1f);
        go.Transform.TweenScale(2f, 1f).SetEase(Ease.Linear);
        go.Transform.TweenLocalRotation(Euler.ToQuaternion(0, 90, 0), 1f).SetEase(Ease.Linear);
        group.TweenAlpha(0f, 1f).SetEase(Ease.Linear);

        // The move keeps the default easing and is therefore left out of the halfway checks.
        Run(2);
        Assert.Equal(1.5f, go.Transform.LocalScale.Y, 1e-5f);
        Assert.Equal(0.5f, group.Alpha, 1e-5f);
        Assert.Equal(45f, go.Transform.LocalEulerAngles.Y, 1e-3f);
        Run(2);
        Assert.Equal(new Vector3(5, 5, 5), go.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
        Assert.Equal(0f, group.Alpha);
    }

    [Theory]
    // jumps, time of a crest, time between hops
    [InlineData(1, 0.5f, 0f)]
    [InlineData(2, 0.25f, 0.5f)]
    public void Jump_hops_its_power_above_the_line_and_lands_exactly_on_the_target(int jumps, float crest, float between)
    {
        var go = _world.CreateObject("card");
        go.Transform.Position = new Vector3(0, 1, 0);
        var to = new Vector3(2.3f, 3f, 4.7f);
        go.Transform.TweenJump(to, 1.5f, jumps, 1f).SetEase(Ease.Linear);

        // The tween lasts 1 s, so a time in seconds is also the fraction along the line. With two
        // jumps a hop takes 0.5 s and crests after one frame, where the line is at y 1.5 and the
        // card at 3.
        Run((int)(crest / Dt));
        var line = Vector3.Lerp(new Vector3(0, 1, 0), to, crest);
        Assert.Equal(line.X, go.Transform.Position.X, 1e-4f);
        Assert.Equal(line.Y + 1.5f, go.Transform.Position.Y, 1e-4f);
        // A single jump doesn't touch the line before the end, so its row passes 0 and skips this
        // check.
        if (between > 0f)
        {
            Run((int)((between - crest) / Dt));
            Assert.Equal(Vector3.Lerp(new Vector3(0, 1, 0), to, between).Y, go.Transform.Position.Y, 1e-4f);
        }
        Run(8);
        Assert.Equal(to, go.Transform.Position);
    }

    [Fact]
    public void Jump_with_snapping_writes_whole_units()
    {
        var go = _world.CreateObject("card");
        go.Transform.TweenJump(new Vector3(3.4f, 0, 7.6f), 2f, 1, 1f, snapping: true);
        // The fifth frame falls after the end and checks that the final position stays snapped
        // too.
        for (int i = 0; i < 5; i++)
        {
            Run(1);
            var p = go.Transform.Position;
            Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)), p);
        }
        Assert.Equal(new Vector3(3, 0, 8), go.Transform.Position);
    }

    [Fact]
    public void Rotating_by_minus_1080_about_local_z_spins_three_turns_and_ends_where_it_began()
    {
        var go = _world.CreateObject("card");
        var start = Euler.ToQuaternion(10, 20, 30);
        go.Transform.LocalRotation = start;
        // Start and end are the same orientation, so blending between the two quaternions would
        // show no movement. The turn has to be followed as an angle, 18 degrees a frame.
        go.Transform.TweenLocalRotateBy(new Vector3(0, 0, -1080), 1f).SetEase(Ease.Linear);

        const float dt = 1f / 60f;
        for (int frame = 1; frame <= 60; frame++)
        {
            _world.Tick(dt);
            // Multiplying on the right turns about the card's own z axis, not the parent's. Min
            // keeps rounding in frame * dt from passing the full turn.
            var expected = start * Euler.ToQuaternion(0, 0, -1080f * MathF.Min(1f, frame * dt));
            Assert.True(SameRotation(expected, go.Transform.LocalRotation), $"frame {frame}");
            if (frame == 15) Assert.False(SameRotation(start, go.Transform.LocalRotation)); // a quarter: -270 degrees
        }
        Assert.True(SameRotation(start, go.Transform.LocalRotation));
    }

    /// <summary>
    /// q and -q are the same rotation, hence the absolute value. The tolerance allows about half a
    /// degree, far less than one frame's 18.
    /// </summary>
    private static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-5f;

    private sealed class Waiter : Component
    {
        public readonly List<long> ResumedAt = new();
        public IEnumerator WaitFor(IWaitable w)
        {
            yield return w;
            ResumedAt.Add(World.Time.FrameCount);
        }
    }

    [Fact]
    public void A_routine_waits_for_completion_or_kill()
    {
        var go = _world.CreateObject("waiter");
        var waiter = go.AddComponent<Waiter>();
        var done = go.Transform.TweenLocalPosition(Vector3.One, 1f);
        var killed = go.Transform.TweenLocalScale(Vector3.Zero, 10f);
        // One routine yields the tween itself and the other its WaitForCompletion, so both ways of
        // waiting are covered.
        waiter.StartRoutine(waiter.WaitFor(done));
        waiter.StartRoutine(waiter.WaitFor(killed.WaitForCompletion()));

        Run(3);
        Assert.Empty(waiter.ResumedAt);
        Run(1); // frame 4 completes the move; routines run before tweens, so they see it on frame 5
        Assert.Empty(waiter.ResumedAt);
        Run(1);
        Assert.Equal(new long[] { 5 }, waiter.ResumedAt);
        // Killed between frames, the tween is already over when routines run in frame 6, so there
        // is no extra frame of delay as there was after the completion.
        killed.Kill();
        Run(1);
        Assert.Equal(new long[] { 5, 6 }, waiter.ResumedAt);
    }

    [Fact]
    public void Tweens_started_from_a_completion_callback_join_at_the_next_frame()
    {
        var box = new Box();
        FloatTween? second = null;
        FloatTo(box, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => second = FloatTo(box, 3f, 0.5f).SetEase(Ease.Linear));
        Run(2);
        Assert.Equal(1f, box.Value);
        Assert.NotNull(second);
        // The new tween takes its first step here, from 1 towards 3, and reaches 2 after half of
        // its 0.5 s.
        Run(1);
        Assert.Equal(2f, box.Value, 1e-5f);
        Run(1);
        Assert.True(second!.IsComplete);
    }

    [Fact]
    public void Paused_tweens_hold_and_resume()
    {
        var box = new Box();
        var tween = FloatTo(box, 10f, 1f).SetEase(Ease.Linear);
        Run(1);
        tween.Pause();
        Run(3);
        Assert.Equal(2.5f, box.Value, 1e-5f);
        Assert.False(tween.IsPlaying);
        tween.Play();
        // The three paused frames are not caught up: the tween goes on from 0.25 s to 0.5 s.
        Run(1);
        Assert.Equal(5f, box.Value, 1e-5f);
    }

    [Fact]
    public void Time_scale_slows_tweens()
    {
        var box = new Box();
        FloatTo(box, 10f, 1f).SetEase(Ease.Linear);
        // Set after the tween was started, so the scale has to act on each tick: two frames give 2
        // x 0.25 x 0.5 = 0.25 s.
        _world.Time.TimeScale = 0.5f;
        Run(2);
        Assert.Equal(2.5f, box.Value, 1e-5f);
    }
}
