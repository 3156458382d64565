using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Our world is left-handed (+x right, +y up, +z forward); raylib's is right-handed. Mirroring x maps one
/// onto the other, so an object on our +x shows on the right of a camera looking along +z.
/// The mirror flips triangle winding: draw with back-face culling off.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 Point(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>
    /// The model matrix raylib wants for an object whose vertices are given in our local coordinates:
    /// our local-to-world, then the mirror, in raylib's layout (System.Numerics holds raylib matrices transposed).
    /// </summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * MirrorX);

    public static Camera3D Camera(Vector3 position, Quaternion rotation, float fieldOfViewDegrees)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Camera3D
        {
            Position = Point(position),
            Target = Point(position + forward),
            Up = Point(up),
            FovY = fieldOfViewDegrees,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// Where the camera looks from this frame, in our world: its placement with the shake added, the offset
    /// along the camera's own right, up and forward axes and the rotation about them.
    /// </summary>
    public static ViewPose Pose(Platform.Rendering.Camera camera)
    {
        var t = camera.Transform;
        var rotation = t.Rotation;
        var position = t.Position + Vector3.Transform(camera.ShakeOffset, rotation);
        if (camera.ShakeRotationDegrees != Vector3.Zero)
            rotation = Quaternion.Normalize(rotation * Platform.Euler.ToQuaternion(camera.ShakeRotationDegrees));
        return new ViewPose(position, rotation);
    }

    public static Camera3D Camera(Platform.Rendering.Camera camera) =>
        Camera(Pose(camera), camera.FieldOfView);

    public static Camera3D Camera(ViewPose pose, float fieldOfViewDegrees) =>
        Camera(pose.Position, pose.Rotation, fieldOfViewDegrees);

    public static Color Color(Platform.Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0f, 255f));
}

/// <summary>A camera placement in our world, with its axes.</summary>
internal readonly record struct ViewPose(Vector3 Position, Quaternion Rotation)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
}
