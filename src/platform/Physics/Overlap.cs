/*
 * Colliders are reduced to world-space volumes, and pairs of these are tested for overlap. The Box
 * and Sphere factories fill in a WorldShape together with its enclosing Min and Max. Overlap.Test
 * first compares those limits, then picks the narrower test by the two kinds. Nothing here tracks
 * later movement, so a shape must be built again once its collider's placement or dimensions
 * change.
 */
using System.Numerics;

namespace Platform.Physics;

internal enum ShapeKind : byte { Box, Sphere }

/// <summary>A collider's volume in world space, cached between the steps in which it moves.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>
    /// Unit directions of a box's own axes in world space; a sphere leaves these and Half at zero.
    /// </summary>
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>
    /// Half-lengths along the box's own axes. Box strips the sign, which a mirrored scale can bring
    /// in; SphereBox needs that, as Math.Clamp throws when the lower limit is above the upper.
    /// </summary>
    public Vector3 Half;
    public float Radius;
    public Vector3 Min, Max;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Half = Vector3.Abs(half),
        };
        // Each world axis sums what the three tilted half-axes reach along it. Half (1, 1, 1)
        // turned 45 degrees about Z reaches 0.707 + 0.707 = 1.414 in X and Y, and 1 in Z.
        Vector3 ext = Vector3.Abs(s.AxisX) * s.Half.X + Vector3.Abs(s.AxisY) * s.Half.Y + Vector3.Abs(s.AxisZ) * s.Half.Z;
        s.Min = center - ext;
        s.Max = center + ext;
        return s;
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        return new WorldShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius, Min = center - r, Max = center + r };
    }
}

/// <summary>Exact overlap tests; touching counts as overlapping.</summary>
internal static class Overlap
{
    // Keeps near-parallel edge pairs from producing a zero cross axis that would report a false separation.
    private const float ParallelEpsilon = 1e-6f;

    public static bool Test(in WorldShape a, in WorldShape b)
    {
        // Strict comparisons let touching limits through to the narrower test.
        if (a.Max.X < b.Min.X || b.Max.X < a.Min.X || a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y || a.Max.Z < b.Min.Z || b.Max.Z < a.Min.Z)
            return false;
        if (a.Kind == ShapeKind.Sphere)
            return b.Kind == ShapeKind.Sphere ? SphereSphere(a, b) : SphereBox(a, b);
        // SphereBox takes the sphere first, so the arguments swap here; overlap is symmetric.
        return b.Kind == ShapeKind.Sphere ? SphereBox(b, a) : BoxBox(a, b);
    }

    public static bool SphereSphere(in WorldShape a, in WorldShape b)
    {
        float r = a.Radius + b.Radius;
        return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
    }

    public static bool SphereBox(in WorldShape s, in WorldShape box)
    {
        Vector3 d = s.Center - box.Center;
        // Clamping the offset in the box's frame gives its nearest point to the sphere's centre.
        // With Half.X 1 and the centre 3 along AxisX, that point lies at 1, so radius 2 just
        // touches. A centre inside the box is its own nearest point, at distance zero.
        Vector3 closest = box.Center
            + box.AxisX * Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X)
            + box.AxisY * Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y)
            + box.AxisZ * Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        return Vector3.DistanceSquared(closest, s.Center) <= s.Radius * s.Radius;
    }

    /// <summary>Separating-axis test over the 15 candidate axes of two oriented boxes.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        float ae0 = a.Half.X, ae1 = a.Half.Y, ae2 = a.Half.Z;
        float be0 = b.Half.X, be1 = b.Half.Y, be2 = b.Half.Z;

        // Rotation of b expressed in a's frame.
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);

        // The offset between centres, in a's frame like the rotation, so later lines need no world
        // vectors.
        Vector3 d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);

        // Only the reach sums use these padded absolute values; the projected distances use the
        // plain r terms.
        float q00 = MathF.Abs(r00) + ParallelEpsilon, q01 = MathF.Abs(r01) + ParallelEpsilon, q02 = MathF.Abs(r02) + ParallelEpsilon;
        float q10 = MathF.Abs(r10) + ParallelEpsilon, q11 = MathF.Abs(r11) + ParallelEpsilon, q12 = MathF.Abs(r12) + ParallelEpsilon;
        float q20 = MathF.Abs(r20) + ParallelEpsilon, q21 = MathF.Abs(r21) + ParallelEpsilon, q22 = MathF.Abs(r22) + ParallelEpsilon;

        // a's face axes
        if (MathF.Abs(t0) > ae0 + be0 * q00 + be1 * q01 + be2 * q02) return false;
        if (MathF.Abs(t1) > ae1 + be0 * q10 + be1 * q11 + be2 * q12) return false;
        if (MathF.Abs(t2) > ae2 + be0 * q20 + be1 * q21 + be2 * q22) return false;

        // b's face axes
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ae0 * q00 + ae1 * q10 + ae2 * q20 + be0) return false;
        // Column 1 of r is b's AxisY seen from a, so the left side is the centre distance along
        // that axis.
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ae0 * q01 + ae1 * q11 + ae2 * q21 + be1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ae0 * q02 + ae1 * q12 + ae2 * q22 + be2) return false;

        // edge-edge cross products
        if (MathF.Abs(t2 * r10 - t1 * r20) > ae1 * q20 + ae2 * q10 + be1 * q02 + be2 * q01) return false;
        // Here the axis is a.AxisX × b.AxisY, which is (0, -r21, r11) in a's frame. It isn't
        // normalised: its length scales both sides alike.
        if (MathF.Abs(t2 * r11 - t1 * r21) > ae1 * q21 + ae2 * q11 + be0 * q02 + be2 * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > ae1 * q22 + ae2 * q12 + be0 * q01 + be1 * q00) return false;

        if (MathF.Abs(t0 * r20 - t2 * r00) > ae0 * q20 + ae2 * q00 + be1 * q12 + be2 * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > ae0 * q21 + ae2 * q01 + be0 * q12 + be2 * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > ae0 * q22 + ae2 * q02 + be0 * q11 + be1 * q10) return false;

        if (MathF.Abs(t1 * r00 - t0 * r10) > ae0 * q10 + ae1 * q00 + be1 * q22 + be2 * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > ae0 * q11 + ae1 * q01 + be0 * q22 + be2 * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > ae0 * q12 + ae1 * q02 + be0 * q21 + be1 * q20) return false;

        // No candidate axis showed a gap, which for two convex boxes means they overlap.
        return true;
    }
}
