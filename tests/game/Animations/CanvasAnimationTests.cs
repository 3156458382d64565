/*
 * Checks that canvas animations, once Execute has started them on a CanvasGroup, change its alpha,
 * position and scale as the world is ticked. Most tests get a fresh one-item world from Item, call
 * Execute, step the world by GameWorld.Dt and read the group back. The last test lets a
 * FloatingDigitWidget start the animations from its own list instead.
 */
using System.Numerics;
using Game.Scripts.Gameplay.Animations;
using Game.Scripts.UI;
using Game.Tests.Support;
using Platform;
using Platform.Tweens;
using Platform.UI;

namespace Game.Tests.Animations;

public class CanvasAnimationTests
{
    /// <summary>
    /// Non-zero on each axis, so a move that wrote its displacement as the position, rather than
    /// adding it, would send the item to the origin and fail.
    /// </summary>
    private static readonly Vector3 Q = new(10f, -20f, 0.5f);

    private static (World World, CanvasGroup Group) Item(float alpha)
    {
        var world = new World();
        var go = world.CreateObject("Item");
        go.Transform.LocalPosition = Q;
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        return (world, group);
    }

    [Fact]
    public void FadingAnInvisibleItemKeepsItInvisibleAndAZeroMoveKeepsItInPlace()
    {
        var (world, group) = Item(alpha: 0f);
        new FadeAway { _duration = 0.5f }.Execute(group);
        new SingleDirectionMoveCanvasAnimation { _displacement = Vector3.Zero, _duration = 0.5f }.Execute(group);
        // Checked after each tick, not only at the end, so a fade that began from full alpha would
        // be caught on its first frame.
        for (int i = 0; i < 45; i++)
        {
            world.Tick(GameWorld.Dt);
            Assert.Equal(0f, group.Alpha);
            Assert.Equal(Q, group.Transform.LocalPosition);
        }
    }

    [Fact]
    public void AssetsRunTogetherOnOneItemAndEndAtTheirTargets()
    {
        var (world, group) = Item(alpha: 1f);
        var displacement = new Vector3(0f, 120f, 0f);
        GenericCanvasAnimation[] list =
        [
            new FadeAway { _duration = 0.5f },
            new SingleDirectionMoveCanvasAnimation { _displacement = displacement, _duration = 0.5f },
            new ScaleAway { _duration = 0.5f },
        ];
        foreach (var animation in list) animation.Execute(group);

        world.Tick(GameWorld.Dt);
        // All three values must be part-way after one tick: an animation that cancelled another
        // would leave its value at the start. Y runs from -20 to 100, and must now lie between
        // -19.5 and 99.
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.InRange(group.Transform.LocalPosition.Y, Q.Y + 0.5f, Q.Y + 119f);
        Assert.InRange(group.Transform.LocalScale.X, 0.01f, 0.99f);

        // With the tick above this makes 31, which must cover the 0.5 s durations.
        for (int i = 0; i < 30; i++) world.Tick(GameWorld.Dt);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(Q + displacement, group.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, group.Transform.LocalScale);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void AFadeWhoseItemIsDestroyedEndsWithoutTouchingIt()
    {
        var (world, group) = Item(alpha: 1f);
        new FadeAway { _duration = 1f }.Execute(group);
        world.Tick(GameWorld.Dt);
        // Destroyed one tick into a 1 s fade, so the empty tween list below cannot come from the
        // fade finishing.
        world.Destroy(group.GameObject);
        world.Tick(GameWorld.Dt);
        world.Tick(GameWorld.Dt);
        Assert.Equal(0, world.Tweens.Count);
    }

    /// <summary>An asset written outside the game, giving only the one operation a rule asset has.</summary>
    private sealed class Tilt : GenericCanvasAnimation
    {
        public int Runs;

        public override void Execute(CanvasGroup canvasGroup)
        {
            Runs++;
            canvasGroup.Transform.TweenLocalScale(new Vector3(1.2f, 1.2f, 1f), 2f);
        }
    }

    [Fact]
    public void AnAssetThatOverridesOnlyExecuteRunsAndIsNeverCutShortByItsOwner()
    {
        var world = new World();
        var go = world.CreateObject("Digit");
        go.AddComponent<CanvasGroup>();
        var tilt = new Tilt();
        // The list is filled after the widget is added but before the first tick, so the widget
        // must not read it earlier.
        var widget = go.AddComponent<FloatingDigitWidget>();
        widget._animationsOnStart.Add(new FadeAway { _duration = 0.2f });
        widget._animationsOnStart.Add(tilt);

        for (int i = 0; i < 60; i++) world.Tick(GameWorld.Dt);

        Assert.Equal(1, tilt.Runs);
        Assert.Equal(float.PositiveInfinity, tilt.DurationSeconds);
        // The fade's 0.2 s are long over; the owner does not know how long the tilt runs, so it leaves the digit up.
        Assert.True(go.ActiveSelf);
        // Still short of the 1.2 target, so the 60 ticks must end within the tilt's 2 s.
        Assert.InRange(go.Transform.LocalScale.X, 1.05f, 1.19f);
    }
}
