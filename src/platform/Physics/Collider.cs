using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// Base of the colliders. A trigger reports contacts (<see cref="Component.OnTriggerEnter"/> and
/// <see cref="Component.OnTriggerExit"/> on every behaviour of both objects) without a collision response;
/// a solid collider is part of its object's <see cref="Rigidbody"/>, or a static obstacle when the object has none.
/// Only active, enabled colliders take part; contacts are evaluated at each fixed step. A contact is tracked only
/// when at least one of the two objects has a behaviour that overrides a trigger callback (enabled or not): a pile
/// of plain cards on one spot makes no pairs at all.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Action<Transform>? _onMoved;

    // Bookkeeping owned by the physics system; set while the collider is registered (active and enabled).
    internal PhysicsSystem? System;
    internal WorldShape Shape;
    internal int AllIndex = -1;
    internal bool QueuedDirty;
    internal bool QueuedChanged;
    internal int QueryStamp;
    internal bool InHash;
    internal bool InBig;
    internal bool InListening;
    internal CellRange Cells;
    internal HashSlots Slots = HashSlots.Create();
    internal int BigIndex = -1;
    internal bool QueuedBody;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal BodyShapeDescriptor StaticShape;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>World-space box around the collider at its current placement.</summary>
    public Bounds Bounds
    {
        get
        {
            var s = ComputeWorldShape();
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>The simulated body this collider is part of: its object's rigid body while it is active.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            var go = GameObjectOrNull;
            var rb = go?.GetComponent<Rigidbody>();
            return rb != null && rb.Body != null ? rb : null;
        }
    }

    internal abstract WorldShape ComputeWorldShape();

    /// <summary>Shape parameters in the body's frame (scaled by the lossy scale, not rotated).</summary>
    internal abstract BodyShapeDescriptor ComputeBodyShape();

    protected void ShapeChanged() => System?.ColliderChanged(this);

    protected sealed override void OnEnable()
    {
        _onMoved ??= _ => System?.ColliderMoved(this);
        World.Physics.Register(this);
        Transform.PlacementChanged += _onMoved;
    }

    protected sealed override void OnDisable()
    {
        Transform.PlacementChanged -= _onMoved;
        System?.Unregister(this);
    }
}

/// <summary>An oriented box: <see cref="Center"/> and <see cref="Size"/> in local units, scaled by the lossy scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; ShapeChanged(); }
    }

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        return WorldShape.Box(t.TransformPoint(_center), t.Rotation, _size * t.LossyScale * 0.5f);
    }

    internal override BodyShapeDescriptor ComputeBodyShape()
    {
        var scale = Transform.LossyScale;
        return new BodyShapeDescriptor(ShapeKind.Box, Vector3.Abs(_size * scale), _center * scale);
    }
}

/// <summary>A sphere: <see cref="Center"/> in local units, <see cref="Radius"/> scaled by the largest lossy-scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    private static float MaxAxis(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        return WorldShape.Sphere(t.TransformPoint(_center), _radius * MaxAxis(t.LossyScale));
    }

    internal override BodyShapeDescriptor ComputeBodyShape()
    {
        var scale = Transform.LossyScale;
        return new BodyShapeDescriptor(ShapeKind.Sphere, new Vector3(MathF.Abs(_radius) * MaxAxis(scale), 0, 0), _center * scale);
    }
}

/// <summary>What a solid collider contributes to a simulated body; compared to tell when a static body must be rebuilt.</summary>
internal readonly record struct BodyShapeDescriptor(ShapeKind Kind, Vector3 Size, Vector3 Offset);
