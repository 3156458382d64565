using System.Numerics;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;

namespace Platform.Tests.Physics;

public class SimulationPoolTests
{
    /// <summary>Cards flung onto the ground as the lose throw does, and their poses after 200 steps, bit for bit.</summary>
    private static int[] Fling(SimulationPool? pool, int cards, ulong seed)
    {
        var world = new World(seed);
        world.Physics.Pool = pool;
        Box(world, "ground", new Vector3(0, -0.5f, 0), new Vector3(40f, 1f, 40f), trigger: false);
        var flung = new List<BoxCollider>();
        for (int i = 0; i < cards; i++)
        {
            var card = Box(world, "card" + i, new Vector3(i * 0.3f - 0.45f, 1f + i * 0.15f, 0), new Vector3(0.6f, 0.1f, 0.9f), trigger: false);
            var rb = card.GameObject.AddComponent<Rigidbody>();
            rb.ApplyImpulse(card.Transform.Forward * world.Random.Range(10f, 20f) + card.Transform.Up * world.Random.Range(3f, 5f));
            rb.AddTorque(card.Transform.Right * world.Random.Range(20f, 30f), ForceMode.Force);
            flung.Add(card);
        }
        world.Step(200);
        var poses = flung.SelectMany(c => new[] { c.Transform.Position.X, c.Transform.Position.Y, c.Transform.Position.Z, c.Transform.Rotation.W })
            .Select(BitConverter.SingleToInt32Bits).ToArray();
        world.Physics.Release();
        return poses;
    }

    [Fact]
    public void ASimulationHandedOnStepsExactlyAsANewOneAndIsMadeOnlyOnce()
    {
        var fresh = Fling(null, 4, seed: 42);
        var pool = new SimulationPool();
        // Another world first: more cards, other throws, all left lying where the next world's cards will land.
        Fling(pool, 7, seed: 5);
        Assert.Equal(1, pool.Count);
        Assert.Equal(fresh, Fling(pool, 4, seed: 42));
        Assert.Equal(1, pool.Count); // taken and given back, none made beside it
    }

    [Fact]
    public void AReleasedWorldRefusesToSimulateAgainAndLetsItsBodiesGo()
    {
        var world = new World();
        Box(world, "ground", new Vector3(0, -0.5f, 0), new Vector3(40f, 1f, 40f), trigger: false);
        var card = Box(world, "card", new Vector3(0, 1f, 0), Vector3.One, trigger: false);
        card.GameObject.AddComponent<Rigidbody>();
        world.Step(5);
        world.Physics.Release();

        card.GameObject.SetActive(false); // its body went with the simulation: nothing to take out of it
        world.Step(); // nothing moves, so nothing needs the simulation
        var late = Box(world, "late", Vector3.Zero, Vector3.One, trigger: false);
        var e = Assert.Throws<InvalidOperationException>(() => late.GameObject.AddComponent<Rigidbody>());
        Assert.Contains("physics was released", e.Message);
    }
}
