/*
 * Exercises camera shake end to end through a ticking world. Every test gets its world and one
 * registered camera from WorldWithCamera, calls ShakeOnce, and then advances time with Tick, since
 * a shake reaches the camera only when the world ticks. Results are read in two places: the
 * camera's ShakeOffset and ShakeRotationDegrees, and the returned shake's CurrentAmount and
 * IsEnded.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class CameraShakeTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Registration takes the camera's game object, not the component, and must come before the
    /// ticks whose shake is to be seen. The seed matters only to tests that compare runs or random
    /// draws.
    /// </summary>
    private static (World, Camera) WorldWithCamera(ulong seed = 3)
    {
        var world = new World(seed);
        var rig = world.CreateObject("rig");
        var camera = world.CreateObject("camera", rig.Transform).AddComponent<Camera>();
        world.CameraShake.Register(camera.GameObject);
        return (world, camera);
    }

    /// <summary>
    /// Ticks before reading, so entry i holds the state after i + 1 frames. Item1 is the offset and
    /// Item2 the rotation in degrees.
    /// </summary>
    private static List<(Vector3, Vector3)> Record(World world, Camera camera, int frames)
    {
        var list = new List<(Vector3, Vector3)>();
        for (int i = 0; i < frames; i++)
        {
            world.Tick(Dt);
            list.Add((camera.ShakeOffset, camera.ShakeRotationDegrees));
        }
        return list;
    }

    [Fact]
    public void A_shake_moves_registered_cameras_only_and_comes_back_to_exactly_zero()
    {
        var (world, camera) = WorldWithCamera();
        var bystander = world.CreateObject("other").AddComponent<Camera>();
        // A non-zero marker on the unregistered camera exposes a stray write of any kind,
        // including a reset to zero.
        bystander.ShakeOffset = new Vector3(9, 9, 9);
        world.Tick(Dt);
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);

        var shake = world.CameraShake.ShakeOnce(magnitude: 2f, roughness: 8f, fadeInTime: 0.1f, fadeOutTime: 0.5f);
        var frames = Record(world, camera, 36); // 0.6 s: the whole shake
        // Only 30 of the 36 frames are checked. At 0.5 s the strength is still (0.6 - 0.5) / 0.5 =
        // 0.2, while the last frames run down to zero, where a non-zero check would fail.
        Assert.All(frames.Take(30), f => Assert.NotEqual(Vector3.Zero, f.Item1));
        Assert.All(frames.Take(30), f => Assert.NotEqual(Vector3.Zero, f.Item2));
        Assert.Contains(frames, f => f.Item1 != frames[0].Item1); // it moves, not a fixed offset
        // Each axis may reach 2 * 0.15 = 0.3, so the longest possible offset is 0.3 * sqrt(3),
        // about 0.52.
        Assert.All(frames.Take(30), f => Assert.InRange(f.Item1.Length(), 0f, 2f * 0.15f * MathF.Sqrt(3f)));

        // Thirty-six float steps of 1/60 may add up to slightly less than 0.6, so one more tick
        // makes sure the end has passed.
        world.Tick(Dt);
        Assert.True(shake.IsEnded);
        Assert.Empty(world.CameraShake.ActiveShakes);
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
        Assert.Equal(Vector3.Zero, camera.ShakeRotationDegrees);
        Assert.Equal(new Vector3(9, 9, 9), bystander.ShakeOffset);
    }

    [Fact]
    public void Shakes_are_repeatable_for_a_seed_and_add_up()
    {
        List<(Vector3, Vector3)> Run(ulong seed, bool first, bool second)
        {
            var (world, camera) = WorldWithCamera(seed);
            // Zero-magnitude stand-ins keep every shake on the same noise seed in each run.
            world.CameraShake.ShakeOnce(first ? 1f : 0f, 5f, 0.2f, 0.4f);
            world.CameraShake.ShakeOnce(second ? 0.5f : 0f, 12f, 0f, 0.3f);
            return Record(world, camera, 30);
        }

        var both = Run(11, true, true);
        Assert.Equal(both, Run(11, true, true));
        Assert.NotEqual(both, Run(12, true, true));

        var a = Run(11, true, false);
        var b = Run(11, false, true);
        for (int i = 0; i < both.Count; i++)
        {
            // Compared without a tolerance: the silent shake must add exactly zero, and the
            // combined offset must be the plain sum of the two.
            Assert.Equal(a[i].Item1 + b[i].Item1, both[i].Item1);
            Assert.Equal(a[i].Item2 + b[i].Item2, both[i].Item2);
        }
    }

    [Theory]
    //          fade in  fade out  elapsed   strength
#pragma warning disable format
    [InlineData(0.2f,    0.4f,     0.1f,     0.5f)]   // halfway in
    [InlineData(0.2f,    0.4f,     0.3f,     0.75f)]  // a quarter of the way out
    [InlineData(0.1f,    0.2f,     0.15f,    0.75f)]  // time past full strength carries into the fade-out
    [InlineData(0f,      0.4f,     0.1f,     0.75f)]  // no fade-in: starts at full strength
    [InlineData(0.1f,    0.2f,     0.3f,     0f)]     // over (one frame, under the frame-time clamp)
    [InlineData(0f,      0f,       0.01f,    0f)]     // nothing to show
#pragma warning restore format
    public void Strength_fades_in_then_straight_out(float fadeIn, float fadeOut, float elapsed, float strength)
    {
        var (world, _) = WorldWithCamera();
        var shake = world.CameraShake.ShakeOnce(1f, 1f, fadeIn, fadeOut);
        // The whole elapsed time goes in as one tick, so a single step may cross from fade-in to
        // fade-out. For 0.1 in, 0.2 out and 0.15 elapsed, 0.05 s is left over, giving 1 - 0.05 /
        // 0.2 = 0.75.
        world.Tick(elapsed);
        Assert.Equal(strength, shake.CurrentAmount, 4);
        Assert.Equal(strength == 0f, shake.IsEnded);
    }

    [Fact]
    public void An_early_fade_out_and_unregistering_put_the_camera_at_rest()
    {
        var (world, camera) = WorldWithCamera();
        var shaker = world.CameraShake;
        var shake = shaker.ShakeOnce(1f, 4f, 0f, 10f);
        world.Tick(Dt);
        // Replaces the remainder of a ten-second fade with 0.1 s. After 0.05 s about half the
        // strength is left, and after 0.11 s the shake is over.
        shake.StartFadeOut(0.1f);
        world.Tick(0.05f);
        Assert.InRange(shake.CurrentAmount, 0.4f, 0.6f);
        world.Tick(0.06f);
        Assert.True(shake.IsEnded);

        shaker.ShakeOnce(1f, 4f, 0f, 10f);
        world.Tick(Dt);
        Assert.NotEqual(Vector3.Zero, camera.ShakeOffset);
        // The offset must be cleared by the call itself, before any tick. The tick after it shows
        // that the shake, which has seconds left to run, no longer writes to this camera.
        shaker.Unregister(camera.GameObject);
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
        world.Tick(Dt);
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
    }

    [Fact]
    public void Bad_arguments_are_refused_with_their_name()
    {
        var (world, _) = WorldWithCamera();
        var shaker = world.CameraShake;
        Assert.Equal("magnitude", Assert.Throws<ArgumentOutOfRangeException>(() => shaker.ShakeOnce(float.NaN, 1, 0, 1)).ParamName);
        Assert.Equal("fadeOutTime", Assert.Throws<ArgumentOutOfRangeException>(() => shaker.ShakeOnce(1, 1, 0, -1)).ParamName);
        var plain = world.CreateObject("no camera");
        Assert.Contains("no camera", Assert.Throws<ArgumentException>(() => shaker.Register(plain)).Message);
        // A refused call must leave no half-made shake in the list.
        Assert.Empty(shaker.ActiveShakes);
    }

    [Fact]
    public void Shaking_does_not_draw_from_the_world_random_source()
    {
        var (world, _) = WorldWithCamera(seed: 5);
        world.CameraShake.ShakeOnce(1f, 1f, 0.1f, 0.1f);
        world.Tick(Dt);
        // A fresh source with the same seed gives the same first number only if neither the shake
        // nor the tick has drawn from the world's source.
        Assert.Equal(new RandomSource(5).NextUInt(), world.Random.NextUInt());
    }
}
