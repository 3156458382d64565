using System.Numerics;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Writes every trigger callback of its object as "enter X" / "exit X".</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    public Action<Collider>? OnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Events.Add("enter " + other.GameObject.Name);
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.GameObject.Name);
}

/// <summary>Moves its object by a fixed offset every fixed step, as a scripted hand would.</summary>
internal sealed class StepMover : Component
{
    public Vector3 PerStep;
    protected override void FixedUpdate() => Transform.Position += PerStep;
}

internal static class PhysicsFixture
{
    public static void Step(this World world, int steps = 1)
    {
        for (int i = 0; i < steps; i++) world.Tick(world.Time.FixedDeltaTime);
    }

    public static BoxCollider Box(World world, string name, Vector3 position, Vector3 size, bool trigger, Quaternion? rotation = null)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = position;
        if (rotation != null) go.Transform.Rotation = rotation.Value;
        go.AddComponent<ContactLog>();
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(World world, string name, Vector3 position, float radius, bool trigger)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<ContactLog>();
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }

    /// <summary>The log every collider made here carries (read it before its object is destroyed).</summary>
    public static ContactLog Log(this Collider c) => c.GetComponent<ContactLog>() ?? throw new InvalidOperationException("no log on " + c);
}
