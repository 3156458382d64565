/*
 * Fills one world with four kinds of looping tween, 125 objects each, then ticks it at 60 frames
 * per second. An untimed warm-up comes first, then the timed batches, then a separate run that
 * counts allocated bytes. These phases continue the same world, so the tweens must never finish.
 */
using System.Numerics;
using Platform;
using Platform.Tweens;

namespace Bench;

/// <summary>Frame cost of the tween driver with 500 endless tweens and sequences on 500 objects.</summary>
public sealed class TweensBench : IBenchmark
{
    public string Name => "tweens";
    public string Description => "500 endless tweens (move, scale, spin, sequences): frame cost and bytes allocated per frame";

    public void Run(TextWriter o)
    {
        var world = new World(seed: 1);
        const int count = 500;
        for (int i = 0; i < count; i++)
        {
            var t = world.CreateObject("t" + i).Transform;
            t.LocalPosition = new Vector3(i % 10, 0, i / 10);
            // Durations run from 0.5 to 2 seconds in seven steps (i = 10 gives 1.25), so the loops
            // do not all restart on the same frame.
            float seconds = 0.5f + i % 7 * 0.25f;
            switch (i % 4)
            {
                case 0:
                    t.TweenPosition(t.Position + new Vector3(0, 2, 0), seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    t.TweenScale(1.5f, seconds).SetEase(Ease.OutElastic).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 2:
                    t.TweenLocalRotateBy(new Vector3(0, 0, -360), seconds).SetEase(Ease.Linear).SetLoops(-1);
                    break;
                default:
                    // Both targets are computed here, before anything moves, so the second move
                    // returns to the starting position and the loop closes without a jump.
                    world.Tweens.Sequence()
                        .Append(t.TweenLocalPosition(t.LocalPosition + new Vector3(0, 0, 1), seconds).SetEase(Ease.InSine))
                        .Append(t.TweenLocalPosition(t.LocalPosition, seconds).SetEase(Ease.OutSine))
                        .Join(t.TweenScale(1.2f, seconds))
                        .SetLoops(-1);
                    break;
            }
        }
        const float dt = 1f / 60f;
        for (int i = 0; i < 2000; i++) world.Tick(dt); // warm up, tiered JIT
        double us = Stats.MedianMicrosecondsPer(Stats.DefaultBatches, 3000, () => world.Tick(dt));
        long bytes = Measure.AllocatedBytes(() => { for (int i = 0; i < 1000; i++) world.Tick(dt); });
        o.WriteLine($"frame: {us:F2} us");
        o.WriteLine($"alloc_per_frame: {Stats.Bytes(bytes / 1000.0)} bytes");
        o.WriteLine($"alloc_total: {bytes} bytes over 1000 frames");
        // Read after the last tick, so a drop here would reveal that tweens ended and the frame
        // cost covered less work.
        o.WriteLine($"tweens: {world.Tweens.Count} count");
    }
}
