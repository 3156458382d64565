/*
 * Runs rigid bodies through the physics world and checks where they end up, from flung cards to
 * boxes that lose their support. Each test makes its own World, builds colliders with the shared
 * fixture, gives a Rigidbody to those that should move, and steps the world before reading
 * transforms, bounds or velocities. A step lasts 0.02 s, so 50 steps make a second. Resting
 * heights are checked to within 3 cm because the solver settles contacts only roughly, while poses
 * that nothing may disturb are compared exactly.
 */
using System.Numerics;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;

namespace Platform.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// It has no Rigidbody, so it acts as a static obstacle.
    /// </summary>
    private static BoxCollider Ground(World world) =>
        Box(world, "ground", new Vector3(0, -0.5f, 0), new Vector3(40f, 1f, 40f), trigger: false); // top at y = 0

    /// <summary>The lose fling: a trigger card turned solid, given a body, an impulse and a one-off torque.</summary>
    private static Rigidbody Fling(World world, BoxCollider card, Vector3 impulse, Vector3 torque)
    {
        // A trigger does not hold bodies up, so the card has to be solid to come to rest on the
        // ground.
        card.IsTrigger = false;
        var rb = card.GameObject.AddComponent<Rigidbody>();
        rb.ApplyImpulse(impulse);
        rb.AddTorque(torque, ForceMode.Force);
        return rb;
    }

    [Fact]
    public void FlungBoxFliesTumblesAndComesToRestOnTheGround()
    {
        var world = new World();
        Ground(world);
        var card = Box(world, "card", new Vector3(0, 1.5f, 0), Vector3.One, trigger: true); // bottom 1 m up
        var rb = Fling(world, card, impulse: new Vector3(0, 3f, 2f), torque: new Vector3(25f, 0, 0));
        var start = card.Transform.Rotation;

        // Both are maxima over the whole run: at the end the card is down again, and after a full
        // turn its angle to the start would be back near 0.
        float highest = 0f, turned = 0f;
        for (int i = 0; i < 250; i++) // 5 s
        {
            world.Step();
            highest = MathF.Max(highest, card.Transform.Position.Y);
            turned = MathF.Max(turned, AngleDegrees(start, card.Transform.Rotation));
        }

        Assert.True(highest > 1.8f, $"rose only to {highest}");
        Assert.True(turned > 45f, $"turned only {turned} degrees");
        Assert.True(card.Transform.Position.Z > 1f, $"did not travel forward: z = {card.Transform.Position.Z}");
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        Assert.True(rb.AngularVelocity.Length() < 0.05f, $"still turning at {rb.AngularVelocity}");
        // Bounds follow the rotation, so this holds whichever face the card lands on.
        Assert.InRange(card.Bounds.Min.Y, -0.03f, 0.03f);
        Assert.Empty(card.Log().Events); // solid against solid: Jitter's business, not a trigger contact
    }

    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them: 0.7071
    /// gives 2 x 45 = 90 degrees. Abs is needed because q and -q are the same rotation, and Min
    /// because rounding slightly above 1 would make Acos return NaN. The result lies between 0 and
    /// 180.
    /// </summary>
    private static float AngleDegrees(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * 180f / MathF.PI;

    [Fact]
    public void IdenticalRunsEndInBitIdenticalPoses()
    {
        // Both runs must draw the same random numbers in the same order, so the world and its seed
        // are made afresh inside.
        static float[] Run()
        {
            var world = new World(seed: 42);
            Ground(world);
            var poses = new List<float>();
            var cards = new List<BoxCollider>();
            for (int i = 0; i < 4; i++)
            {
                // Neighbours overlap by 0.3 in x but are 0.05 apart in height, so the cards start
                // close together without touching.
                var card = Box(world, "card" + i, new Vector3(i * 0.3f - 0.45f, 1f + i * 0.15f, 0), new Vector3(0.6f, 0.1f, 0.9f), trigger: true);
                var forward = card.Transform.Forward * world.Random.Range(10f, 20f);
                var up = card.Transform.Up * world.Random.Range(3f, 5f);
                Fling(world, card, forward + up, card.Transform.Right * world.Random.Range(20f, 30f));
                cards.Add(card);
            }
            world.Step(200);
            foreach (var c in cards)
            {
                var p = c.Transform.Position;
                var q = c.Transform.Rotation;
                poses.AddRange(new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W });
            }
            return poses.ToArray();
        }

        var first = Run();
        var second = Run();
        // Comparing bits leaves no tolerance for drift; even 0 and -0 would count as different.
        Assert.Equal(first.Select(BitConverter.SingleToInt32Bits), second.Select(BitConverter.SingleToInt32Bits));
        Assert.Contains(first, v => MathF.Abs(v) > 2f); // the cards did fly somewhere
    }

    public enum Removal { DestroyObject, DisableCollider, Deactivate, MoveAway, MakeTrigger }

    [Theory]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.MoveAway)]
    [InlineData(Removal.MakeTrigger)]
    public void BoxRestingOnAShelfFallsWhenTheShelfGoes(Removal removal)
    {
        var world = new World();
        Ground(world);
        // The shelf's top is at 2.1 and the box's bottom starts at 2.35, so the box drops 0.25
        // before it rests.
        var shelf = Box(world, "shelf", new Vector3(0, 2f, 0), new Vector3(2f, 0.2f, 2f), trigger: false);
        var box = Box(world, "box", new Vector3(0, 2.6f, 0), new Vector3(0.5f), trigger: false);
        box.GameObject.AddComponent<Rigidbody>();
        world.Step(150); // long enough to settle and fall asleep
        Assert.InRange(box.Bounds.Min.Y, 2.07f, 2.13f);

        // A sleeping body stays where it is until something wakes it, so each of these changes
        // must wake the box or it would hang in the air.
        switch (removal)
        {
            case Removal.DestroyObject: world.Destroy(shelf.GameObject); break;
            case Removal.DisableCollider: shelf.Enabled = false; break;
            case Removal.Deactivate: shelf.GameObject.SetActive(false); break;
            case Removal.MoveAway: shelf.Transform.Position = new Vector3(10f, 2f, 0); break;
            case Removal.MakeTrigger: shelf.IsTrigger = true; break;
        }
        world.Step(100);
        Assert.InRange(box.Bounds.Min.Y, -0.03f, 0.03f);
    }

    [Fact]
    public void RemovingTheBodyLeavesTheObjectWhereItIsAsAnObstacle()
    {
        var world = new World();
        var box = Box(world, "box", new Vector3(0, 5f, 0), Vector3.One, trigger: false);
        var rb = box.GameObject.AddComponent<Rigidbody>();
        world.Step(20);
        float y = box.Transform.Position.Y;
        Assert.True(y < 4.9f);

        world.Destroy(rb);
        world.Step(20);
        // Exact, because with its body gone nothing may move the object any more.
        Assert.Equal(y, box.Transform.Position.Y);

        // Its solid collider is now static: another body lands on it.
        var top = Box(world, "top", new Vector3(0, y + 1.5f, 0), new Vector3(0.5f), trigger: false);
        top.GameObject.AddComponent<Rigidbody>();
        world.Step(100);
        // The lower box reaches 0.5 above its centre, so the upper one should rest at y + 0.5.
        Assert.InRange(top.Bounds.Min.Y, y + 0.47f, y + 0.53f);
    }

    [Theory]
    [InlineData(true, true)]   // kinematic: follows its transform, gravity or not
    [InlineData(false, false)] // dynamic without gravity
    public void BodiesThatIgnoreGravityStayPut(bool kinematic, bool useGravity)
    {
        var world = new World();
        var box = Box(world, "box", new Vector3(0, 3f, 0), Vector3.One, trigger: false);
        var rb = box.GameObject.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = useGravity;
        world.Step(50);
        Assert.Equal(new Vector3(0, 3f, 0), box.Transform.Position);

        box.Transform.Position = new Vector3(1f, 3f, 0); // placing the object moves the body with it
        world.Step(10);
        Assert.Equal(new Vector3(1f, 3f, 0), box.Transform.Position);
    }

    [Fact]
    public void TorqueAsForceActsForOneStepAndImpulseAtOnce()
    {
        var world = new World();
        var box = Box(world, "box", Vector3.Zero, Vector3.One, trigger: false);
        var rb = box.GameObject.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        rb.UseGravity = false;
        // A solid cube of side 1 has inertia m / 6 about its axis, here 2 / 6. The mass must be
        // set before the push, since it decides the speed gained.
        rb.AddTorque(new Vector3(0, 10f, 0));                  // unit cube of mass 2: inertia 1/3, so 10 x 0.02 x 3
        rb.AddForce(new Vector3(4f, 0, 0), ForceMode.Impulse); // 4 / 2
        world.Step();
        Assert.Equal(0.6f, rb.AngularVelocity.Y, 2);
        Assert.Equal(2f, rb.Velocity.X, 2);
        world.Step(5);
        // Had the torque kept acting, six steps would have brought the spin to about 3.6.
        Assert.InRange(rb.AngularVelocity.Y, 0.57f, 0.6f); // no further push, only the solver's damping
    }

    [Fact]
    public void FallingBodyEntersATriggerZoneOnItsWay()
    {
        var world = new World();
        // The zone spans 0.75 to 1.25 in height and there is no ground, so the box enters once its
        // bottom has fallen from 3.75 to 1.25 and leaves when its centre is below 0.5.
        var zone = Box(world, "zone", new Vector3(0, 1f, 0), new Vector3(3f, 0.5f, 3f), trigger: true);
        var box = Box(world, "box", new Vector3(0, 4f, 0), new Vector3(0.5f), trigger: false);
        box.GameObject.AddComponent<Rigidbody>();
        world.Step(60);
        Assert.Equal(new[] { "enter box", "exit box" }, zone.Log().Events);
    }
}
