/*
 * Plays levitation, move-with-reset and scale-loop animations on objects in a bare world and
 * checks the poses, sequences and tweens that result. Animated builds an object with a
 * GenericAnimationPlayer holding the given animations, Step ticks the world by a fixed time, and
 * the tests read the transform, the player's Sq and the world's tween count between ticks. Nothing
 * moves unless a test steps the world, so the frame counts are exact timings. The expected heights
 * and scales rest on sixty frames to a second: thirty frames complete a half-second leg.
 */
using System.Numerics;
using Game.Scripts.Gameplay.Animations;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Animations;

public class WorldAnimationTests
{
    /// <summary>
    /// Nonzero on all three axes, so an animation that wrote absolute values instead of offsets
    /// from the start pose would show up in the comparisons.
    /// </summary>
    private static readonly Vector3 Start = new(0.3f, 0.7f, 1.1f);

    /// <summary>
    /// The pose and the animation list are set while the build scope is open. The return leaves the
    /// using block, so the scope is closed before a test receives the player and takes its first
    /// step.
    /// </summary>
    private static GenericAnimationPlayer Animated(World world, string name, params GenericAnimation[] animations)
    {
        using (world.BeginBuild())
        {
            var go = world.CreateObject(name);
            go.Transform.Position = Start;
            go.Transform.Rotation = Euler.ToQuaternion(10f, 20f, 30f);
            var player = go.AddComponent<GenericAnimationPlayer>();
            player._animations.AddRange(animations);
            return player;
        }
    }

    private static void Step(World world, int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Tick(GameWorld.Dt);
    }

    [Fact]
    public void ALevitationWithZeroRangesKeepsThePoseExactly()
    {
        var world = new World();
        var player = Animated(world, "Still", new LevitateAnimation { _duration = 1f });
        var rotation = player.Transform.Rotation;
        // 150 frames are 2.5 seconds, so the one-second drift has to pick new targets more than
        // once, and the pose must still match with no tolerance.
        for (int i = 0; i < 150; i++)
        {
            Step(world);
            Assert.Equal(Start, player.Transform.Position);
            Assert.Equal(rotation, player.Transform.Rotation);
        }
    }

    [Fact]
    public void ALevitationStaysStillInItsFirstFrameThenDriftsWithinReversedRangesUntilDisabled()
    {
        var world = new World();
        // The first corner is larger than the second on all axes, so the drift has to cope with
        // bounds given in reverse order.
        var range = new Vector3Range(new Vector3(0.2f, 0.1f, 0.05f), new Vector3(-0.2f, -0.1f, -0.05f));
        var player = Animated(world, "Floating", new LevitateAnimation { _displacement = range, _duration = 0.25f });
        Step(world);
        Assert.Equal(Start, player.Transform.Position);

        var seen = new List<Vector3>();
        // 300 frames are five seconds, or twenty durations of 0.25 s, which gives the random
        // targets time to reach both sides of the range.
        for (int i = 0; i < 300; i++)
        {
            Step(world);
            var offset = player.Transform.Position - Start;
            // The 1e-5 margin absorbs the float rounding from adding an offset to Start and
            // subtracting it again.
            Assert.InRange(offset.X, -0.2f - 1e-5f, 0.2f + 1e-5f);
            Assert.InRange(offset.Y, -0.1f - 1e-5f, 0.1f + 1e-5f);
            Assert.InRange(offset.Z, -0.05f - 1e-5f, 0.05f + 1e-5f);
            seen.Add(offset);
        }
        // Spread over the range in both directions, not pinned to one bound.
        Assert.True(seen.Min(o => o.X) < -0.1f && seen.Max(o => o.X) > 0.1f);

        player.Enabled = false;
        var at = player.Transform.Position;
        // Thirty frames disabled and thirty enabled again must both leave the object where it
        // stopped: enabling the player does not resume the drift.
        Step(world, 30);
        player.Enabled = true;
        Step(world, 30);
        Assert.Equal(at, player.Transform.Position);
    }

    /// <summary>
    /// One unit up in half a second and down in another, so a full cycle is 60 frames with the peak
    /// at frame 30.
    /// </summary>
    private static MoveWithResetAnimation Bob(bool randomizeStart) => new()
    {
        _displacement = new Vector3(0f, 1f, 0f), _durationIn = 0.5f, _durationOut = 0.5f, _randomizeStart = randomizeStart,
    };

    [Fact]
    public void AMoveWithResetStartsInTheFrameOfPlayAndLoopsOutAndBack()
    {
        var world = new World();
        var player = Animated(world, "Bobbing", Bob(randomizeStart: false));
        Step(world);
        Assert.NotNull(player.Sq);
        Assert.True(player.Transform.LocalPosition.Y > Start.Y);
        // With the first step this makes 30 frames, the peak. Thirty more reach frame 60, back at
        // the start, and 270 more reach frame 330, which is five cycles and a half and so the peak
        // again.
        Step(world, 29);
        Assert.Equal(Start.Y + 1f, player.Transform.LocalPosition.Y, 3);
        Step(world, 30);
        Assert.Equal(Start.Y, player.Transform.LocalPosition.Y, 3);
        Step(world, 30 * 9);
        Assert.Equal(Start.Y + 1f, player.Transform.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void ARandomisedMoveWithResetStartsWithinTwoSecondsFromWhereTheObjectIsThen(ulong seed)
    {
        var world = new World(seed);
        var player = Animated(world, "Bobbing", Bob(randomizeStart: true));
        Step(world);
        // No sequence exists yet after the first frame, which is what separates the randomised
        // start from the immediate one.
        Assert.Null(player.Sq);
        // Moving the object during the wait shows which position the sequence takes as its base:
        // the height checked at the end is measured from here, not from Start.
        var moved = Start + new Vector3(0f, 5f, 0f);
        player.Transform.LocalPosition = moved;

        // Counting begins at 1 for the step already taken. The limit of 200 ends the loop if the
        // sequence never appears, and the range check then fails.
        int frames = 1;
        while (player.Sq == null && frames < 200)
        {
            Step(world);
            frames++;
        }
        // Two seconds are 120 frames, plus the first one, hence 121.
        Assert.InRange(frames, 2, 121);
        Step(world, 30);
        // The sequence may already have advanced in the frame it appeared, so thirty more frames
        // can land slightly past the peak. The lower bound leaves room for that.
        Assert.InRange(player.Transform.LocalPosition.Y, moved.Y + 0.9f, moved.Y + 1.001f);
    }

    [Fact]
    public void PlayingTwiceStartsEveryAnimationAgainOnTopOfTheFirst()
    {
        var world = new World();
        var player = Animated(world, "Twice", Bob(randomizeStart: false), new ScaleLoopAnimation { _duration = 0.5f, _toScale = new Vector3(2f) });
        Step(world);
        var first = player.Sq!;
        // One tween for the move and one for the scale. The second Play adds two more without
        // ending the first pair, giving four.
        Assert.Equal(2, world.Tweens.Count);

        player.Play();
        Step(world);
        Assert.Equal(4, world.Tweens.Count);
        Assert.NotSame(first, player.Sq);
        Assert.True(first.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstDestroyedPlayerOfASharedAssetDropsTheKillHandlersOfAllOthers(bool destroyAnotherFirst)
    {
        var world = new World();
        // The three players hold this same animation instance, so any handlers it keeps are shared
        // between them.
        var shared = Bob(randomizeStart: false);
        var a = Animated(world, "A", shared);
        var b = Animated(world, "B", shared);
        var c = Animated(world, "C", shared);
        Step(world);
        var (sqA, sqB, sqC) = (a.Sq!, b.Sq!, c.Sq!);

        if (destroyAnotherFirst)
        {
            world.Destroy(a.GameObject);
            Step(world);
            Assert.False(sqA.IsActive);
        }

        // Removing B's player fires its destruction event; only a handler still in place kills B's sequence.
        world.Destroy(b);
        Step(world);
        // The flag doubles as the expected value. If A went first, B's handler is already dropped
        // and its sequence lives on; if B is the first to go, its handler still kills the
        // sequence.
        Assert.Equal(destroyAnotherFirst, sqB.IsActive);
        if (destroyAnotherFirst)
        {
            // Only B's component was removed, so its object still exists and the surviving
            // sequence must keep moving it.
            float y = b.Transform.LocalPosition.Y;
            Step(world, 5);
            Assert.NotEqual(y, b.Transform.LocalPosition.Y);
        }

        // A sequence whose object is gone ends on its own.
        world.Destroy(c.GameObject);
        Step(world, 2);
        Assert.False(sqC.IsActive);
        world.Destroy(b.GameObject);
        Step(world, 2);
        Assert.False(sqB.IsActive);
    }

    [Fact]
    public void AScalePulseGoesToItsPeakAndBackForEver()
    {
        var world = new World();
        // The z target equals the starting scale of 1, so the pulse must leave that axis alone
        // while x and y grow by different amounts.
        var player = Animated(world, "Pulse", new ScaleLoopAnimation { _duration = 0.5f, _toScale = new Vector3(2f, 1.5f, 1f) });
        Step(world, 30);
        Assert.True(Vector3.Distance(new Vector3(2f, 1.5f, 1f), player.Transform.LocalScale) < 1e-3f);
        Step(world, 30);
        Assert.True(Vector3.Distance(Vector3.One, player.Transform.LocalScale) < 1e-3f);
        // The total is now 690 frames, eleven full cycles of 60 and a half, so the scale is at its
        // peak again.
        Step(world, 60 * 10 + 30);
        Assert.True(Vector3.Distance(new Vector3(2f, 1.5f, 1f), player.Transform.LocalScale) < 1e-3f);
    }
}
