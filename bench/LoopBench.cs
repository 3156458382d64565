/*
 * Ticks a world of 1,000 small components to measure the loop itself: half hang under one parent
 * and half are roots. Run warms the world up, then times it and counts its allocations on the
 * same, still advancing state.
 */
using Platform;

namespace Bench;

/// <summary>Frame cost of the bare engine loop with 1,000 behaviours that each do a little per-frame work.</summary>
public sealed class LoopBench : IBenchmark
{
    public string Name => "loop";
    public string Description => "headless loop, 1,000 behaviours: frame cost and bytes allocated per frame";

    private sealed class Spinner : Component
    {
        public float Speed = 1f;
        protected override void Update() => Transform.LocalPosition += new System.Numerics.Vector3(0, 0, Speed * Time.DeltaTime);
        protected override void LateUpdate() { if (Transform.LocalPosition.Z > 1000f) Transform.LocalPosition = default; }
        /// <summary>
        /// Keeps Speed between 1 and 2 whatever it started at: 7 becomes 1.5, then 1.75.
        /// </summary>
        protected override void FixedUpdate() => Speed = 1f + (Speed * 0.5f) % 1f;
    }

    public void Run(TextWriter o)
    {
        var world = new World(seed: 1);
        var parent = world.CreateObject("parent");
        for (int i = 0; i < 1000; i++)
        {
            var go = world.CreateObject("b" + i, i % 2 == 0 ? parent.Transform : null);
            // Starting speeds cycle through 1 to 7, so object 9 starts at 3.
            go.AddComponent<Spinner>().Speed = 1f + i % 7;
        }
        const float dt = 1f / 60f;
        for (int i = 0; i < 2000; i++) world.Tick(dt); // warm up, tiered JIT
        double us = Stats.MedianMicrosecondsPer(Stats.DefaultBatches, 3000, () => world.Tick(dt));
        // The delegate is created before BytesPer is entered, so it is not counted as garbage of a
        // frame.
        double bytes = Stats.BytesPer(1000, () => world.Tick(dt));
        o.WriteLine($"frame: {us:F2} us");
        o.WriteLine($"alloc_per_frame: {Stats.Bytes(bytes)} bytes");
        o.WriteLine($"behaviours: 1000 count");
    }
}
