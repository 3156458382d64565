/*
 * Checks that RaylibSpace.Pose applies a camera's shake offset and shake rotation along the
 * camera's own axes and not the world's. CameraAt builds a camera in a world of its own, and Near
 * compares vectors with a tolerance of 0.0001.
 */
using System.Numerics;
using Platform;
using Camera = Platform.Rendering.Camera;

namespace Desktop.Tests;

public class RenderCameraTests
{
    private static Camera CameraAt(Vector3 position, Vector3 eulerDegrees)
    {
        var go = new World().CreateObject("cam");
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = eulerDegrees;
        return go.AddComponent<Camera>();
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ShakeOffsetMovesAlongTheCamerasOwnAxes()
    {
        // Turned to look along +x: its right is -z, its up is still +y.
        var camera = CameraAt(new Vector3(1f, 2f, 3f), new Vector3(0f, 90f, 0f));
        camera.ShakeOffset = new Vector3(0.5f, 0.25f, 2f);

        var pose = RaylibSpace.Pose(camera);

        // The 2 forward goes to +x, the 0.25 up to +y and the 0.5 right to -z, which gives (3,
        // 2.25, 2.5).
        Near(new Vector3(1f + 2f, 2f + 0.25f, 3f - 0.5f), pose.Position);
        Near(RaylibSpace.Point(pose.Position), RaylibSpace.Camera(camera).Position);
    }

    [Fact]
    public void ShakeRotationTurnsAboutTheCamerasOwnAxes()
    {
        var camera = CameraAt(Vector3.Zero, new Vector3(28f, 40f, 0f));
        camera.ShakeRotationDegrees = new Vector3(5f, 0f, 0f);

        // Pitching about its own right axis adds to the pitch and leaves the heading alone.
        var expected = RaylibSpace.Pose(CameraAt(Vector3.Zero, new Vector3(33f, 40f, 0f)));
        // Forward alone would miss a roll about the line of sight, so Up is compared too.
        Near(expected.Forward, RaylibSpace.Pose(camera).Forward);
        Near(expected.Up, RaylibSpace.Pose(camera).Up);
    }
}
