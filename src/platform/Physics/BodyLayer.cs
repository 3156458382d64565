using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Platform.Physics;

/// <summary>
/// Rigid bodies and solid obstacles, simulated by Jitter2 in its deterministic mode at our fixed step.
/// Which Jitter body a solid collider belongs to (its object's rigid body, or a static body of its own) is
/// decided lazily at the next step, so switching a trigger to solid and adding a rigid body in one callback
/// never creates a static body in between.
/// </summary>
internal sealed class BodyLayer
{
    private JWorld? _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _dirty = new();
    private readonly List<Collider> _scratch = new();
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    private bool _released;

    /// <summary>Where the simulation comes from and goes back to when the world is done (<see cref="Release"/>); none: made anew.</summary>
    public SimulationPool? Pool { get; set; }

    private JWorld Jitter => _world ??= Make();

    private JWorld Make()
    {
        if (_released) throw new InvalidOperationException("This world's physics was released: it cannot be stepped again.");
        var world = Pool?.Take() ?? new JWorld();
        world.SolveMode = SolveMode.Deterministic;
        world.Gravity = _gravity;
        return world;
    }

    /// <summary>The world is done: its simulation, if it made one, goes back to the pool; from now on physics refuses to run.</summary>
    public void Release()
    {
        _released = true;
        if (_world == null) return;
        var world = _world;
        _world = null;
        if (Pool != null) Pool.Give(world);
        else world.Dispose();
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world != null) _world.Gravity = value;
        }
    }

    public int BodyCount => _bodies.Count;

    public void MarkDirty(Collider c)
    {
        if (c.QueuedBody) return;
        c.QueuedBody = true;
        _dirty.Add(c);
    }

    public void Add(Rigidbody rb)
    {
        var t = rb.Transform;
        var body = Jitter.CreateRigidBody();
        body.Tag = rb;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.AffectedByGravity = rb.UseGravity;
        if (rb.IsKinematic) body.MotionType = MotionType.Kinematic;
        else
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }
        rb.Body = body;
        rb.ShapesDirty = true;
        rb.WrittenVersion = t.Version;
        _bodies.Add(rb);
        MarkCollidersOf(rb.GameObject);
    }

    public void Remove(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        rb.StoredVelocity = body.Velocity;
        rb.StoredAngularVelocity = body.AngularVelocity;
        rb.Body = null;
        _world?.Remove(body); // none once released: the body went with its simulation
        _bodies.Remove(rb);
        // Its solid colliders become static obstacles if their object lives on.
        MarkCollidersOf(rb.GameObject);
    }

    /// <summary>The simulated body on the object or its nearest ancestor that has one.</summary>
    private static Rigidbody? BodyAbove(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Body: not null } rb) return rb;
        }
        return null;
    }

    private void MarkCollidersOf(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) MarkDirty(c);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkCollidersOf(children[i].GameObject);
    }

    public void Step(float dt)
    {
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.QueuedBody = false;
            Resolve(c);
        }
        _dirty.Clear();

        if (_bodies.Count == 0 || !(dt > 0f)) return; // static obstacles alone never move

        for (int i = 0; i < _bodies.Count; i++) Prepare(_bodies[i], dt);
        Jitter.Step(dt, multiThread: false);
        for (int i = 0; i < _bodies.Count; i++) WriteBack(_bodies[i]);
    }

    private void Resolve(Collider c)
    {
        var go = c.GameObjectOrNull;
        var rb = go != null && go.IsAlive ? BodyAbove(go) : null;
        if (rb != null && rb.GameObject == go) rb.ShapesDirty = true;

        // A collider below a body's object moves with it but adds nothing to it; as a static body it would
        // only collide with its own parent.
        bool wantStatic = c.System != null && c.IsAlive && !c.IsTrigger && rb == null;
        if (!wantStatic)
        {
            RemoveStatic(c);
            return;
        }
        var shape = c.ComputeBodyShape();
        if (c.StaticBody != null && shape != c.StaticShape) RemoveStatic(c);
        var t = c.Transform;
        if (c.StaticBody == null)
        {
            var body = Jitter.CreateRigidBody();
            body.Tag = c;
            body.AddShape(CreateShape(shape), MassInertiaUpdateMode.Preserve);
            body.MotionType = MotionType.Static;
            c.StaticBody = body;
            c.StaticShape = shape;
        }
        c.StaticBody.Position = t.Position;
        c.StaticBody.Orientation = t.Rotation;
    }

    private void RemoveStatic(Collider c)
    {
        if (c.StaticBody == null) return;
        _world?.Remove(c.StaticBody);
        c.StaticBody = null;
    }

    private static RigidBodyShape CreateShape(BodyShapeDescriptor descriptor)
    {
        const float minimum = 1e-4f; // Jitter refuses degenerate shapes; a flat card is still a thin box
        RigidBodyShape shape = descriptor.Kind == ShapeKind.Sphere
            ? new SphereShape(MathF.Max(descriptor.Size.X, minimum))
            : new BoxShape(Vector3.Max(descriptor.Size, new Vector3(minimum)));
        return descriptor.Offset == Vector3.Zero ? shape : new TransformedShape(shape, descriptor.Offset);
    }

    private void RebuildShapes(Rigidbody rb)
    {
        var body = rb.Body!;
        rb.ShapesDirty = false;
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        _scratch.Clear();
        rb.GameObject.GetComponents(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (c.System == null || c.IsTrigger) continue;
            body.AddShape(CreateShape(c.ComputeBodyShape()), MassInertiaUpdateMode.Preserve);
        }
        _scratch.Clear();
        body.SetMassInertia(rb.Mass);
    }

    private void Prepare(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        if (rb.ShapesDirty) RebuildShapes(rb);
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion)
        {
            body.MotionType = motion;
            if (motion == MotionType.Kinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }

        // Someone placed the object since our last write: the body jumps there (a kinematic body follows every move).
        var t = rb.Transform;
        if (t.Version != rb.WrittenVersion)
        {
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            rb.WrittenVersion = t.Version;
        }

        if (motion != MotionType.Dynamic)
        {
            rb.PendingImpulse = rb.PendingForce = rb.PendingAngularImpulse = rb.PendingTorque = Vector3.Zero;
            return;
        }

        // Forces become velocity changes here rather than through Jitter's accumulators, which would act a step late.
        Vector3 linear = rb.PendingImpulse + rb.PendingForce * dt;
        Vector3 angular = rb.PendingAngularImpulse + rb.PendingTorque * dt;
        rb.PendingImpulse = rb.PendingForce = rb.PendingAngularImpulse = rb.PendingTorque = Vector3.Zero;
        if (linear == Vector3.Zero && angular == Vector3.Zero) return;

        body.SetActivationState(true);
        if (linear != Vector3.Zero) body.Velocity = (Vector3)body.Velocity + linear / body.Mass;
        if (angular != Vector3.Zero) body.AngularVelocity = (Vector3)body.AngularVelocity + ApplyInverseInertia(body, angular);
    }

    /// <summary>World angular velocity change for a world angular impulse: R · I⁻¹ · Rᵀ · L.</summary>
    private static Vector3 ApplyInverseInertia(JBody body, Vector3 impulse)
    {
        Quaternion q = body.Orientation;
        Vector3 l = Vector3.Transform(impulse, Quaternion.Conjugate(q));
        JSymmetricMatrix m = body.InverseInertia;
        var w = new Vector3(
            m.M11 * l.X + m.M12 * l.Y + m.M13 * l.Z,
            m.M12 * l.X + m.M22 * l.Y + m.M23 * l.Z,
            m.M13 * l.X + m.M23 * l.Y + m.M33 * l.Z);
        return Vector3.Transform(w, q);
    }

    private static void WriteBack(Rigidbody rb)
    {
        var body = rb.Body!;
        if (body.MotionType != MotionType.Dynamic || !rb.IsAlive) return;
        var t = rb.Transform;
        Vector3 p = body.Position;
        Quaternion q = body.Orientation;
        if (p == rb.LastPosition && q == rb.LastRotation) return; // at rest: leave the transform (and its version) alone
        rb.LastPosition = p;
        rb.LastRotation = q;
        t.SetPositionAndRotation(p, q);
        rb.WrittenVersion = t.Version;
    }
}
