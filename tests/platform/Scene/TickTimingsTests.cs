using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Platform.Physics;
using Platform.Tweens;

namespace Platform.Tests.Scene;

/// <summary>
/// Time spent inside one phase shows in that phase. A component spins the clock in exactly one callback, so the
/// phase it names can be no shorter than the spin whatever else the machine is doing.
/// </summary>
public class TickTimingsTests
{
    private static readonly TimeSpan Spin = TimeSpan.FromMilliseconds(30);

    private static void SpinFor(TimeSpan span)
    {
        long end = Stopwatch.GetTimestamp() + (long)(span.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < end) { }
    }

    /// <summary>Spins once, in the callback of <see cref="In"/>'s phase; the routine and the tween wait a frame or so first.</summary>
    private sealed class Spinner : Component
    {
        public TickPhase In;
        private bool _spun;

        private void Once(TickPhase phase)
        {
            if (phase != In || _spun) return;
            _spun = true;
            SpinFor(Spin);
        }

        protected override void Start()
        {
            Once(TickPhase.Start);
            if (In == TickPhase.Routines) StartRoutine(Later());
            if (In == TickPhase.Tweens) Transform.TweenPosition(Vector3.One, 0.05f).OnComplete(() => Once(TickPhase.Tweens));
        }

        private IEnumerator Later()
        {
            yield return Wait.NextFrame;
            Once(TickPhase.Routines);
        }

        protected override void FixedUpdate() => Once(TickPhase.FixedSteps);
        protected internal override void OnTriggerEnter(Collider other) => Once(TickPhase.Triggers);
        protected override void Update()
        {
            Once(TickPhase.Update);
            if (In == TickPhase.Destruction && !_spun) Destroy(GameObject);
        }
        protected override void LateUpdate() => Once(TickPhase.LateUpdate);
        protected override void OnDestroy() => Once(TickPhase.Destruction);
    }

    public static TheoryData<TickPhase> Phases => new(Enum.GetValues<TickPhase>());

    [Theory]
    [MemberData(nameof(Phases))]
    public void TimeSpentInAPhaseIsCountedInThatPhaseOfThatTickOnly(TickPhase phase)
    {
        var world = new World();
        world.Timings.Enabled = true;
        var go = world.CreateObject("spinner");
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var other = world.CreateObject("other").AddComponent<BoxCollider>();
        other.IsTrigger = true;
        go.AddComponent<Spinner>().In = phase;

        var seen = new List<(double Phase, double Total, double Wall)>();
        for (int frame = 0; frame < 10; frame++)
        {
            long before = Stopwatch.GetTimestamp();
            world.Tick(0.025f);
            double wall = Stopwatch.GetElapsedTime(before).TotalSeconds;
            seen.Add((world.Timings.Seconds(phase), world.Timings.TotalTicks / (double)Stopwatch.Frequency, wall));
        }

        // One tick holds the spin in this phase; the phases never add up to more than the tick took.
        var spun = seen.FindIndex(s => s.Phase >= Spin.TotalSeconds);
        Assert.True(spun >= 0, $"no tick counted {Spin.TotalMilliseconds} ms in {phase}: {string.Join(", ", seen.Select(s => s.Phase))}");
        Assert.All(seen, s => Assert.True(s.Total <= s.Wall, $"the phases sum to {s.Total} s in a tick of {s.Wall} s"));
        // The next ticks start from nothing: the spin is not carried on.
        Assert.All(seen.Skip(spun + 1), s => Assert.True(s.Phase < Spin.TotalSeconds / 2, $"{phase} kept {s.Phase} s after its spin"));
    }

    [Fact]
    public void TimingsOffReadZeroEvenAfterTimedTicks()
    {
        var world = new World();
        world.CreateObject("spinner").AddComponent<Spinner>().In = TickPhase.Update;
        world.Timings.Enabled = true;
        world.Tick(0.025f);
        Assert.True(world.Timings.Seconds(TickPhase.Update) >= Spin.TotalSeconds);

        world.Timings.Enabled = false;
        world.Tick(0.025f);

        Assert.Equal(0, world.Timings.TotalTicks);
    }
}
