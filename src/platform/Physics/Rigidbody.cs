using System.Numerics;

namespace Platform.Physics;

public enum ForceMode
{
    /// <summary>A force (or torque) acting over the next fixed step: the velocity change is scaled by the step and the mass.</summary>
    Force,
    /// <summary>An instantaneous change of momentum, applied at the next fixed step.</summary>
    Impulse,
}

/// <summary>
/// Makes its object a simulated body: gravity, impulses, torques and solid contacts move it, and each fixed step
/// writes its world position and rotation back to the transform. Its shape is made of the object's own solid
/// colliders (triggers add nothing; colliders on child objects take no part in solid contacts); with none it is a
/// point mass that still falls, so a body that only carries a trigger should be kinematic. A kinematic body
/// follows its transform. The object should be a root or sit under a parent that does not move.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private Vector3 _velocity, _angularVelocity;

    internal PhysicsSystem? System;
    internal Jitter2.Dynamics.RigidBody? Body;
    internal bool ShapesDirty;
    internal int WrittenVersion = int.MinValue;
    internal Vector3 LastPosition;
    internal Quaternion LastRotation;
    internal Vector3 PendingImpulse, PendingAngularImpulse, PendingForce, PendingTorque;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Mass of '{GameObjectOrNull?.Name}' must be a positive, finite number.");
            if (_mass == value) return;
            _mass = value;
            ShapesDirty = true;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set => _isKinematic = value; // the motion type switches at the next step, with the shapes
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Body != null && Body.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
            {
                Body.SetActivationState(true);
                Body.Velocity = value;
            }
        }
    }

    /// <summary>World angular velocity: the axis is the direction, radians per second the length.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body != null && Body.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
            {
                Body.SetActivationState(true);
                Body.AngularVelocity = value;
            }
        }
    }

    /// <summary>True once the simulation has put the body to rest; any force or impulse wakes it.</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Impulse) PendingImpulse += force;
        else PendingForce += force;
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Impulse) PendingAngularImpulse += torque;
        else PendingTorque += torque;
    }

    public void ApplyImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    internal Vector3 StoredVelocity { get => _velocity; set => _velocity = value; }
    internal Vector3 StoredAngularVelocity { get => _angularVelocity; set => _angularVelocity = value; }

    protected sealed override void OnEnable() => World.Physics.Register(this);

    protected sealed override void OnDisable() => System?.Unregister(this);
}
