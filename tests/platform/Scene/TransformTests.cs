/*
 * Checks the placement maths of transforms: re-parenting, cached world values, Euler angles, axes
 * and LookAt. Tests build small hierarchies in a fresh world, change them and compare world or
 * local values through Near and SameRotation, which allow for rounding. The theories draw on
 * tables of float arrays that V turns into vectors. Expected values follow one convention: forward
 * is +Z, right is +X, up is +Y, and a yaw of 90 degrees turns forward to +X.
 */
using System.Numerics;

namespace Platform.Tests.Scene;

public class TransformTests
{
    private const float Eps = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, string what = "")
    {
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"{what} expected {expected}, got {actual}");
    }

    /// <summary>
    /// The dot product is the cosine of half the angle between the two, so this limit accepts
    /// differences up to about 1.6 degrees.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual, string what = "")
    {
        // q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > 1 - Eps, $"{what} expected {expected}, got {actual}");
    }

    /// <summary>
    /// Needs at least three elements; further ones would be ignored.
    /// </summary>
    private static Vector3 V(float[] a) => new(a[0], a[1], a[2]);

    // Parent placement (position, euler degrees, scale) and the child's world placement before re-parenting.
    // No parent is both rotated and non-uniformly scaled: a child's world scale would then shear.
    public static TheoryData<float[], float[], float[], float[], float[]> ParentCases => new()
    {
        { [5, 0, 0], [0, 0, 0], [1, 1, 1], [1, 2, 3], [0, 0, 0] },
        { [0, 1, 0], [0, 90, 0], [1, 1, 1], [1, 0, 0], [0, 45, 0] },
        { [2, 0, -1], [30, 60, 10], [2, 2, 2], [0, 3, 4], [10, 0, 20] },
        { [0, 0, 0], [0, 0, 0], [2, 4, 0.5f], [1, 1, 1], [0, 90, 0] },
    };

    [Theory]
    [MemberData(nameof(ParentCases))]
    public void SetParent_KeepingWorldPlacement_LeavesPositionRotationAndScaleInTheWorld(float[] parentPos, float[] parentEuler, float[] parentScale, float[] childPos, float[] childEuler)
    {
        var world = new World();
        var parent = world.CreateObject("parent").Transform;
        parent.Position = V(parentPos);
        parent.EulerAngles = V(parentEuler);
        parent.LocalScale = V(parentScale);
        var child = world.CreateObject("child").Transform;
        child.Position = V(childPos);
        child.EulerAngles = V(childEuler);
        // Read before the re-parenting, as the baseline for both moves below.
        var rotation = child.Rotation;

        child.SetParent(parent, worldPositionStays: true);

        Near(V(childPos), child.Position, "position");
        SameRotation(rotation, child.Rotation, "rotation");
        // The child's world scale was one and has to stay so: under the parent scaled by 2, its
        // local scale must become 0.5.
        Near(Vector3.One, child.LossyScale, "scale");

        // Becoming a root again must fold the parent's placement back into the child's local
        // values, or the child would jump.
        child.SetParent(null, worldPositionStays: true);
        Near(V(childPos), child.Position, "position as a root again");
        SameRotation(rotation, child.Rotation, "rotation as a root again");
    }

    [Theory]
    [MemberData(nameof(ParentCases))]
    public void SetParent_KeepingLocalPlacement_MovesTheChildWithTheParent(float[] parentPos, float[] parentEuler, float[] parentScale, float[] childPos, float[] childEuler)
    {
        var world = new World();
        var parent = world.CreateObject("parent").Transform;
        parent.Position = V(parentPos);
        parent.EulerAngles = V(parentEuler);
        parent.LocalScale = V(parentScale);
        var child = world.CreateObject("child").Transform;
        child.LocalPosition = V(childPos);
        child.LocalEulerAngles = V(childEuler);
        var localRotation = child.LocalRotation;

        child.SetParent(parent, worldPositionStays: false);

        Near(V(childPos), child.LocalPosition, "local position");
        SameRotation(localRotation, child.LocalRotation, "local rotation");
        Near(Vector3.One, child.LocalScale, "local scale");
        // A local point is scaled, then rotated, then moved. In the second case (1, 0, 0) is
        // turned by the 90 degree yaw to (0, 0, -1) and lifted by the parent to (0, 1, -1).
        var expected = Vector3.Transform(V(childPos) * V(parentScale), parent.Rotation) + V(parentPos);
        Near(expected, child.Position, "world position");
        // In a quaternion product the right operand acts first, so the child's own rotation comes
        // before its parent's.
        SameRotation(parent.Rotation * localRotation, child.Rotation, "world rotation");
    }

    [Fact]
    public void SetParent_ToOwnDescendant_IsRefusedAndNamesBoth()
    {
        var world = new World();
        var top = world.CreateObject("top");
        var below = world.CreateObject("below", top.Transform);

        var error = Assert.Throws<InvalidOperationException>(() => top.Transform.SetParent(below.Transform));

        Assert.Contains("'top'", error.Message, StringComparison.Ordinal);
        Assert.Contains("'below'", error.Message, StringComparison.Ordinal);
        // The refused call must leave the hierarchy as it was, with no half-made loop.
        Assert.Same(top.Transform, below.Transform.Parent);
    }

    [Fact]
    public void MovingAParent_MovesCachedChildPlacement()
    {
        var world = new World();
        var parent = world.CreateObject("parent").Transform;
        var child = world.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        _ = child.Position; // fill the cache

        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.Position = new Vector3(10, 0, 0);

        // The yaw takes the child's offset (0, 0, 1) to (1, 0, 0), and the parent's position adds
        // 10. A stale cache would still give (0, 0, 1).
        Near(new Vector3(11, 0, 0), child.Position);
    }

    /// <summary>
    /// A change that nobody has read yet is not told again (a hand moved several times a frame walks its stack
    /// once), so what was read in between decides what the second move must still reach.
    /// </summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("top")]
    [InlineData("middle")]
    [InlineData("leaf")]
    [InlineData("leaf rotation")]
    [InlineData("leaf version")]
    public void A_read_between_two_moves_of_an_ancestor_never_hides_the_second(string readBetween)
    {
        var world = new World();
        var top = world.CreateObject("top").Transform;
        var middle = world.CreateObject("middle", top).Transform;
        var leaf = world.CreateObject("leaf", middle).Transform;
        middle.LocalPosition = new Vector3(0, 0, 1);
        leaf.LocalPosition = new Vector3(1, 0, 0);
        int told = 0;
        leaf.PlacementChanged += _ => told++;
        // Besides giving a baseline, this counts as a read of the leaf, as the "leaf version" case
        // shows, so the first move below is reported.
        int version = leaf.Version;

        top.Position = new Vector3(0, 5, 0);
        Assert.Equal(1, told);
        // Reads of the top or middle do not count as reads of the leaf, so those cases expect no
        // second notification.
        switch (readBetween)
        {
            case "top": _ = top.Position; break;
            case "middle": _ = middle.Position; break;
            case "leaf": Near(new Vector3(1, 5, 1), leaf.Position, "after the first move"); break;
            case "leaf rotation": _ = leaf.Rotation; break;
            case "leaf version": Assert.NotEqual(version, leaf.Version); break;
        }
        top.EulerAngles = new Vector3(0, 90, 0);
        // A second change with no read in between, so together with the turn above it raises the
        // count by one at most.
        middle.LocalScale = new Vector3(2, 2, 2);

        // Told again only if someone read the leaf since it was last told.
        Assert.Equal(readBetween.StartsWith("leaf", StringComparison.Ordinal) ? 2 : 1, told);
        // The version and the values below must be current even in the cases where no second
        // notification was sent.
        Assert.NotEqual(version, leaf.Version);
        // Doubling the leaf's offset gives (2, 0, 0), and the middle's own offset makes that (2,
        // 0, 1). The yaw turns it to (1, 0, -2), and the top's height adds 5.
        Near(new Vector3(1, 5, -2), leaf.Position, "after the second move");
        SameRotation(Euler.ToQuaternion(0, 90, 0), leaf.Rotation, "rotation");
        Near(new Vector3(2, 2, 2), leaf.LossyScale, "scale");
    }

    /// <summary>
    /// Pitches here stay within 90 degrees of level (315 is -45, 275 is -85). A pitch of 100
    /// describes the same rotation as another triple with pitch 80, so it need not read back as
    /// written.
    /// </summary>
    public static TheoryData<float[]> EulerCases => new()
    {
        { [0, 0, 0] }, { [10, 20, 30] }, { [315, 170, 5] }, { [80, 250, 300] }, { [275, 359, 1] }, { [0, 180, 0] },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerAngles_ReadBackAsWritten(float[] degrees)
    {
        var world = new World();
        var t = world.CreateObject("t").Transform;

        t.EulerAngles = V(degrees);
        var back = t.EulerAngles;

        for (int i = 0; i < 3; i++)
        {
            // Measures the difference around the circle: 0 written and 359.995 read gives 539.995,
            // which wraps to 179.995 and ends as 0.005, where plain subtraction would report
            // almost a full turn.
            float diff = MathF.Abs(Euler.Wrap(back[i] - degrees[i] + 180f) - 180f);
            Assert.True(diff < 0.01f, $"axis {i}: wrote {degrees[i]}, read {back[i]}");
            Assert.InRange(back[i], 0f, 359.9999f);
        }
    }

    /// <summary>
    /// With pitch at 90 or 270, yaw and roll turn about the same axis, so many triples give one
    /// rotation: (90, 30, 20) equals (90, 10, 0). The test therefore compares rotations, not
    /// angles.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 20)]
    [InlineData(270, 0, 45)]
    public void EulerAngles_AtGimbalLock_ReadBackAsTheSameRotation(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        SameRotation(q, Euler.ToQuaternion(Euler.FromQuaternion(q)));
    }

    // Euler degrees, then the world forward, right and up they give.
    public static TheoryData<float[], float[], float[], float[]> AxisCases => new()
    {
        { [0, 0, 0], [0, 0, 1], [1, 0, 0], [0, 1, 0] },
        { [0, 90, 0], [1, 0, 0], [0, 0, -1], [0, 1, 0] },   // yaw right: faces what was right
        { [90, 0, 0], [0, -1, 0], [1, 0, 0], [0, 0, 1] },   // pitch down
        { [0, 0, 90], [0, 0, 1], [0, 1, 0], [-1, 0, 0] },   // roll
        { [0, 90, 90], [1, 0, 0], [0, 1, 0], [0, 0, 1] },   // roll first, then yaw
    };

    /// <summary>
    /// The last case fixes the order of turns: roll takes right to +Y and yaw leaves it there,
    /// while yaw first would leave right at -Z.
    /// </summary>
    [Theory]
    [MemberData(nameof(AxisCases))]
    public void ForwardRightUp_OfSimpleRotations(float[] euler, float[] forward, float[] right, float[] up)
    {
        var world = new World();
        var t = world.CreateObject("t").Transform;
        t.EulerAngles = V(euler);

        Near(V(forward), t.Forward, "forward");
        Near(V(right), t.Right, "right");
        Near(V(up), t.Up, "up");
    }

    [Theory]
    [InlineData(0, 0, 0, 3, 0, 0, 1, 0, 0)]
    [InlineData(1, 0, 0, 1, 0, 5, 0, 0, 1)]
    [InlineData(0, 0, 0, 0, -2, 2, 0, -0.70710677f, 0.70710677f)]
    [InlineData(0, 0, 0, 0, 4, 0, 0, 1, 0)] // straight up: forward still points at it
    public void LookAt_PointsForwardAtTheTarget_EvenUnderARotatedParent(float px, float py, float pz, float tx, float ty, float tz, float fx, float fy, float fz)
    {
        var world = new World();
        var parent = world.CreateObject("parent").Transform;
        // With the parent turned, a LookAt that stored its world rotation as the local one would
        // miss the target.
        parent.EulerAngles = new Vector3(20, 140, 0);
        var t = world.CreateObject("t", parent).Transform;
        t.Position = new Vector3(px, py, pz);

        t.LookAt(new Vector3(tx, ty, tz));

        Near(new Vector3(fx, fy, fz), t.Forward, "forward");
        // Up is perpendicular to forward, so when looking straight up its Y is about zero and the
        // check is skipped.
        if (MathF.Abs(fy) < 0.99f) Assert.True(t.Up.Y > 0, $"up {t.Up} should lean to world up");
        Near(new Vector3(px, py, pz), t.Position, "position");
    }
}
