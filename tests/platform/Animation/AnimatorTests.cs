/*
 * Exercises the Animator and AnimationPlayer by ticking a small world and looking at states,
 * transforms and received events. AnimFixture puts an EventRecorder and an Animator on one root
 * object, and the recorder notes which event arrived in which frame. Most tests count in frames of
 * 1/60 s, so 0.25 s of animation is 15 frames, and the frame that enters a state already advances
 * it. Tests that need one long frame tick the world directly. Warnings are counted through the
 * fixture's in-memory log.
 */
using System.Numerics;
using Platform.Animation;
using Platform.UI;

namespace Platform.Tests.Animation;

/// <summary>Receives animation events and notes the frame each arrived in.</summary>
internal sealed class EventRecorder : Component
{
    /// <summary>
    /// Frames count from 1: an event at time zero of a state entered in the first tick is recorded
    /// with frame 1.
    /// </summary>
    public readonly List<(string Name, long Frame)> Calls = new();
    /// <summary>
    /// Runs inside the event call, after the call has been noted. A test can therefore destroy,
    /// deactivate or redirect the animator in the middle of a step and still find the event that
    /// set it off in the list.
    /// </summary>
    public Action<string>? OnCall;

    private void Note(string name)
    {
        Calls.Add((name, World.Time.FrameCount));
        OnCall?.Invoke(name);
    }

    public void OnThrowCard() => Note("OnThrowCard");
    /// <summary>
    /// Private on purpose: the animator has to find event methods by name whatever their
    /// visibility.
    /// </summary>
    private void OnThrowCardsWhenLose() => Note("OnThrowCardsWhenLose");
    public void A() => Note("A");
    public void B() => Note("B");
    /// <summary>
    /// The argument becomes part of the noted name, so an event sent with 7 shows up as "Hit7" and
    /// one assertion covers both method and value.
    /// </summary>
    public void Hit(int n) => Note($"Hit{n}");
    public void Say(string s) => Note($"Say:{s}");

    public string[] Names => Calls.Select(c => c.Name).ToArray();
    public long[] FramesOf(string name) => Calls.Where(c => c.Name == name).Select(c => c.Frame).ToArray();
}

internal sealed class AnimFixture
{
    public const float Dt = 1f / 60f;
    public readonly World World = new(seed: 3);
    /// <summary>
    /// Keeps log entries in memory so that tests can count warnings.
    /// </summary>
    public readonly MemoryLogSink Log = new();
    public readonly GameObject Root;
    public readonly Animator Animator;
    public readonly EventRecorder Events;

    /// <summary>
    /// Without a controller the animator is left bare, which lets a test build child objects first
    /// or watch the assignment itself fail.
    /// </summary>
    public AnimFixture(AnimatorController? controller = null)
    {
        // The sink is attached before any object exists, so warnings raised during setup are
        // caught as well.
        World.Log.AddSink(Log.Write);
        Root = World.CreateObject("Hand");
        Events = Root.AddComponent<EventRecorder>();
        Animator = Root.AddComponent<Animator>();
        if (controller != null) Animator.Controller = controller;
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) World.Tick(Dt); }
    /// <summary>
    /// Counts entries and does not just look for one, since several tests insist on exactly one
    /// warning over many frames.
    /// </summary>
    public int Warnings(string fragment) => Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>The hand's controller: a throw on a trigger that returns to idle, win and lose on bools.</summary>
    public static AnimatorController Hand()
    {
        var idle = new AnimationClip("Idle", 1f, loop: true);
        var thrw = new AnimationClip("Throw", 0.5f).Event(0.25f, "OnThrowCard");
        var win = new AnimationClip("Win", 1f);
        var lose = new AnimationClip("Lose", 1f).Event(0.1f, "OnThrowCardsWhenLose");
        // No default state is named; the animator starts in Idle, the first state added.
        var c = new AnimatorController("Hand")
            .AddTrigger("throw").AddBool("win").AddBool("lose")
            .AddState("Idle", idle).AddState("Throw", thrw).AddState("Win", win).AddState("Lose", lose);
        // Only the throw may restart itself. Win and Lose come from bools that stay true, so the
        // same permission there would restart them frame after frame.
        c.AddAnyStateTransition("Throw").WhenTrigger("throw").AllowTransitionToSelf();
        // Exit time is a fraction of the clip, so 1 means after the full 0.5 s, or 30 frames.
        c.AddTransition("Throw", "Idle").AtExitTime(1f);
        c.AddAnyStateTransition("Win").WhenTrue("win");
        c.AddAnyStateTransition("Lose").WhenTrue("lose");
        c.AddTransition("Win", "Idle").WhenFalse("win");
        c.AddTransition("Lose", "Idle").WhenFalse("lose");
        return c;
    }
}

/// <summary>
/// Covers the state machine: triggers, bools, hashed parameter ids, direct Play calls and
/// cross-fades.
/// </summary>
public class AnimatorStateTests
{
    [Fact]
    public void Trigger_starts_the_throw_whose_event_fires_frame_exact_once_then_returns_to_idle()
    {
        var f = new AnimFixture(AnimFixture.Hand());
        // The start state is in place as soon as the controller is assigned, before any tick.
        Assert.Equal("Idle", f.Animator.CurrentStateName);
        f.Frames(5);
        f.Animator.SetTrigger("throw");
        f.Frames(1);
        Assert.Equal("Throw", f.Animator.CurrentStateName);
        Assert.False(f.Animator.IsTriggerSet("throw")); // consumed by the transition

        f.Frames(60);
        // Entered in frame 6, so 0.25 s in is its 15th frame: frame 20.
        Assert.Equal(new long[] { 20 }, f.Events.FramesOf("OnThrowCard"));
        Assert.Equal("Idle", f.Animator.CurrentStateName);
    }

    [Fact]
    public void Trigger_during_a_throw_restarts_it_and_each_throw_calls_back_once()
    {
        var f = new AnimFixture(AnimFixture.Hand());
        f.Animator.SetTrigger("throw");
        // Frame 20 also lies before the clip's end at frame 30, so the second trigger has to
        // restart a running throw. The restart is entered in frame 21 and its event falls 15
        // frames on, counting that one: frame 35.
        f.Frames(20); // past the event of the first throw (frame 15)
        f.Animator.SetTrigger("throw");
        f.Frames(60);
        Assert.Equal(new long[] { 15, 35 }, f.Events.FramesOf("OnThrowCard"));
    }

    [Fact]
    public void Trigger_set_while_no_transition_can_use_it_stays_set_until_consumed()
    {
        var c = new AnimatorController("c").AddTrigger("go").AddBool("armed")
            .AddState("A", null).AddState("B", null);
        // Both conditions must hold together. The trigger alone is not used up by a transition
        // that cannot be taken, so arming the bool ten frames later still finds it set.
        c.AddTransition("A", "B").WhenTrigger("go").WhenTrue("armed");
        var f = new AnimFixture(c);
        f.Animator.SetTrigger("go");
        f.Frames(10);
        Assert.Equal("A", f.Animator.CurrentStateName);
        Assert.True(f.Animator.IsTriggerSet("go"));
        f.Animator.SetBool("armed", true);
        f.Frames(1);
        Assert.Equal("B", f.Animator.CurrentStateName);
        Assert.False(f.Animator.IsTriggerSet("go"));
    }

    /// <summary>
    /// One frame is enough in either direction: setting the bool enters the state through an
    /// any-state transition, and clearing it takes the state's own transition back to Idle.
    /// </summary>
    [Theory]
    [InlineData("win", "Win")]
    [InlineData("lose", "Lose")]
    public void Bool_switches_state_both_ways(string parameter, string state)
    {
        var f = new AnimFixture(AnimFixture.Hand());
        f.Frames(2);
        f.Animator.SetBool(parameter, true);
        Assert.True(f.Animator.GetBool(parameter));
        f.Frames(1);
        Assert.True(f.Animator.IsInState(state));
        f.Frames(10);
        Assert.True(f.Animator.IsInState(state)); // the any-state transition does not restart its own target
        f.Animator.SetBool(parameter, false);
        f.Frames(1);
        Assert.Equal("Idle", f.Animator.CurrentStateName);
    }

    [Fact]
    public void Lose_animation_calls_the_private_fling_method_once()
    {
        var f = new AnimFixture(AnimFixture.Hand());
        f.Animator.SetBool("lose", true);
        // Two seconds is twice the clip's length, and the bool stays true throughout, so a clip
        // that looped or restarted would show a second call.
        f.Frames(120);
        Assert.Equal(new[] { "OnThrowCardsWhenLose" }, f.Events.Names);
    }

    /// <summary>
    /// Values written through a hash are read back through the name, which shows that both lead to
    /// the same parameter. No frame is ticked, so only ResetTrigger can have cleared the trigger.
    /// </summary>
    [Fact]
    public void Hashed_ids_address_the_same_parameters_as_names()
    {
        int win = Animator.StringToHash("win");
        var f = new AnimFixture(AnimFixture.Hand());
        f.Animator.SetBool(win, true);
        Assert.True(f.Animator.GetBool("win"));
        f.Animator.SetTrigger(Animator.StringToHash("throw"));
        Assert.True(f.Animator.IsTriggerSet("throw"));
        f.Animator.ResetTrigger(Animator.StringToHash("throw"));
        Assert.False(f.Animator.IsTriggerSet("throw"));
        Assert.Equal(0, f.Warnings("no parameter"));
    }

    [Fact]
    public void Play_restarts_the_state_from_the_given_time_even_while_it_plays()
    {
        var fly = new AnimationClip("FlyText", 1f)
            .Position("", (0f, Vector3.Zero), (1f, new Vector3(0, 10, 0)))
            .Event(0f, "A");
        var c = new AnimatorController("ui").AddState("Hidden", null).AddState("FlyText", fly);
        var f = new AnimFixture(c);
        f.Animator.Play("FlyText");
        // Half of the 1 s clip: normalized time 0.5, and the rise from 0 to 10 stands at 5.
        f.Frames(30);
        Assert.Equal(0.5f, f.Animator.NormalizedTime, 3);
        Assert.Equal(5f, f.Root.Transform.LocalPosition.Y, 3);

        // The third argument is the normalized start time. Going back to 0 in a state that is
        // already playing must really rewind it, so after one frame both time and height show a
        // single 1/60 step.
        f.Animator.Play("FlyText", 0, 0f);
        f.Frames(1);
        Assert.Equal(1f / 60f, f.Animator.NormalizedTime, 4);
        Assert.Equal(10f / 60f, f.Root.Transform.LocalPosition.Y, 3);
        Assert.Equal(new long[] { 1, 31 }, f.Events.FramesOf("A")); // the start event fires on every start

        f.Animator.Play("FlyText", 0, 0.75f);
        f.Frames(1);
        Assert.Equal(0.75f + 1f / 60f, f.Animator.NormalizedTime, 4);
        // Starting at 0.75 skips the event at time zero, so the count stays at the two earlier
        // starts.
        Assert.Equal(2, f.Events.FramesOf("A").Length);
    }

    [Fact]
    public void Play_while_the_object_is_inactive_takes_effect_when_it_is_activated()
    {
        var fly = new AnimationClip("FlyText", 1f).Event(0f, "A");
        var f = new AnimFixture(new AnimatorController("ui").AddState("Hidden", null).AddState("FlyText", fly));
        // The object spends three frames switched off, is switched on, and only then gets its Play
        // call. One frame later the state is current and its time-zero event has arrived exactly
        // once.
        f.Root.SetActive(false);
        f.Frames(3);
        f.Root.SetActive(true);
        f.Animator.Play("FlyText");
        f.Frames(1);
        Assert.Equal("FlyText", f.Animator.CurrentStateName);
        Assert.Single(f.Events.Calls);
    }

    [Fact]
    public void Cross_fade_blends_shared_curves_by_elapsed_fraction()
    {
        // Both clips hold a constant position, 0 and 10, so the measured X depends on nothing but
        // the blend weight.
        var a = new AnimationClip("A", 1f, loop: true).Position("", (0f, Vector3.Zero), (1f, Vector3.Zero));
        var b = new AnimationClip("B", 1f, loop: true).Position("", (0f, new Vector3(10, 0, 0)), (1f, new Vector3(10, 0, 0)));
        var c = new AnimatorController("fade").AddTrigger("go").AddState("A", a).AddState("B", b);
        c.AddTransition("A", "B").WhenTrigger("go").WithDuration(0.5f);
        var f = new AnimFixture(c);
        f.Frames(1);
        f.Animator.SetTrigger("go");
        // The weight is 0.25 / 0.5, or one half, which gives X = 5. The target already counts as
        // the current state while the fade runs.
        f.Frames(15); // a quarter second into a half-second fade
        Assert.True(f.Animator.IsInTransition);
        Assert.Equal("B", f.Animator.CurrentStateName);
        Assert.Equal(5f, f.Root.Transform.LocalPosition.X, 2);
        // 35 frames since the trigger exceed the 30 of the fade, so B alone sets the position.
        f.Frames(20);
        Assert.False(f.Animator.IsInTransition);
        Assert.Equal(10f, f.Root.Transform.LocalPosition.X, 4);
    }
}

/// <summary>
/// Covers what clips do to objects: curves reaching children by path, event timing and arguments,
/// and what happens when an object or a handler interrupts a step.
/// </summary>
public class AnimationCurveAndEventTests
{
    /// <summary>
    /// Builds Hand with Body/Arm/Hint and Panel beneath it, and gives the clip to a controller with
    /// the single state Show, which therefore starts at once.
    /// </summary>
    private static (AnimFixture F, Transform Arm, CanvasGroup Panel, GameObject Hint) Rig(AnimationClip clip)
    {
        var f = new AnimFixture();
        var body = f.World.CreateObject("Body", f.Root.Transform);
        var arm = f.World.CreateObject("Arm", body.Transform);
        var hint = f.World.CreateObject("Hint", arm.Transform);
        // Starts inactive, so an active hint can only be the work of the clip's on/off track.
        hint.SetActive(false);
        var panel = f.World.CreateObject("Panel", f.Root.Transform).AddComponent<CanvasGroup>();
        f.World.CreateObject("Arm", f.Root.Transform); // same name at another depth: the path decides
        f.Animator.Controller = new AnimatorController("rig").AddState("Show", clip);
        return (f, arm.Transform, panel, hint);
    }

    /// <summary>
    /// At 0.5 s the arm is halfway in position and yaw, while the eased scale is at 1 + 0.25 =
    /// 1.25. On/off keys do not blend but hold until the next one: the hint turns on at 0.25 s and
    /// off at 1.25 s. The other curves end at 1 s and keep their last value, though the clip runs
    /// for 2 s.
    /// </summary>
    public static TheoryData<float, Vector3, float, float, float, bool> Poses => new()
    {
        // seconds, arm position, arm scale, arm yaw (degrees), panel alpha, hint active
        { 0f, new Vector3(0, 0, 0), 1f, 0f, 0f, false },
        { 0.5f, new Vector3(1, 2, 0), 1.25f, 90f, 0.5f, true },
        { 1f, new Vector3(2, 4, 0), 2f, 180f, 1f, true },
        { 1.5f, new Vector3(2, 4, 0), 2f, 180f, 1f, false },
        { 3f, new Vector3(2, 4, 0), 2f, 180f, 1f, false }, // past the end: holds the last pose
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Curves_reach_the_child_at_their_path(float seconds, Vector3 position, float scale, float yaw, float alpha, bool active)
    {
        var clip = new AnimationClip("Show", 2f)
            .Position("Body/Arm", (0f, Vector3.Zero), (1f, new Vector3(2, 4, 0)))
            .Curve("Body/Arm", AnimatedProperty.LocalScale, Keyframe.At(0f, Vector3.One, KeyEase.EaseIn), Keyframe.At(1f, new Vector3(2, 2, 2)))
            .Rotation("Body/Arm", (0f, Vector3.Zero), (1f, new Vector3(0, 180, 0)))
            .Alpha("Panel", (0f, 0f), (1f, 1f))
            .Active("Body/Arm/Hint", (0f, false), (0.25f, true), (1.25f, false));
        var (f, arm, panel, hint) = Rig(clip);
        // The pose is reached in a single tick of up to 3 s, so the limit on a frame's length is
        // raised out of the way.
        f.World.Time.MaximumDeltaTime = 10f;
        f.World.Tick(seconds);

        Assert.Equal(position.X, arm.LocalPosition.X, 3);
        Assert.Equal(position.Y, arm.LocalPosition.Y, 3);
        Assert.Equal(scale, arm.LocalScale.X, 3); // ease-in: a quarter of the way at half time
        Assert.Equal(yaw, arm.LocalEulerAngles.Y, 1);
        Assert.Equal(alpha, panel.Alpha, 3);
        Assert.Equal(active, hint.ActiveSelf);
        // The second Arm, directly under the root, must not move: the curve is bound by its full
        // path and not by the last name.
        Assert.Equal(Vector3.Zero, f.Root.Transform.Find("Arm")!.LocalPosition);
    }

    [Fact]
    public void Missing_path_or_canvas_group_warns_once_and_the_rest_still_plays()
    {
        // Two curves cannot be bound, one for want of a child and one for want of a CanvasGroup on
        // Body. The third must play on regardless.
        var clip = new AnimationClip("Show", 1f, loop: true)
            .Position("Body/Nowhere", (0f, Vector3.Zero), (1f, Vector3.One))
            .Alpha("Body", (0f, 0f), (1f, 1f))
            .Position("Body", (0f, Vector3.Zero), (1f, new Vector3(0, 0, 6)));
        var (f, _, _, _) = Rig(clip);
        // 150 frames are two and a half loops, which gives each missing target many chances to
        // warn again. The half loop left over puts Z at half of 6.
        f.Frames(150);
        Assert.Equal(1, f.Warnings("'Body/Nowhere'"));
        Assert.Equal(1, f.Warnings("no canvas group"));
        Assert.Equal(6f * 0.5f, f.Root.Transform.Find("Body")!.LocalPosition.Z, 2);
    }

    [Fact]
    public void Looping_clip_fires_each_event_once_per_loop_at_frame_rate()
    {
        // The clip lasts 30 frames, so 90 frames make three loops, with B in the middle of each.
        // Normalized time keeps counting through the loops and reads 3, not 0.
        var clip = new AnimationClip("Spin", 0.5f, loop: true).Event(0f, "A").Event(0.25f, "B");
        var f = new AnimFixture(new AnimatorController("loop").AddState("Spin", clip));
        f.Frames(90);
        // The start event fires on entry (frame 1) and at each wrap (frames 30, 60, 90).
        Assert.Equal(new long[] { 1, 30, 60, 90 }, f.Events.FramesOf("A"));
        Assert.Equal(new long[] { 15, 45, 75 }, f.Events.FramesOf("B"));
        Assert.Equal(3f, f.Animator.NormalizedTime, 3);
    }

    [Fact]
    public void One_long_frame_fires_every_crossing_in_time_order()
    {
        var clip = new AnimationClip("Spin", 0.5f, loop: true).Event(0f, "A").Event(0.25f, "B");
        var f = new AnimFixture(new AnimatorController("loop").AddState("Spin", clip));
        f.World.Time.MaximumDeltaTime = 5f;
        // 1.3 s crosses A at 0, 0.5 and 1.0 and B at 0.25, 0.75 and 1.25, so six calls must come
        // from one tick, in order of time and not grouped by event.
        f.World.Tick(1.3f);
        Assert.Equal(new[] { "A", "B", "A", "B", "A", "B" }, f.Events.Names);
        f.World.Tick(0.2f); // 1.5: the wrap at the end of this frame
        Assert.Equal(7, f.Events.Calls.Count);
        Assert.Equal("A", f.Events.Names[^1]);
    }

    [Fact]
    public void Event_arguments_reach_the_matching_overload()
    {
        var clip = new AnimationClip("Args", 1f).Event(0.1f, "Hit", 3).Event(0.2f, "Say", "hi").Event(0.3f, "A", 2.5f);
        var f = new AnimFixture(new AnimatorController("args").AddState("Args", clip));
        f.Frames(60);
        // A has no float overload: its parameterless form takes the call.
        Assert.Equal(new[] { "Hit3", "Say:hi", "A" }, f.Events.Names);
    }

    /// <summary>
    /// The ways to stop an animator: from outside before its step, or from inside one of its own
    /// event handlers.
    /// </summary>
    public enum Stopper { DestroyedBeforeTheStep, DeactivatedBeforeTheStep, AnimatorDisabled, HandlerDestroysObject, HandlerDeactivatesObject }

    private sealed class Meddler : Component
    {
        public Action? Act;
        /// <summary>
        /// Acts within the tick, after Play has been requested but ahead of the animator's step.
        /// Clearing the action limits it to a single frame.
        /// </summary>
        protected override void Update() { Act?.Invoke(); Act = null; }
    }

    [Theory]
    [InlineData(Stopper.DestroyedBeforeTheStep)]
    [InlineData(Stopper.DeactivatedBeforeTheStep)]
    [InlineData(Stopper.AnimatorDisabled)]
    [InlineData(Stopper.HandlerDestroysObject)]
    [InlineData(Stopper.HandlerDeactivatesObject)]
    public void Switched_off_or_destroyed_object_is_not_touched(Stopper how)
    {
        // Both events lie at time zero, so they fall due in the same step, and the first handler
        // can cut off the second. The constant pose of 5, 5, 5 would show on Body if any curve
        // were still applied.
        var clip = new AnimationClip("Go", 1f)
            .Event(0f, "A").Event(0f, "B")
            .Position("Body", (0f, new Vector3(5, 5, 5)), (1f, new Vector3(5, 5, 5)));
        var f = new AnimFixture();
        var body = f.World.CreateObject("Body", f.Root.Transform);
        f.Animator.Controller = new AnimatorController("c").AddState("Idle", null).AddState("Go", clip);
        var meddler = f.Root.AddComponent<Meddler>();
        // Lets the animator run once in its empty state, so that Go is a real change of state.
        f.Frames(1);
        f.Animator.Play("Go");
        switch (how)
        {
            case Stopper.DestroyedBeforeTheStep: meddler.Act = () => f.World.Destroy(f.Root); break;
            case Stopper.DeactivatedBeforeTheStep: meddler.Act = () => f.Root.SetActive(false); break;
            case Stopper.AnimatorDisabled: f.Animator.Enabled = false; break;
            case Stopper.HandlerDestroysObject: f.Events.OnCall = n => f.World.Destroy(f.Root); break;
            case Stopper.HandlerDeactivatesObject: f.Events.OnCall = n => f.Root.SetActive(false); break;
        }
        f.Frames(3);
        bool handlerStops = how is Stopper.HandlerDestroysObject or Stopper.HandlerDeactivatesObject;
        // When a handler does the stopping, A has been noted by then and B must not follow. In the
        // other cases nothing may arrive. Body stays at zero in all five, which also shows that
        // events are sent before the pose is written.
        Assert.Equal(handlerStops ? new[] { "A" } : Array.Empty<string>(), f.Events.Names);
        Assert.Equal(Vector3.Zero, body.Transform.LocalPosition);
    }

    [Fact]
    public void Handler_that_plays_another_state_cuts_the_rest_of_the_frame_short()
    {
        var first = new AnimationClip("First", 1f).Event(0.1f, "A").Event(0.2f, "B");
        var second = new AnimationClip("Second", 1f).Position("", (0f, new Vector3(0, 3, 0)), (1f, new Vector3(0, 3, 0)));
        var f = new AnimFixture(new AnimatorController("c").AddState("First", first).AddState("Second", second));
        f.Events.OnCall = n => { if (n == "A") f.Animator.Play("Second"); };
        // This one tick spans both events of First. The handler for A switches to Second, so B is
        // dropped, and the pose of Second is already applied when the tick ends.
        f.World.Tick(0.3f);
        Assert.Equal(new[] { "A" }, f.Events.Names);
        Assert.Equal("Second", f.Animator.CurrentStateName);
        Assert.Equal(3f, f.Root.Transform.LocalPosition.Y);
    }
}

/// <summary>
/// Covers mistakes by callers: those made while running give one warning and are ignored, and
/// faulty controllers are refused on assignment.
/// </summary>
public class AnimatorMisuseTests
{
    [Fact]
    public void Unknown_names_warn_once_each_and_change_nothing()
    {
        var f = new AnimFixture(AnimFixture.Hand());
        f.Animator.SetTrigger("thro");
        f.Animator.SetTrigger("thro");
        f.Animator.SetBool("wins", true);
        // Setting and then reading the same unknown name yields one warning between them, and the
        // read falls back to false.
        Assert.False(f.Animator.GetBool("wins"));
        f.Animator.Play("Nowhere");
        f.Animator.Play("Nowhere");
        f.Animator.SetBool("throw", true); // a trigger is not a bool
        f.Frames(3);
        Assert.Equal("Idle", f.Animator.CurrentStateName);
        Assert.Equal(1, f.Warnings("'thro'"));
        Assert.Equal(1, f.Warnings("'wins'"));
        Assert.Equal(1, f.Warnings("no state 'Nowhere'"));
        Assert.Equal(1, f.Warnings("'throw' is a Trigger"));
        // The call of the wrong kind must not set the trigger either, or the throw would start.
        Assert.False(f.Animator.IsTriggerSet("throw"));
    }

    [Fact]
    public void Event_without_a_receiver_warns_once_across_loops()
    {
        var clip = new AnimationClip("Loop", 0.25f, loop: true).Event(0.1f, "Missing");
        var f = new AnimFixture(new AnimatorController("c").AddState("Loop", clip));
        // One second is four loops of 0.25 s, so the event comes due four times, yet the missing
        // receiver is reported once.
        f.Frames(60);
        Assert.Equal(1, f.Warnings("'Missing'"));
    }

    /// <summary>
    /// Each action spoils one thing in a controller that has the trigger "go", the bool "flag" and
    /// the states Idle and Run. WhenFalse is the IfNot mode, which a trigger does not accept.
    /// </summary>
    public static TheoryData<Action<AnimatorController>, string> BadControllers => new()
    {
        { c => c.AddTransition("Idle", "Gone").WhenTrigger("go"), "no state 'Gone'" },
        { c => c.AddTransition("Idle", "Run").WhenTrigger("goo"), "unknown parameter 'goo'" },
        { c => c.AddTransition("Idle", "Run").WhenFalse("go"), "IfNot does not apply to Trigger" },
        { c => c.AddTransition("Idle", "Run").When("flag", ConditionMode.Greater, 1), "Greater does not apply to Bool" },
        { c => c.AddTransition("Idle", "Run"), "neither a condition nor an exit time" },
        { c => c.AddState("Idle", null), "state 'Idle' is declared twice" },
        { c => c.DefaultState = "Nap", "default state 'Nap'" },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void Controller_mistakes_are_refused_when_an_animator_takes_it(Action<AnimatorController> spoil, string message)
    {
        var c = new AnimatorController("Hero").AddTrigger("go").AddBool("flag").AddState("Idle", null).AddState("Run", null);
        // Runs outside the Throws check: the builder has to accept the mistake quietly, and only
        // the assignment below may refuse it.
        spoil(c);
        var f = new AnimFixture();
        var ex = Assert.Throws<InvalidOperationException>(() => f.Animator.Controller = c);
        Assert.Contains("'Hero'", ex.Message);
        Assert.Contains(message, ex.Message);
    }
}

/// <summary>
/// Covers the player that runs a single clip on its own, without a controller or states.
/// </summary>
public class AnimationPlayerTests
{
    [Fact]
    public void Plays_on_request_holds_the_last_pose_and_stops_at_the_end()
    {
        var world = new World();
        var card = world.CreateObject("Card");
        var arrow = world.CreateObject("Arrow", card.Transform);
        var rec = card.AddComponent<EventRecorder>();
        var player = card.AddComponent<AnimationPlayer>();
        // Turned off before the first tick, so the ten frames that follow prove that nothing plays
        // until asked.
        player.PlayOnStart = false;
        player.Clip = new AnimationClip("Help", 0.5f)
            .Position("Arrow", (0f, Vector3.Zero), (0.5f, new Vector3(0, 1, 0)))
            .Event(0.5f, "A");
        for (int i = 0; i < 10; i++) world.Tick(1f / 60f);
        Assert.False(player.IsPlaying);
        Assert.Equal(Vector3.Zero, arrow.Transform.LocalPosition);

        player.Play();
        // Twice the clip's 30 frames: the player has stopped by itself, the arrow stays at its
        // final height, and the event at the very end has still fired.
        for (int i = 0; i < 60; i++) world.Tick(1f / 60f);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, arrow.Transform.LocalPosition.Y, 4);
        Assert.Equal(new[] { "A" }, rec.Names);

        player.Play();
        // A second Play starts over from zero: 15 frames are half of the clip, so the arrow stands
        // at 0.5.
        for (int i = 0; i < 15; i++) world.Tick(1f / 60f);
        player.Stop();
        float stoppedAt = arrow.Transform.LocalPosition.Y;
        for (int i = 0; i < 30; i++) world.Tick(1f / 60f);
        Assert.Equal(0.5f, stoppedAt, 3);
        // Stop freezes the pose and neither rewinds nor finishes it. The event at 0.5 s is never
        // reached this time, so the recorder still holds the one call from the first run.
        Assert.Equal(stoppedAt, arrow.Transform.LocalPosition.Y);
        Assert.Single(rec.Calls);
    }

    [Fact]
    public void Play_on_start_loops_a_looping_clip()
    {
        var world = new World();
        var go = world.CreateObject("Help");
        var rec = go.AddComponent<EventRecorder>();
        // Neither Play nor PlayOnStart is touched, so starting with the object is the default. The
        // event comes due at 0.1, 0.35, 0.6 and 0.85 s: four calls in one second.
        go.AddComponent<AnimationPlayer>().Clip = new AnimationClip("Bob", 0.25f, loop: true).Event(0.1f, "B");
        for (int i = 0; i < 60; i++) world.Tick(1f / 60f);
        Assert.Equal(4, rec.Calls.Count);
        Assert.True(go.GetComponent<AnimationPlayer>()!.IsPlaying);
    }
}
