using System.Numerics;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;

namespace Platform.Tests.Physics;

/// <summary>Moves its object's local position by a fixed offset every fixed step (a card sliding along its hand).</summary>
internal sealed class LocalSlider : Component
{
    public Vector3 PerStep;
    protected override void FixedUpdate() => Transform.LocalPosition += PerStep;
}

/// <summary>
/// Colliders whose objects handle no trigger contacts (cards of a pile, the stack of a hand) are never paired
/// with each other; a collider that handles them meets every one of them as before.
/// </summary>
public class QuietContactTests
{
    /// <summary>A trigger box on an object with no component that handles contacts.</summary>
    private static BoxCollider Quiet(World world, string name, Vector3 position, Vector3 size, Transform? parent = null)
    {
        var go = world.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    [Fact]
    public void APileOnOneSpotMakesNoPairsAndAHandPassingThroughMeetsAndLeavesEveryCard()
    {
        var world = new World();
        const int cards = 400;
        var pile = Enumerable.Range(0, cards).Select(i => Quiet(world, "c" + i, Vector3.Zero, new Vector3(0.3f, 0.1f, 0.4f))).ToList();
        world.Step();
        Assert.Equal(0, world.Physics.ContactCount); // 79,800 overlapping pairs, none of them told to anyone

        var hand = Box(world, "hand", new Vector3(0, 0, -1), new Vector3(0.3f), trigger: true);
        hand.GameObject.AddComponent<StepMover>().PerStep = new Vector3(0, 0, 0.1f);
        world.Step(10);
        Assert.Equal(cards, world.Physics.ContactCount);
        Assert.Equal(pile.Select(c => "enter " + c.GameObject.Name), hand.Log().Events);

        // One card goes away under the hand, the others when the hand has passed.
        world.Destroy(pile[7].GameObject);
        world.Step();
        Assert.Equal("exit c7", hand.Log().Events[^1]);
        world.Step(10);
        Assert.Equal(0, world.Physics.ContactCount);
        Assert.Equal(2 * cards, hand.Log().Events.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the hand is destroyed while in contact
    public void CollidersMovingTogetherMeetWhenOneSlidesIntoTheOtherAndPartAgain(bool destroyHand)
    {
        var world = new World();
        var rig = world.CreateObject("rig");
        rig.AddComponent<StepMover>().PerStep = new Vector3(0.3f, 0.05f, 0.5f); // everything runs down the track
        var hand = Box(world, "hand", Vector3.Zero, new Vector3(0.5f), trigger: true);
        hand.Transform.SetParent(rig.Transform, worldPositionStays: false);
        var card = Quiet(world, "card", new Vector3(0, 0, 2f), new Vector3(0.5f), rig.Transform);
        var slide = card.GameObject.AddComponent<LocalSlider>();
        var stuck = Quiet(world, "stuck", new Vector3(0.2f, 0, 0), new Vector3(0.5f), rig.Transform); // overlaps from the start

        world.Step(20); // carried along, the card 2 units ahead and the stuck one on the hand
        Assert.Equal(new[] { "enter stuck" }, hand.Log().Events);

        slide.PerStep = new Vector3(0, 0, -0.1f);
        int steps = 0;
        while (hand.Log().Events.Count < 2 && steps++ < 40) world.Step();
        Assert.Equal("enter card", hand.Log().Events[^1]);
        Assert.InRange(card.Transform.LocalPosition.Z, 0.39f, 0.51f); // faces meet at a local distance of 0.5

        if (destroyHand)
        {
            world.Destroy(hand.GameObject);
            world.Step();
            Assert.Equal(0, world.Physics.ContactCount);
            return;
        }
        world.Step(15);
        Assert.Equal(new[] { "enter stuck", "enter card", "exit card" }, hand.Log().Events);
        Assert.Equal(1, world.Physics.ContactCount);
    }

    [Fact]
    public void AnObjectThatStartsHandlingContactsHearsOfThoseItIsInAndKeepsThemUntilTheyEnd()
    {
        var world = new World();
        var a = Quiet(world, "a", Vector3.Zero, Vector3.One);
        var b = Quiet(world, "b", new Vector3(0.5f, 0, 0), Vector3.One);
        world.Step();
        Assert.Equal(0, world.Physics.ContactCount);

        var log = a.GameObject.AddComponent<ContactLog>();
        world.Step();
        Assert.Equal(new[] { "enter b" }, log.Events);

        world.Destroy(log);
        world.Step();
        Assert.Equal(1, world.Physics.ContactCount); // begun, it lasts until the colliders part
        b.Transform.Position = new Vector3(3, 0, 0);
        world.Step();
        Assert.Equal(0, world.Physics.ContactCount);
        b.Transform.Position = new Vector3(0.5f, 0, 0);
        world.Step();
        Assert.Equal(0, world.Physics.ContactCount);
    }

    /// <summary>
    /// Boxes wander across many grid cells, in and out of one another, listening and quiet, some appearing and
    /// going away; after every step the contacts each listener was told of are exactly the overlapping pairs.
    /// With <paramref name="listenersAlwaysMove"/> every listening box moves every step (as a hand does), so the
    /// quiet ones that move leave the finding of their new contacts to the listeners.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ContactsMatchABruteForceCountWhileCollidersWanderAcrossCells(bool listenersAlwaysMove)
    {
        var world = new World();
        world.Physics.CellSize = 0.5f;
        var rng = new Random(11);
        var boxes = new List<BoxCollider>();
        void Add(int i)
        {
            var position = new Vector3(rng.NextSingle() * 4, rng.NextSingle() * 2, rng.NextSingle() * 4);
            var size = new Vector3(0.2f + rng.NextSingle() * 0.8f, 0.2f + rng.NextSingle() * 0.6f, 0.2f + rng.NextSingle() * 0.8f);
            var box = i % 3 == 0 ? Box(world, "b" + i, position, size, trigger: true) : Quiet(world, "b" + i, position, size);
            boxes.Add(box);
        }
        for (int i = 0; i < 60; i++) Add(i);

        for (int step = 0; step < 150; step++)
        {
            foreach (var b in boxes)
            {
                bool listens = b.GetComponent<ContactLog>() != null;
                if (rng.Next(2) == 0 || (listenersAlwaysMove && listens))
                    b.Transform.Position += new Vector3(rng.NextSingle() - 0.5f, (rng.NextSingle() - 0.5f) * 0.5f, rng.NextSingle() - 0.5f) * 0.4f;
            }
            if (step % 10 == 5)
            {
                var gone = boxes[rng.Next(boxes.Count)];
                boxes.Remove(gone);
                world.Destroy(gone.GameObject);
                Add(1000 + step);
            }
            world.Step();

            int expected = 0;
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    bool heard = boxes[i].GetComponent<ContactLog>() != null || boxes[j].GetComponent<ContactLog>() != null;
                    if (heard && boxes[i].Bounds.Intersects(boxes[j].Bounds)) expected++;
                }
            Assert.Equal(expected, world.Physics.ContactCount);

            foreach (var b in boxes)
            {
                if (b.GetComponent<ContactLog>() is not { } log) continue;
                var now = new HashSet<string>();
                foreach (var e in log.Events)
                {
                    var other = e[(e.IndexOf(' ') + 1)..];
                    if (e.StartsWith("enter", StringComparison.Ordinal)) Assert.True(now.Add(other), $"{b.GameObject.Name}: a second enter for {other}");
                    else Assert.True(now.Remove(other), $"{b.GameObject.Name}: a leave for {other} without an enter");
                }
                var overlapping = boxes.Where(o => o != b && o.Bounds.Intersects(b.Bounds)).Select(o => o.GameObject.Name);
                Assert.Equal(overlapping.OrderBy(n => n), now.OrderBy(n => n));
            }
        }
    }
}
