/*
 * Builds one world of animators, clip players, particle systems and trails, then measures whole
 * ticks of it. Run creates every object first, drives 3000 frames unmeasured, and only then takes
 * the median time and the allocated bytes. The local function Frame is the one step that warm-up
 * and both measurements share, and its frame counter runs on through all three, so the trigger
 * rotation is never restarted.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;

namespace Bench;

/// <summary>Frame cost and garbage of animators, clip players, particle systems and trails in their steady state.</summary>
public sealed class AnimationBench : IBenchmark
{
    public string Name => "animation";
    public string Description => "500 animators, 100 clip players, 50 particle systems, 50 trails: frame cost and bytes allocated per frame";

    /// <summary>
    /// The clips name Tick and Count as strings in their events, so renaming either method breaks
    /// the match without a compile error.
    /// </summary>
    private sealed class Receiver : Component
    {
        public int Calls;
        public void Tick() => Calls++;
        private void Count(int n) => Calls += n;
    }

    public void Run(TextWriter o)
    {
        var world = new World(seed: 1);
        var bob = new AnimationClip("Bob", 0.5f, loop: true)
            .Position("Body", (0f, Vector3.Zero), (0.25f, new Vector3(0, 1, 0)), (0.5f, Vector3.Zero))
            .Rotation("Body", (0f, Vector3.Zero), (0.5f, new Vector3(0, 360, 0)))
            .Active("Body/Hint", (0f, true), (0.4f, false))
            .Event(0f, "Tick").Event(0.2f, "Count", 2);
        var thrw = new AnimationClip("Throw", 0.3f).Scale("Body", (0f, Vector3.One), (0.3f, new Vector3(2, 2, 2))).Event(0.1f, "Tick");
        var controller = new AnimatorController("bench").AddTrigger("throw").AddState("Bob", bob).AddState("Throw", thrw);
        // A trigger can restart Throw while it is already playing; the next transition leads back
        // to Bob once the clip has run through.
        controller.AddAnyStateTransition("Throw").WhenTrigger("throw").AllowTransitionToSelf().WithDuration(0.05f);
        controller.AddTransition("Throw", "Bob").AtExitTime(1f).WithDuration(0.1f);

        var animators = new List<Animator>();
        for (int i = 0; i < 500; i++)
        {
            var go = world.CreateObject("a" + i);
            var body = world.CreateObject("Body", go.Transform);
            world.CreateObject("Hint", body.Transform);
            go.AddComponent<Receiver>();
            var a = go.AddComponent<Animator>();
            a.Controller = controller;
            animators.Add(a);
        }
        for (int i = 0; i < 100; i++)
        {
            var go = world.CreateObject("p" + i);
            // This Body sits one level deeper than the clip's path and is created before the
            // direct child of the same name. Neither has a Hint child, so the Body/Hint track
            // names a path absent from these objects.
            world.CreateObject("Body", world.CreateObject("x", go.Transform).Transform);
            world.CreateObject("Body", go.Transform);
            go.AddComponent<Receiver>();
            go.AddComponent<AnimationPlayer>().Clip = bob;
        }
        for (int i = 0; i < 50; i++)
        {
            var ps = world.CreateObject("fx" + i).AddComponent<ParticleSystem>();
            // At 100 particles a second living 2 s, emission alone tends towards 200 live
            // particles per system.
            ps.EmissionRate = 100f;
            ps.StartLifetime = 2f;
            ps.GravityModifier = 0.5f;
            ps.ColorOverLifetime = Gradient.Between(Color.White, Color.Clear);
            ps.Bursts.Add(new ParticleBurst(0f, 20));
        }
        var trails = new List<TrailRenderer>();
        for (int i = 0; i < 50; i++)
        {
            var t = world.CreateObject("t" + i).AddComponent<TrailRenderer>();
            t.Time = 1f;
            trails.Add(t);
        }

        const float dt = 1f / 60f;
        long frame = 0;
        void Frame()
        {
            frame++;
            // Every fourth frame triggers the next animator: frame 4 picks index 1, frame 2000
            // wraps to index 0. A full round of 500 takes 2000 frames, which the 3000 warm-up
            // frames cover.
            if (frame % 4 == 0) animators[(int)(frame / 4 % animators.Count)].SetTrigger("throw"); // each one warmed up before measuring
            foreach (var t in trails) t.Transform.Position += new Vector3(0, 0, 0.2f);
            world.Tick(dt);
        }
        for (int i = 0; i < 3000; i++) Frame(); // warm up, tiered JIT, every binding resolved
        double us = Stats.MedianMicrosecondsPer(Stats.DefaultBatches, 1000, Frame);
        double bytes = Stats.BytesPer(1000, Frame);
        // Counted after the last measured frame, to show the particle load behind the figures.
        int particles = world.FindObjectsOfType<ParticleSystem>().Sum(p => p.ParticleCount);
        o.WriteLine($"frame: {us:F2} us");
        o.WriteLine($"alloc_per_frame: {Stats.Bytes(bytes)} bytes");
        o.WriteLine($"particles: {particles} count");
    }
}
