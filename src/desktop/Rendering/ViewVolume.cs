using System.Numerics;

namespace Desktop;

/// <summary>
/// What the camera can show, in our world: its frustum from the near plane out to where nothing is left to
/// see (the far plane, or the end of the fog, past which everything is the fog's flat colour over fogged ground).
/// A sphere outside it changes no pixel, so it is not drawn.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _eye, _forward, _right, _up;
    private readonly float _tanX, _tanY, _cosX, _cosY, _near, _far;

    public ViewVolume(ViewPose pose, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        _eye = pose.Position;
        _forward = pose.Forward;
        _right = pose.Right;
        _up = pose.Up;
        _tanY = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        _cosY = 1f / MathF.Sqrt(1f + _tanY * _tanY);
        _cosX = 1f / MathF.Sqrt(1f + _tanX * _tanX);
        _near = near;
        _far = far;
    }

    public Vector3 Eye => _eye;

    /// <summary>How far from the eye anything can show.</summary>
    public float Reach => _far;

    /// <summary>False only when no part of the sphere can show.</summary>
    public bool MayShow(Vector3 centre, float radius)
    {
        var v = centre - _eye;
        float z = Vector3.Dot(v, _forward);
        if (z + radius < _near || z - radius > _far) return false;
        // Distance outside each pair of side planes, which pass through the eye.
        if ((MathF.Abs(Vector3.Dot(v, _right)) - z * _tanX) * _cosX > radius) return false;
        if ((MathF.Abs(Vector3.Dot(v, _up)) - z * _tanY) * _cosY > radius) return false;
        return true;
    }

    /// <summary>The sphere around a quad's corners.</summary>
    public bool MayShow(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var centre = (a + b + c + d) * 0.25f;
        float r2 = MathF.Max(MathF.Max(Vector3.DistanceSquared(a, centre), Vector3.DistanceSquared(b, centre)),
            MathF.Max(Vector3.DistanceSquared(c, centre), Vector3.DistanceSquared(d, centre)));
        return MayShow(centre, MathF.Sqrt(r2));
    }
}
