/*
 * Checks when two colliders count as touching and which enter and exit callbacks each side
 * receives. The contact tests build a small world with the shared fixture, whose colliders each
 * carry a ContactLog, then move, switch or destroy something, step the world and compare the
 * logged lines. One test needs no world and holds the overlap routine against Jitter's narrow
 * phase on seeded random shapes. The last asks OverlapSphere directly, without waiting for a step
 * to take up a moved collider.
 */
using System.Numerics;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;

namespace Platform.Tests.Physics;

public class TriggerTests
{
    private static readonly Vector3 Unit = Vector3.One;

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the collider sits on a child and only its parent is moved
    public void TriggerPassingThroughABoxReportsOneEnterAndOneLeaveToBothSides(bool movedByParent)
    {
        var world = new World();
        var card = Box(world, "card", Vector3.Zero, new Vector3(1f, 0.2f, 1f), trigger: true);
        var cardLog = card.Log();
        // A second log on the same object, switched off, shows that disabled components are passed
        // over while the enabled one is still told.
        var mutedLog = card.GameObject.AddComponent<ContactLog>();
        mutedLog.Enabled = false;

        var rig = world.CreateObject("rig");
        rig.Transform.Position = new Vector3(0, 0, -3);
        var hand = Box(world, "hand", Vector3.Zero, new Vector3(0.5f), trigger: true);
        // With worldPositionStays false the hand keeps its local position of zero and so lands on
        // the rig at z = -3, the same start as in the other variant.
        if (movedByParent) hand.Transform.SetParent(rig.Transform, worldPositionStays: false);
        else hand.Transform.Position = rig.Transform.Position;
        (movedByParent ? rig : hand.GameObject).AddComponent<StepMover>().PerStep = new Vector3(0, 0, 0.1f);
        // NaN lies outside every range, so the check at the end also fails if the hand never
        // enters.
        float enterZ = float.NaN;
        hand.Log().OnEnter = _ => enterZ = hand.Transform.Position.Z;

        world.Step(60); // from z = -3 to z = +3

        Assert.Equal(new[] { "enter card", "exit card" }, hand.Log().Events);
        Assert.Equal(new[] { "enter hand", "exit hand" }, cardLog.Events);
        Assert.Empty(mutedLog.Events);
        // Faces meet at z = -0.75; the first step at or past it is z = -0.7.
        Assert.InRange(enterZ, -0.75f, -0.65f);
    }

    public enum Case
    {
        DiamondsApart, DiamondsTouching, SphereOffCorner, SphereOnCorner, SpheresApart, SpheresOverlapping,
        BoxScaledByParent, SphereScaledByLargestAxis, HugeFloor,
    }

    [Theory]
    [InlineData(Case.DiamondsApart, false)]        // boxes turned 45 degrees: their world boxes overlap, they do not
    [InlineData(Case.DiamondsTouching, true)]
    [InlineData(Case.SphereOffCorner, false)]      // inside the box's bounds, outside the box
    [InlineData(Case.SphereOnCorner, true)]
    [InlineData(Case.SpheresApart, false)]
    [InlineData(Case.SpheresOverlapping, true)]
    [InlineData(Case.BoxScaledByParent, true)]
    [InlineData(Case.SphereScaledByLargestAxis, true)]
    [InlineData(Case.HugeFloor, true)] // too big for the grid's cells
    public void ExactShapesDecideContact(Case shape, bool expected)
    {
        var world = new World();
        var z45 = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        Collider a, b;
        switch (shape)
        {
            // Turned by 45 degrees, the facing sides are 1 apart along the diagonal when they
            // touch. The centres here are 1.2 x 1.414 = 1.70 apart, yet the world boxes, 0.707
            // from centre to side, still overlap.
            case Case.DiamondsApart:
                a = Box(world, "a", Vector3.Zero, Unit, true, z45);
                b = Box(world, "b", new Vector3(1.2f, 1.2f, 0), Unit, false, z45);
                break;
            // The centres are 0.7 x 1.414 = 0.99 apart, just under the 1 at which the sides meet.
            case Case.DiamondsTouching:
                a = Box(world, "a", Vector3.Zero, Unit, true, z45);
                b = Box(world, "b", new Vector3(0.7f, 0.7f, 0), Unit, false, z45);
                break;
            // From the corner at (0.5, 0.5) to the centre is 0.25 x 1.414 = 0.354, more than the
            // radius of 0.3.
            case Case.SphereOffCorner:
                a = Box(world, "a", Vector3.Zero, Unit, true);
                b = Sphere(world, "b", new Vector3(0.75f, 0.75f, 0), 0.3f, false);
                break;
            // Here the corner is 0.2 x 1.414 = 0.283 from the centre, within the radius.
            case Case.SphereOnCorner:
                a = Box(world, "a", Vector3.Zero, Unit, true);
                b = Sphere(world, "b", new Vector3(0.7f, 0.7f, 0), 0.3f, false);
                break;
            // Centres 1.06 apart against radii that add up to 1; the next case brings them to
            // 0.99.
            case Case.SpheresApart:
                a = Sphere(world, "a", Vector3.Zero, 0.5f, true);
                b = Sphere(world, "b", new Vector3(0.75f, 0.75f, 0), 0.5f, true);
                break;
            case Case.SpheresOverlapping:
                a = Sphere(world, "a", Vector3.Zero, 0.5f, true);
                b = Sphere(world, "b", new Vector3(0.7f, 0.7f, 0), 0.5f, true);
                break;
            // The parent doubles the half width to 1, and the sphere reaches in to x = 0.85.
            // Without the parent's scale the box would end at 0.5 and miss it.
            case Case.BoxScaledByParent:
            {
                var parent = world.CreateObject("parent");
                parent.Transform.LocalScale = new Vector3(2f, 1f, 1f);
                a = Box(world, "a", Vector3.Zero, Unit, true);
                a.Transform.SetParent(parent.Transform, worldPositionStays: false);
                b = Sphere(world, "b", new Vector3(0.95f, 0, 0), 0.1f, false);
                break;
            }
            // The scale of 3 along y makes the radius 1.5 in all directions, past the box's near
            // side at x = 1.2. Scaled by x alone, the sphere would stop at 0.5.
            case Case.SphereScaledByLargestAxis:
                a = Sphere(world, "a", Vector3.Zero, 0.5f, true);
                a.Transform.LocalScale = new Vector3(1f, 3f, 1f);
                b = Box(world, "b", new Vector3(1.3f, 0, 0), new Vector3(0.2f), false);
                break;
            // The HugeFloor case: the floor's top is at 0.5 and the sphere's lowest point at 0.4,
            // far from the floor's centre.
            default:
                a = Box(world, "a", Vector3.Zero, new Vector3(1000f, 1f, 1000f), true);
                b = Sphere(world, "b", new Vector3(300f, 0.9f, -200f), 0.5f, false);
                break;
        }

        world.Step();

        // Both sides are told, even where b is solid and only a is a trigger.
        Assert.Equal(expected ? new[] { "enter b" } : Array.Empty<string>(), a.Log().Events);
        Assert.Equal(expected ? new[] { "enter a" } : Array.Empty<string>(), b.Log().Events);
    }

    [Fact]
    public void OverlapTestsAgreeWithJitterOnRandomPlacements()
    {
        // The fixed seed repeats the same placements, so the case number in a failure message can
        // be found again.
        var rng = new Random(7);
        int decided = 0;
        for (int n = 0; n < 3000; n++)
        {
            var a = RandomShape(rng);
            var b = RandomShape(rng);
            bool ours = Overlap.Test(a.Shape, b.Shape);
            // Only placements that are clearly apart or clearly overlapping: both engines may round a graze either way.
            bool shrunk = JitterOverlaps(a, b, 0.98f), grown = JitterOverlaps(a, b, 1.02f);
            if (shrunk != grown) continue;
            decided++;
            Assert.True(ours == shrunk, $"case {n}: ours {ours}, Jitter {shrunk} for {a.Kind}/{b.Kind}");
        }
        // Keeps the skipping above from hollowing out the test: more than 2000 of the 3000
        // placements must have been compared.
        Assert.True(decided > 2000);

        // Scales the sizes but not the centres, so at 0.98 only a clear overlap counts and at 1.02
        // a near miss counts too.
        static bool JitterOverlaps(Probe a, Probe b, float scale)
        {
            Jitter2.Collision.Shapes.RigidBodyShape sa = a.Create(scale), sb = b.Create(scale);
            Jitter2.LinearMath.JQuaternion qa = a.Rotation, qb = b.Rotation;
            Jitter2.LinearMath.JVector pa = a.Shape.Center, pb = b.Shape.Center;
            return Jitter2.Collision.NarrowPhase.Overlap(sa, sb, qa, qb, pa, pb);
        }
    }

    /// <summary>
    /// One placement in the two forms the engines need: Shape for our routine, Size and Rotation
    /// for Jitter's. Size holds full edge lengths for a box, but for a sphere only the radius, in
    /// X.
    /// </summary>
    private sealed record Probe(ShapeKind Kind, WorldShape Shape, Quaternion Rotation, Vector3 Size)
    {
        public Jitter2.Collision.Shapes.RigidBodyShape Create(float scale) => Kind == ShapeKind.Sphere
            ? new Jitter2.Collision.Shapes.SphereShape(Size.X * scale)
            : new Jitter2.Collision.Shapes.BoxShape(Size * scale);
    }

    private static Probe RandomShape(Random rng)
    {
        const float spread = 1f;
        float F(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var center = new Vector3(F(-spread, spread), F(-spread, spread), F(-spread, spread));
        // Four free numbers are not a rotation until they are scaled to unit length.
        var rotation = Quaternion.Normalize(new Quaternion(F(-1, 1), F(-1, 1), F(-1, 1), F(-1, 1)));
        if (rng.Next(3) == 0)
        {
            float r = F(0.1f, 0.6f);
            return new Probe(ShapeKind.Sphere, WorldShape.Sphere(center, r), Quaternion.Identity, new Vector3(r, 0, 0));
        }
        var size = new Vector3(F(0.1f, 1.2f), F(0.05f, 1.2f), F(0.1f, 1.2f));
        // WorldShape.Box is given half extents while Jitter's BoxShape is given full edge lengths,
        // hence the 0.5 here and the whole size in the probe.
        return new Probe(ShapeKind.Box, WorldShape.Box(center, rotation, size * 0.5f), rotation, size);
    }

    public enum Ending { DestroyObject, DestroyCollider, Deactivate, DeactivateParent, DisableCollider, MoveApart, DisableAndReenable, ChangeCellSize }

    /// <summary>
    /// The flags say which side hears the exit. The card hears it only while its object is alive
    /// and active: losing or disabling just the collider leaves its log working, whereas destroying
    /// or deactivating the object, or its parent, silences it.
    /// </summary>
    [Theory]
    [InlineData(Ending.DestroyObject, false, true)]
    [InlineData(Ending.DestroyCollider, true, true)]
    [InlineData(Ending.Deactivate, false, true)]
    [InlineData(Ending.DeactivateParent, false, true)]
    [InlineData(Ending.DisableCollider, true, true)]
    [InlineData(Ending.MoveApart, true, true)]
    [InlineData(Ending.DisableAndReenable, false, false)] // back before the step: the contact never ended
    [InlineData(Ending.ChangeCellSize, false, false)]
    public void ContactEndsOnceWhenOneSideGoesAway(Ending ending, bool cardHearsLeave, bool handHearsLeave)
    {
        var world = new World();
        var hand = Box(world, "hand", Vector3.Zero, Unit, trigger: true);
        var holder = world.CreateObject("row");
        var card = Box(world, "card", new Vector3(0.5f, 0, 0), Unit, trigger: false);
        card.Transform.SetParent(holder.Transform);
        var handLog = hand.Log();
        var cardLog = card.Log();
        world.Step();
        Assert.Equal(new[] { "enter card" }, handLog.Events);

        switch (ending)
        {
            case Ending.DestroyObject: world.Destroy(card.GameObject); break;
            case Ending.DestroyCollider: world.Destroy(card); break;
            case Ending.Deactivate: card.GameObject.SetActive(false); break;
            case Ending.DeactivateParent: holder.SetActive(false); break;
            case Ending.DisableCollider: card.Enabled = false; break;
            case Ending.MoveApart: card.Transform.Position = new Vector3(5, 0, 0); break;
            case Ending.DisableAndReenable: card.Enabled = false; card.Enabled = true; break;
            // Changing the cell size alters how pairs are looked up, not whether they touch, so
            // neither side may hear an exit or a second enter.
            case Ending.ChangeCellSize: world.Physics.CellSize = 0.25f; break;
        }
        // More than one step, so that an exit reported again on a later step would show.
        world.Step(3);

        var leave = handHearsLeave ? new[] { "enter card", "exit card" } : new[] { "enter card" };
        Assert.Equal(leave, handLog.Events);
        Assert.Equal(cardHearsLeave ? new[] { "enter hand", "exit hand" } : new[] { "enter hand" }, cardLog.Events);

        // Each of these cases switched off one of the two objects, so both are switched on; the
        // card is still in place, and the contact starts over with a new enter.
        if (ending is Ending.Deactivate or Ending.DeactivateParent)
        {
            card.GameObject.SetActive(true);
            holder.SetActive(true);
            world.Step();
            Assert.Equal(new[] { "enter card", "exit card", "enter card" }, handLog.Events);
        }
    }

    [Fact]
    public void SolidCollidersWithoutATriggerNeverReport()
    {
        var world = new World();
        var a = Box(world, "a", new Vector3(0, 0, -2), Unit, trigger: false);
        a.GameObject.AddComponent<StepMover>().PerStep = new Vector3(0, 0, 0.1f);
        var b = Sphere(world, "b", Vector3.Zero, 0.5f, trigger: false);
        // Carries a from z = -2 to z = 2, right through b and out on the far side.
        world.Step(40);
        Assert.Empty(a.Log().Events);
        Assert.Empty(b.Log().Events);
        Assert.Equal(0, world.Physics.ContactCount);
    }

    [Fact]
    public void SwitchingTriggerToSolidEndsTheContactAndStopsReporting()
    {
        var world = new World();
        var hand = Box(world, "hand", Vector3.Zero, Unit, trigger: false);
        var card = Box(world, "card", Vector3.Zero, Unit, trigger: true);
        world.Step();
        // The two still overlap, but with no trigger left between them the contact ends on the
        // next step. Moving away and back as solids then adds nothing to the log.
        card.IsTrigger = false;
        world.Step();
        card.Transform.Position = new Vector3(4, 0, 0);
        world.Step();
        card.Transform.Position = Vector3.Zero;
        world.Step();
        Assert.Equal(new[] { "enter card", "exit card" }, hand.Log().Events);

        // The card is back at the origin, overlapping the hand, so becoming a trigger is enough
        // for a new enter.
        card.IsTrigger = true;
        world.Step();
        Assert.Equal(new[] { "enter card", "exit card", "enter card" }, hand.Log().Events);
    }

    [Fact]
    public void CallbackDestroyingTheOthersSkipsThemAndKeepsCreationOrder()
    {
        var world = new World();
        var hand = Box(world, "hand", new Vector3(0, 0, -2), Unit, trigger: true);
        // The hand's front jumps from z = -0.5 to 0, past the cards' near sides at -0.15, so all
        // three are met in the same step.
        hand.GameObject.AddComponent<StepMover>().PerStep = new Vector3(0, 0, 0.5f);
        // Created out of their left-to-right order: contacts come in creation order, not by place.
        var cards = new[]
        {
            Box(world, "c2", new Vector3(0.4f, 0, 0), new Vector3(0.3f), trigger: true),
            Box(world, "c0", new Vector3(-0.4f, 0, 0), new Vector3(0.3f), trigger: true),
            Box(world, "c1", new Vector3(0f, 0, 0), new Vector3(0.3f), trigger: true),
        };
        var handLog = hand.Log();
        handLog.OnEnter = other => world.Destroy(other.GameObject);
        // Fetched before stepping, because the callback destroys the cards and their components
        // could no longer be looked up.
        var cardLogs = cards.Select(c => c.Log()).ToList();

        world.Step(4);

        // The hand still gets an exit for each destroyed card, after all the enters. The cards
        // hear nothing, since each is destroyed while the hand is being told of it.
        Assert.Equal(new[] { "enter c2", "enter c0", "enter c1", "exit c2", "exit c0", "exit c1" }, handLog.Events);
        Assert.All(cardLogs, log => Assert.Empty(log.Events));
        Assert.Equal(0, world.Physics.ContactCount);
    }

    [Fact]
    public void OverlapSphereFindsCollidersAtTheirCurrentPlacement()
    {
        var world = new World();
        var near = Box(world, "near", new Vector3(1, 0, 0), Unit, trigger: false);
        var trigger = Sphere(world, "zone", new Vector3(-1, 0, 0), 0.6f, trigger: true);
        Box(world, "far", new Vector3(10, 0, 0), Unit, trigger: false);
        var moved = Box(world, "moved", new Vector3(20, 0, 0), Unit, trigger: false);
        world.Step();
        // Its bottom is now at y = 0.7, within the query radius of 0.8. At its stepped place, x =
        // 20, it would be missed.
        moved.Transform.Position = new Vector3(0, 1.2f, 0); // not stepped since

        var hits = new List<Collider>();
        Assert.Equal(3, world.Physics.OverlapSphere(Vector3.Zero, 0.8f, hits));
        // Sorted by name on both sides, so the test does not depend on the order of the hits.
        Assert.Equal(new Collider[] { near, trigger, moved }.OrderBy(c => c.GameObject.Name), hits.OrderBy(c => c.GameObject.Name));

        hits.Clear();
        world.Physics.OverlapSphere(Vector3.Zero, 0.8f, hits, includeTriggers: false);
        Assert.DoesNotContain(trigger, hits);
    }
}
