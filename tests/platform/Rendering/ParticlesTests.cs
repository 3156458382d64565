/*
 * Checks particle systems, trails and colour gradients by ticking a real World in fixed steps and
 * reading the components' state, with nothing drawn. Frame counts stand for time: at 60 frames a
 * second, 30 frames are half a second, and many expected numbers come from that. The Make helpers
 * build a world with one component under test. The particle worlds share a fixed seed, so random
 * lifetimes and directions repeat from run to run.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

internal static class Frames
{
    public const float Dt = 1f / 60f;
    public static void Run(World world, int n) { for (int i = 0; i < n; i++) world.Tick(Dt); }
}

public class ParticleSystemTests
{
    /// <summary>
    /// The setup runs after the defaults, so a test can override them. With a rate of 0 only bursts
    /// emit, and a ten-second life outlasts the short runs, so counts do not drop unless a test
    /// shortens it. All of it happens inside the build scope, before the first tick.
    /// </summary>
    private static (World World, ParticleSystem System) Make(Action<ParticleSystem> setup)
    {
        var world = new World(seed: 7);
        var go = world.CreateObject("fx");
        ParticleSystem ps;
        using (world.BeginBuild())
        {
            ps = go.AddComponent<ParticleSystem>();
            ps.EmissionRate = 0f;
            ps.StartLifetime = 10f;
            setup(ps);
        }
        return (world, ps);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_at_their_time()
    {
        var (world, ps) = Make(p =>
        {
            p.DurationSeconds = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 30));
            p.Bursts.Add(new ParticleBurst(0.5f, 5));
        });
        Frames.Run(world, 1);
        Assert.Equal(30, ps.ParticleCount);
        // 29 frames in all, about 0.48 s: just short of the second burst.
        Frames.Run(world, 28);
        Assert.Equal(30, ps.ParticleCount);
        Frames.Run(world, 1); // 0.5 s
        Assert.Equal(35, ps.ParticleCount);
        // 70 frames are about 1.17 s, so the burst at 0 has fired again (35 + 30 = 65) and the one
        // at 0.5 is next due at 1.5 s.
        Frames.Run(world, 40); // the next cycle's start burst, not yet its half-way one
        Assert.Equal(65, ps.ParticleCount);
    }

    /// <summary>
    /// Fractions of a particle carry over between frames: a rate of 7.5 adds 0.125 per frame, which
    /// makes 7.5 after 60 frames and so 7 whole particles.
    /// </summary>
    [Theory]
    [InlineData(30f, 1000, 30)]
    [InlineData(60f, 1000, 60)]
    [InlineData(7.5f, 1000, 7)]
    [InlineData(60f, 20, 20)] // capacity drops the rest
    public void Emission_rate_over_one_second_at_60_fps(float rate, int max, int expected)
    {
        var (world, ps) = Make(p => { p.EmissionRate = rate; p.MaxParticles = max; });
        Frames.Run(world, 60);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleStopAction.Destroy)]
    [InlineData(ParticleStopAction.Deactivate)]
    public void Finished_one_shot_system_acts_on_its_object_when_the_last_particle_dies(ParticleStopAction action)
    {
        var (world, ps) = Make(p =>
        {
            p.Looping = false;
            p.DurationSeconds = 0.2f;
            p.StartLifetime = new FloatRange(0.25f, 0.5f);
            p.Bursts.Add(new ParticleBurst(0f, 8));
            p.StopAction = action;
        });
        var go = ps.GameObject;
        // About 0.48 s: emission ended at 0.2 s, but with this seed at least one particle lives
        // on. A change to the order of random draws could upset that.
        Frames.Run(world, 29);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying); // finished emitting, still showing particles
        Assert.True(go.IsAlive && go.ActiveSelf);
        Frames.Run(world, 2); // every lifetime is over by 0.5 s
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        if (action == ParticleStopAction.Destroy) Assert.False(go.IsAlive);
        else Assert.True(go.IsAlive && !go.ActiveSelf);
    }

    [Fact]
    public void Stop_ends_emission_lets_particles_finish_then_runs_the_stop_action()
    {
        var (world, ps) = Make(p => { p.EmissionRate = 60f; p.StartLifetime = 0.5f; p.StopAction = ParticleStopAction.Destroy; });
        Frames.Run(world, 30);
        int before = ps.ParticleCount;
        ps.Stop();
        // False at once, though particles are still showing; a one-shot system that ends by itself
        // stays true until its last particle dies.
        Assert.False(ps.IsPlaying);
        // A sixth of a second with nothing born: particles near the end of their 0.5 s die, the
        // younger ones remain, so the count falls without reaching 0.
        Frames.Run(world, 10);
        Assert.True(ps.ParticleCount is > 0 and < 30 && before >= 29);
        Assert.True(ps.IsAlive);
        // 40 frames after Stop, about 0.67 s, is longer than any particle's life, so the stop
        // action must have run.
        Frames.Run(world, 30);
        Assert.False(ps.GameObject.IsAlive);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Simulation_speed_zero_freezes_motion_ageing_and_emission()
    {
        var (world, ps) = Make(p => { p.EmissionRate = 30f; p.StartSpeed = 2f; p.GravityModifier = 1f; });
        Frames.Run(world, 10);
        ps.SimulationSpeed = 0f;
        int count = ps.ParticleCount;
        // Copied out, so that the later comparison is with the values of this moment.
        var snapshot = ps.Particles.ToArray();
        Frames.Run(world, 30);
        Assert.Equal(count, ps.ParticleCount);
        Assert.Equal(snapshot, ps.Particles.ToArray());
        ps.SimulationSpeed = 1f;
        // One frame at normal speed has to move the particles again, which shows that zero speed
        // only paused them.
        Frames.Run(world, 1);
        Assert.NotEqual(snapshot[0].Position, ps.Particles[0].Position);
    }

    [Fact]
    public void Particles_stay_in_world_space_and_fall_with_gravity()
    {
        var (world, ps) = Make(p =>
        {
            p.StartSpeed = 0f;
            p.GravityModifier = 1f;
            // A box of no size starts the particle exactly at the object's position, so X can be
            // checked as a plain number.
            p.Shape.Kind = ParticleShapeKind.Box;
            p.Shape.BoxSize = Vector3.Zero;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        ps.Transform.Position = new Vector3(3, 0, 0);
        Frames.Run(world, 1);
        // Moved after the birth: a particle kept in the object's space would follow it to 100
        // instead of staying at 3.
        ps.Transform.Position = new Vector3(100, 0, 0);
        Frames.Run(world, 60);
        var p = ps.Particles[0];
        Assert.Equal(3f, p.Position.X, 4);
        // The frame of birth adds no motion, so 60 frames of gravity remain, one second in all,
        // giving -9.81.
        Assert.Equal(-9.81f, p.Velocity.Y, 2);
    }

    [Theory]
    [InlineData(ParticleShapeKind.Cone)]
    [InlineData(ParticleShapeKind.Sphere)]
    [InlineData(ParticleShapeKind.Box)]
    public void Shapes_start_particles_inside_their_volume_heading_their_way(ParticleShapeKind kind)
    {
        var (world, ps) = Make(p =>
        {
            p.Shape.Kind = kind;
            p.Shape.Radius = 2f;
            p.Shape.AngleDegrees = 30f;
            p.Shape.BoxSize = new Vector3(2, 4, 6);
            p.StartSpeed = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 200));
        });
        // Off the origin, so a shape that ignored the object's position would fail the checks on
        // local below.
        ps.Transform.Position = new Vector3(0, 10, 0);
        Frames.Run(world, 1); // particles do not move in the frame they are born
        Assert.Equal(200, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            var local = p.Position - new Vector3(0, 10, 0);
            Assert.Equal(1f, p.Velocity.Length(), 3);
            switch (kind)
            {
                case ParticleShapeKind.Cone:
                    // A cone starts its particles on a flat disc of radius 2 at its base. Velocity
                    // has length 1, so its Z is the cosine of the angle to the axis and, for 30
                    // degrees, is at least about 0.866.
                    Assert.Equal(0f, local.Z, 4);
                    Assert.True(local.Length() <= 2.0001f);
                    Assert.True(p.Velocity.Z >= MathF.Cos(30f * MathF.PI / 180f) - 1e-4f);
                    break;
                case ParticleShapeKind.Sphere:
                    Assert.True(local.Length() <= 2.0001f);
                    // Particles fly straight out from the centre. Very close to it the direction
                    // is mostly rounding error, so those are skipped.
                    if (local.Length() > 1e-3f) Assert.True(Vector3.Dot(Vector3.Normalize(local), p.Velocity) > 0.999f);
                    break;
                default:
                    // BoxSize gives full edges, so the limits are half of 2, 4 and 6. Every
                    // particle heads along +Z.
                    Assert.True(MathF.Abs(local.X) <= 1f && MathF.Abs(local.Y) <= 2f && MathF.Abs(local.Z) <= 3f);
                    Assert.Equal(Vector3.UnitZ, p.Velocity);
                    break;
            }
        }
    }

    [Theory]
    [InlineData(1, 4f)]     // read every frame
    [InlineData(7, 4f)]     // read now and then
    [InlineData(400, 4f)]   // read once, after more frames than the steps kept, some particles older than them all
    [InlineData(400, 1.5f)] // read once, every particle younger than the steps kept
    public void MotionTakenWhenTheParticlesAreReadMatchesMotionTakenEveryFrame(int readEvery, float longestLife)
    {
        (World, ParticleSystem) Fountain() => Make(p =>
        {
            p.EmissionRate = 25f;
            p.Bursts.Add(new ParticleBurst(0f, 40));
            p.StartLifetime = new FloatRange(0.2f, longestLife);
            p.StartSpeed = new FloatRange(1f, 3f);
            p.RotationSpeed = new FloatRange(-90f, 90f);
            p.GravityModifier = 0.5f;
            p.MaxParticles = 90;
        });
        // Same seed and same setup, so both systems draw the same random numbers; they differ only
        // in how often Particles is read.
        var (eagerWorld, eager) = Fountain();
        var (lazyWorld, lazy) = Fountain();
        for (int frame = 1; frame <= 400; frame++)
        {
            // Gravity, speed and frame time change under way, then hold; births, deaths and a full buffer come and go.
            float dt = frame < 120 && frame % 3 == 0 ? 1f / 30f : Frames.Dt;
            // Must not reach back in time. With readEvery at 400 the earlier frames are first read
            // long after this change, and they still have to count with the old gravity.
            if (frame == 200) { eager.GravityModifier = lazy.GravityModifier = -0.2f; }
            if (frame == 150) { eager.SimulationSpeed = lazy.SimulationSpeed = 0.5f; }
            if (frame == 260) { eager.Transform.Position = lazy.Transform.Position = new Vector3(1f, 2f, 3f); }
            eagerWorld.Tick(dt);
            lazyWorld.Tick(dt);
            var seen = eager.Particles.ToArray();
            // The count has to be right in every frame, even in those where the lazy system's
            // particles are not read.
            Assert.Equal(seen.Length, lazy.ParticleCount);
            // Compared without tolerance: motion caught up later must give exactly the same
            // numbers as motion taken frame by frame. The last frame is always compared, whatever
            // readEvery is.
            if (frame % readEvery == 0 || frame == 400) Assert.Equal(seen, lazy.Particles.ToArray());
        }
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        // Builds a new world on each call, so the two runs share nothing but the seed in Make.
        static Particle[] Run()
        {
            var (world, ps) = Make(p => { p.EmissionRate = 40f; p.StartSpeed = new FloatRange(1f, 3f); p.StartSize = new FloatRange(0.1f, 0.4f); });
            Frames.Run(world, 30);
            return ps.Particles.ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Colour_over_lifetime_tints_the_start_colour()
    {
        var (world, ps) = Make(p =>
        {
            p.StartColor = new Color(1f, 0.5f, 1f, 1f);
            p.ColorOverLifetime = Gradient.Between(Color.White, new Color(0f, 1f, 1f, 0f));
            p.StartLifetime = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        // One frame for the birth and 30 of ageing make 0.5 s, half of the life. The gradient is
        // then (0.5, 1, 1, 0.5), and multiplied by the start colour it gives 0.5 for red, green
        // and alpha.
        Frames.Run(world, 31);
        var c = ps.ColorOf(ps.Particles[0]);
        Assert.Equal(0.5f, c.R, 2);
        Assert.Equal(0.5f, c.G, 2);
        Assert.Equal(0.5f, c.A, 2);
    }
}

public class TrailRendererTests
{
    private static (World World, TrailRenderer Trail) Make(int capacity = 256)
    {
        var world = new World();
        var go = world.CreateObject("hand");
        // Configured before it is added, so these settings hold from the first frame: points last
        // 0.1 s, and a new one needs 0.5 units of movement.
        var trail = go.AddComponent(new TrailRenderer(capacity) { Time = 0.1f, MinVertexDistance = 0.5f });
        return (world, trail);
    }

    /// <summary>
    /// Moves its object in Update. The trail records after that within the same frame: 30 frames of
    /// one unit put the newest point at 30, not 29.
    /// </summary>
    private sealed class Mover : Component
    {
        public Vector3 Step;
        protected override void Update() => Transform.Position += Step;
    }

    [Fact]
    public void Records_positions_newest_first_and_drops_those_older_than_its_time()
    {
        var (world, trail) = Make();
        var mover = trail.GameObject.AddComponent<Mover>();
        mover.Step = new Vector3(0, 0, 1);
        Frames.Run(world, 30);
        Assert.Equal(30f, trail.GetPoint(0).Position.Z, 4);
        Assert.InRange(trail.PointCount, 6, 7); // 0.1 s of points at 60 fps
        for (int i = 1; i < trail.PointCount; i++)
            Assert.Equal(trail.GetPoint(i - 1).Position.Z - 1f, trail.GetPoint(i).Position.Z, 4);
        Assert.InRange(trail.NormalizedAge(trail.PointCount - 1), 0.8f, 1f);
        Assert.Equal(0f, trail.NormalizedAge(0));

        mover.Step = new Vector3(0, 0, 0.1f); // below the minimum vertex distance per frame
        Frames.Run(world, 3);
        // Three steps of 0.1 come to 0.3, under the 0.5 needed, so no point was added.
        Assert.Equal(30f, trail.GetPoint(0).Position.Z, 4);

        mover.Step = Vector3.Zero;
        Frames.Run(world, 10);
        Assert.Equal(1, trail.PointCount); // everything aged out; standing still leaves just where it stands
        // The point that remains follows the object to 30.3 instead of staying at the last
        // recorded 30.
        Assert.Equal(30.3f, trail.GetPoint(0).Position.Z, 3);
    }

    [Fact]
    public void Full_ring_keeps_the_newest_points_and_clear_empties_it()
    {
        var (world, trail) = Make(capacity: 4);
        // Long enough that no point ages out during the run, so only the capacity of 4 can drop
        // any.
        trail.Time = 10f;
        trail.GameObject.AddComponent<Mover>().Step = new Vector3(1, 0, 0);
        Frames.Run(world, 10);
        Assert.Equal(4, trail.PointCount);
        Assert.Equal(new[] { 10f, 9f, 8f, 7f }, Enumerable.Range(0, 4).Select(i => trail.GetPoint(i).Position.X));
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        Frames.Run(world, 1);
        Assert.Equal(11f, trail.GetPoint(0).Position.X);
    }

    [Fact]
    public void Disabled_trail_records_nothing_and_its_points_age_out()
    {
        var (world, trail) = Make();
        trail.GameObject.AddComponent<Mover>().Step = new Vector3(1, 0, 0);
        Frames.Run(world, 5);
        trail.Enabled = false;
        // The mover goes on from 5 to 15 meanwhile, and 10 frames outlast the 0.1 s a point may
        // live. Once enabled again, the trail starts at 16 with no stretch leading back to 5.
        Frames.Run(world, 10);
        trail.Enabled = true;
        Frames.Run(world, 1);
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(16f, trail.GetPoint(0).Position.X);
    }
}

public class GradientTests
{
    private static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1);

    /// <summary>
    /// Blend mixes the keys on either side: 0.6 is a fifth of the way from green at 0.5 to blue at
    /// 1, hence 0.8 green and 0.2 blue, while alpha falls from 1 to 0.8 between its own keys. Fixed
    /// takes the first key at or after t, so 0.25 and 0.5 are green and 0.51 is already blue. Times
    /// outside 0 to 1 take the nearest end.
    /// </summary>
    public static TheoryData<GradientMode, float, Color> Cases => new()
    {
        { GradientMode.Blend, -1f, new Color(1, 0, 0, 1) },
        { GradientMode.Blend, 0f, new Color(1, 0, 0, 1) },
        { GradientMode.Blend, 0.25f, new Color(0.5f, 0.5f, 0, 1) },
        { GradientMode.Blend, 0.5f, new Color(0, 1, 0, 1) },
        { GradientMode.Blend, 0.6f, new Color(0, 0.8f, 0.2f, 0.8f) },
        { GradientMode.Blend, 1f, new Color(0, 0, 1, 0) },
        { GradientMode.Blend, 3f, new Color(0, 0, 1, 0) },
        { GradientMode.Fixed, 0.25f, new Color(0, 1, 0, 1) },
        { GradientMode.Fixed, 0.5f, new Color(0, 1, 0, 1) },
        { GradientMode.Fixed, 0.51f, new Color(0, 0, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates_colour_and_alpha_keys_separately(GradientMode mode, float t, Color expected)
    {
        // Keys given out of order on purpose: the gradient sorts them.
        var g = new Gradient(
            new[] { new GradientColorKey(Blue, 1f), new GradientColorKey(Red, 0f), new GradientColorKey(Green, 0.5f) },
            new[] { new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(0f, 1f) })
        { Mode = mode };
        var c = g.Evaluate(t);
        Assert.Equal(expected.R, c.R, 4);
        Assert.Equal(expected.G, c.G, 4);
        Assert.Equal(expected.B, c.B, 4);
        Assert.Equal(expected.A, c.A, 4);
    }

    [Fact]
    public void Empty_gradient_is_opaque_white()
    {
        // With no keys to mix, any time would have nothing to go by, so white is the neutral
        // answer: multiplied with a start colour it changes nothing.
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
    }
}
