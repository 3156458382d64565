/*
 * Checks that RaylibSpace converts points, cameras and transforms so that raylib shows them where
 * the engine's own math puts them. The projection tests convert both the point and the camera and
 * let GetWorldToScreenEx turn them into pixels; the last test compares a model matrix with
 * Transform.TransformPoint. A point and a camera must both be converted before they are used
 * together.
 */
using System.Numerics;
using Platform;
using Raylib_cs;
using Camera = Platform.Rendering.Camera;

namespace Desktop.Tests;

// Raylib's projection and matrix helpers are plain math in the native library: no window needed.
public class RaylibSpaceTests
{
    private const int W = 540, H = 960;

    [Fact]
    public void PointOnPlusXShowsRightOfCentreForACameraLookingAlongPlusZ()
    {
        var camera = RaylibSpace.Camera(Vector3.Zero, Quaternion.Identity, 60f);

        // A mirrored x axis would put this point left of the centre, so the check pins the
        // direction of the axis.
        var right = Raylib.GetWorldToScreenEx(RaylibSpace.Point(new Vector3(2f, 0f, 10f)), camera, W, H);
        var up = Raylib.GetWorldToScreenEx(RaylibSpace.Point(new Vector3(0f, 2f, 10f)), camera, W, H);

        Assert.True(right.X > W / 2f + 10f, $"x = {right.X}");
        Assert.Equal(H / 2f, right.Y, 1f);
        Assert.True(up.Y < H / 2f - 10f, $"y = {up.Y}"); // screen y grows downwards
    }

    /// <summary>
    /// The views go from no rotation to pitch, then pitch with yaw, then yaw with roll, so a wrong
    /// sign or order of angles shows in at least one of them.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Views => new()
    {
        // camera position, camera Euler degrees, world point
        { Vector3.Zero, Vector3.Zero, new Vector3(1.5f, -0.7f, 6f) },
        { new Vector3(0f, 5f, -6f), new Vector3(25f, 0f, 0f), new Vector3(2.2f, 0.5f, 5f) },
        { new Vector3(3f, 2f, 1f), new Vector3(10f, 60f, 0f), new Vector3(8f, 1f, 5f) },
        { new Vector3(-1f, 1f, 0f), new Vector3(0f, -30f, 15f), new Vector3(-4f, 2f, 7f) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void RaylibProjectsLikeOurCamera(Vector3 position, Vector3 eulerDegrees, Vector3 point)
    {
        var world = new World();
        var go = world.CreateObject("cam");
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = eulerDegrees;
        var ours = go.AddComponent<Camera>();

        var expected = ours.WorldToScreenPoint(point, W, H);
        var actual = Raylib.GetWorldToScreenEx(RaylibSpace.Point(point), RaylibSpace.Camera(ours), W, H);

        // Z is the depth in front of the camera. Screen positions of a point behind it mean
        // nothing, so comparing them would prove nothing.
        Assert.True(expected.Z > 0f, "fixture point must be in front of the camera");
        Assert.Equal(expected.X, actual.X, 0.5f);
        Assert.Equal(expected.Y, actual.Y, 0.5f);
    }

    [Fact]
    public void CameraShakeMovesTheView()
    {
        var world = new World();
        var ours = world.CreateObject("cam").AddComponent<Camera>();
        ours.ShakeOffset = new Vector3(0.5f, 0f, 0f);

        // Without the shake this point lies straight ahead and shows at x 270. It has to move more
        // than 5 pixels to the left.
        var shaken = Raylib.GetWorldToScreenEx(RaylibSpace.Point(new Vector3(0f, 0f, 10f)), RaylibSpace.Camera(ours), W, H);

        Assert.True(shaken.X < W / 2f - 5f, $"camera moved right, so the point moves left; x = {shaken.X}");
    }

    [Fact]
    public void ModelMatrixPlacesLocalPointsWhereTheTransformDoes()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 40f, 0f);
        var child = world.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0.5f, 0f, 2f);
        child.Transform.LocalEulerAngles = new Vector3(15f, -20f, 30f);
        // Unequal scales under a rotated child and a rotated parent make a wrong order of scale,
        // rotation and translation visible.
        child.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);

        var model = RaylibSpace.Model(child.Transform.LocalToWorld);
        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.5f, -0.5f, 0.5f), new Vector3(-0.3f, 0.2f, 0.9f) })
        {
            var expected = RaylibSpace.Point(child.Transform.TransformPoint(local));
            // The local point goes in unconverted, so the matrix has to hold both the object's
            // transform and the change to raylib's space.
            var actual = Raymath.Vector3Transform(local, model);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{local}: expected {expected}, got {actual}");
        }
    }
}
