/*
 * Checks tween sequences: timelines that run child tweens, pauses and callbacks in order, side by
 * side or at a set time. Each test builds a sequence on one object in a small world, advances it
 * in fixed frames through Run, and compares the object's transform with values worked out by hand.
 * Loops, killing, nesting, destroyed objects and refused misuse are covered as well.
 */
using System.Numerics;
using Platform.Tweens;

namespace Platform.Tests.Tweens;

public class SequenceTests
{
    /// <summary>
    /// A quarter of a second is exact in binary, so times add up without rounding error and many
    /// positions can be compared exactly. Four frames make one second.
    /// </summary>
    private const float Dt = 0.25f;
    private readonly World _world = new();
    private readonly Transform _t;

    /// <summary>
    /// Set here because a field initializer cannot use another instance field such as _world.
    /// </summary>
    public SequenceTests() => _t = _world.CreateObject("mover").Transform;

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++) _world.Tick(Dt);
    }

    /// <summary>
    /// Linear, so the distance covered is proportional to time: half the duration gives half the
    /// way.
    /// </summary>
    private TransformTween Move(Vector3 to, float seconds = 1f) => _t.TweenLocalPosition(to, seconds).SetEase(Ease.Linear);

    /// <summary>
    /// Each move takes 1 s, or 4 frames. Six frames are 1.5 s, so the first move is done and the
    /// second is halfway, at (4, 2). The sequence completes at frame 8, and frame 12 shows that it
    /// does not complete again.
    /// </summary>
    [Theory]
    // frames of 0.25 s, then the expected local position
    [InlineData(2, 2f, 0f)]
    [InlineData(4, 4f, 0f)]
    [InlineData(6, 4f, 2f)]  // the second move starts from where the first ended
    [InlineData(8, 4f, 4f)]
    [InlineData(12, 4f, 4f)]
    public void Appended_tweens_run_one_after_another(int frames, float x, float y)
    {
        int completed = 0;
        _world.Tweens.Sequence()
            .Append(Move(new Vector3(4, 0, 0)))
            .Append(Move(new Vector3(4, 4, 0)))
            .OnComplete(() => completed++);
        Run(frames);
        Assert.Equal(new Vector3(x, y, 0), _t.LocalPosition);
        Assert.Equal(frames >= 8 ? 1 : 0, completed);
    }

    [Fact]
    public void Join_runs_alongside_the_last_appended_and_append_waits_for_the_longest()
    {
        var seq = _world.Tweens.Sequence()
            .Append(Move(new Vector3(4, 0, 0)))
            .Join(_t.TweenScale(3f, 0.5f).SetEase(Ease.Linear))
            .Append(_t.TweenLocalRotateBy(new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear))
            .Insert(2.5f, _t.TweenScale(1f, 0.5f).SetEase(Ease.Linear));
        // The joined scale is shorter than the move and adds nothing: 1 s for the move, 1 s for
        // the turn, then the inserted tween from 2.5 s to 3 s.
        Assert.Equal(3f, seq.Duration);

        Run(1);
        Assert.Equal(1f, _t.LocalPosition.X, 1e-5f);
        Assert.Equal(2f, _t.LocalScale.X, 1e-5f);
        Run(3); // 1 s: the scale ended at 0.5 s, the turn only starts now
        Assert.Equal(3f, _t.LocalScale.X);
        Assert.Equal(0f, _t.LocalEulerAngles.Y, 1e-3f);
        Run(2);
        Assert.Equal(45f, _t.LocalEulerAngles.Y, 1e-3f);
        Run(2); // 2 s
        Assert.Equal(90f, _t.LocalEulerAngles.Y, 1e-3f);
        Run(4);
        Assert.Equal(1f, _t.LocalScale.X);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Endless_restart_loops_start_every_loop_from_the_first_start_values()
    {
        _t.LocalPosition = new Vector3(1, 0, 0);
        var seq = _world.Tweens.Sequence()
            .Append(Move(new Vector3(5, 0, 0)).SetEase(Ease.InSine))
            .Append(Move(new Vector3(1, 0, 0)).SetEase(Ease.OutSine))
            .Join(_t.TweenScale(2f, 1f).SetEase(Ease.Linear))
            .SetLoops(-1);

        Run(8 * 10); // 20 s: ten whole loops
        // Exactly on a loop boundary. The scale has just ended at 2, so reading 1 shows that the
        // new loop has already put the start values back.
        Assert.Equal(new Vector3(1, 0, 0), _t.LocalPosition);
        Assert.Equal(Vector3.One, _t.LocalScale);
        Run(1);
        Assert.Equal(1f + 4f * Easing.Evaluate(Ease.InSine, 0.25f), _t.LocalPosition.X, 1e-4f);
        Assert.Equal(1f, _t.LocalScale.X); // the scale is back at its start until its turn
        Run(5);
        // Six frames into the loop is 1.5 s, halfway through the scale from 1 to 2.
        Assert.Equal(1.5f, _t.LocalScale.X, 1e-4f);
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void Callbacks_and_intervals_fire_at_their_time_in_every_loop()
    {
        var log = new List<string>();
        _world.Tweens.Sequence()
            .AppendCallback(() => log.Add($"start {_world.Time.FrameCount}"))
            .Append(Move(new Vector3(1, 0, 0), 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"end {_world.Time.FrameCount}"))
            .SetLoops(2)
            .OnComplete(() => log.Add("done"));
        // The two loops last 8 frames. The two extra ones show that nothing fires after the end.
        Run(10);
        // The second loop begins at 1 s, in frame 4, right after the first one's end.
        Assert.Equal(new[] { "start 1", "end 4", "start 4", "end 8", "done" }, log);
    }

    [Fact]
    public void Yoyo_loops_run_the_timeline_backward()
    {
        var seq = _world.Tweens.Sequence()
            .Append(Move(new Vector3(4, 0, 0)))
            .Append(Move(new Vector3(4, 4, 0)))
            .SetLoops(2, LoopType.Yoyo);
        // The way forward takes 2 s, so 2.5 s is time 1.5 s on the timeline and 3.5 s is time 0.5
        // s.
        Run(10); // 2.5 s: backward through the second move
        Assert.Equal(new Vector3(4, 2, 0), _t.LocalPosition);
        Run(4);  // 3.5 s: backward through the first
        Assert.Equal(new Vector3(2, 0, 0), _t.LocalPosition);
        Run(2);
        Assert.Equal(Vector3.Zero, _t.LocalPosition);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Kill_stops_every_child_where_it_is_without_completion()
    {
        bool completed = false, childCompleted = false;
        var seq = _world.Tweens.Sequence()
            .Append(Move(new Vector3(4, 0, 0)).OnComplete(() => childCompleted = true))
            .SetLoops(-1)
            .OnComplete(() => completed = true);
        Run(2);
        seq.Kill();
        Run(4);
        Assert.Equal(2f, _t.LocalPosition.X, 1e-5f);
        Assert.False(completed || childCompleted);
        // The sequence is endless, so only the kill can have emptied the list.
        Assert.Equal(0, _world.Tweens.Count);
    }

    [Fact]
    public void Kill_with_completion_finishes_the_children_and_their_callbacks()
    {
        var log = new List<string>();
        var seq = _world.Tweens.Sequence()
            .Append(Move(new Vector3(4, 0, 0)))
            .AppendCallback(() => log.Add("callback"))
            .Append(Move(new Vector3(4, 4, 0)))
            .OnComplete(() => log.Add("done"));
        Run(1);
        // At 0.25 s neither the callback nor the second move has been reached. Completing still
        // has to run the callback, and to do so before the sequence's own completion.
        seq.Kill(complete: true);
        Assert.Equal(new Vector3(4, 4, 0), _t.LocalPosition);
        Assert.Equal(new[] { "callback", "done" }, log);
    }

    [Fact]
    public void A_throw_flight_jumps_and_spins_then_its_completion_destroys_the_card()
    {
        var card = _t.GameObject;
        var start = _t.LocalRotation;
        _world.Tweens.Sequence()
            .Append(_t.TweenJump(new Vector3(1, 0, 6), 1f, 1, 1f))
            .Join(_t.TweenLocalRotateBy(new Vector3(0, 0, -1080), 1f))
            .OnComplete(() => _world.Destroy(card));
        Run(2);
        Assert.True(_t.Position.Y > 0f);
        Run(2);
        Assert.False(card.IsAlive);
        Assert.Equal(new Vector3(1, 0, 6), _t.Position);
        // A quaternion and its negative describe the same rotation, hence the absolute value: near
        // 1 means equal orientation.
        Assert.True(MathF.Abs(Quaternion.Dot(start, _t.LocalRotation)) > 1f - 1e-5f);
    }

    [Fact]
    public void A_looping_sequence_ends_when_its_object_is_destroyed()
    {
        _world.Tweens.Sequence()
            .Append(_t.TweenScale(2f, 1f))
            .Append(_t.TweenScale(1f, 1f))
            .SetLoops(-1);
        // 0.75 s in, the first scale is still under way, so a sequence that went on would change
        // the value.
        Run(3);
        var scale = _t.LocalScale;
        _world.Destroy(_t.GameObject);
        Run(8);
        Assert.Equal(scale, _t.LocalScale);
        Assert.Equal(0, _world.Tweens.Count);
    }

    [Fact]
    public void Children_are_driven_only_by_their_sequence()
    {
        var a = Move(new Vector3(4, 0, 0));
        var seq = _world.Tweens.Sequence().AppendInterval(1f).Append(a);
        Run(4);
        // On its own the tween would have finished its 1 s move by now and be at (4, 0, 0).
        Assert.Equal(Vector3.Zero, _t.LocalPosition); // not moving on its own during the interval
        Assert.Same(seq, a.Sequence);
        Assert.True(a.IsActive);
        // A child is still active but belongs to the sequence, so it cannot be killed separately.
        Assert.Throws<InvalidOperationException>(() => a.Kill());
    }

    /// <summary>
    /// Each entry pairs a label with an action that sets up and commits one misuse. The short ticks
    /// are there to start a tween or sequence, since joining and appending are allowed only before
    /// that.
    /// </summary>
    public static TheoryData<string, Action<World, Transform>> Misuse() => new()
    {
        { "a running tween", (w, t) => { var m = t.TweenScale(2f, 1f); w.Tick(0.1f); w.Tweens.Sequence().Append(m); } },
        { "a tween of another sequence", (w, t) => { var m = t.TweenScale(2f, 1f); w.Tweens.Sequence().Append(m); w.Tweens.Sequence().Join(m); } },
        { "an endless tween", (w, t) => w.Tweens.Sequence().Append(t.TweenScale(2f, 1f).SetLoops(-1)) },
        { "itself", (w, _) => { var s = w.Tweens.Sequence(); s.Append(s); } },
        { "an enclosing sequence", (w, _) => { var outer = w.Tweens.Sequence(); var inner = w.Tweens.Sequence(); outer.Append(inner); inner.Append(outer); } },
        { "to a started sequence", (w, t) => { var s = w.Tweens.Sequence().AppendInterval(1f); w.Tick(0.1f); s.Append(t.TweenScale(2f, 1f)); } },
        { "loops after joining", (w, t) => { var m = t.TweenScale(2f, 1f); w.Tweens.Sequence().Append(m); m.SetLoops(3); } },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Misuse_is_refused(string what, Action<World, Transform> act)
    {
        var ex = Assert.Throws<InvalidOperationException>(() => act(_world, _t));
        // The label is shown when the check fails, to tell which entry had no message.
        Assert.False(string.IsNullOrEmpty(ex.Message), what);
    }

    [Fact]
    public void Nested_sequences_restart_with_their_parent()
    {
        var inner = _world.Tweens.Sequence()
            .Append(Move(new Vector3(2, 0, 0), 0.5f))
            .Append(Move(new Vector3(2, 2, 0), 0.5f));
        _world.Tweens.Sequence()
            .Append(inner)
            .Append(_t.TweenScale(2f, 1f).SetEase(Ease.Linear))
            .SetLoops(-1);
        // One loop is 2 s: 1 s for the inner sequence and 1 s for the scale. At 0.25 s into the
        // second loop the inner first move is halfway from 0 to 2, which requires the inner
        // sequence to have been rewound along with its parent.
        Run(9); // 2.25 s: second loop, a quarter in
        Assert.Equal(new Vector3(1, 0, 0), _t.LocalPosition);
        Assert.Equal(Vector3.One, _t.LocalScale);
        Run(2);
        // 0.75 s into the loop, halfway through the inner second move.
        Assert.Equal(new Vector3(2, 1, 0), _t.LocalPosition);
    }
}
