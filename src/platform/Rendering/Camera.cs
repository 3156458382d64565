using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis (+z), up along its up axis.
/// Screen coordinates are pixels with the origin at the top left and y down.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    /// <summary>Added to the camera's placement when drawing (the shake facility writes it).</summary>
    public Vector3 ShakeOffset { get; set; }
    public Vector3 ShakeRotationDegrees { get; set; }
    public Color ClearColor { get; set; } = new(0.5f, 0.7f, 0.95f, 1f);

    /// <summary>The scene's first active camera.</summary>
    public static Camera? Main(World world) => world.FindObjectOfType<Camera>();

    /// <summary>Projects a screen point into the world at <paramref name="depth"/> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screenPixels, float depth, float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return Transform.Position + Transform.Forward * depth;
        float ndcX = screenPixels.X / screenWidth * 2f - 1f;
        float ndcY = 1f - screenPixels.Y / screenHeight * 2f;
        float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = screenWidth / screenHeight;
        var local = new Vector3(ndcX * tanHalf * aspect * depth, ndcY * tanHalf * depth, depth);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screenPixels, float depth) =>
        ScreenToWorldPoint(screenPixels, depth, World.Screen.Width, World.Screen.Height);

    /// <summary>World point to screen pixels; z of the result is the depth in front of the camera (negative: behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float depth = local.Z;
        if (MathF.Abs(depth) < 1e-6f) depth = 1e-6f;
        float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = screenWidth / screenHeight;
        float ndcX = local.X / (depth * tanHalf * aspect);
        float ndcY = local.Y / (depth * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screenWidth, (1f - ndcY) * 0.5f * screenHeight, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, World.Screen.Width, World.Screen.Height);
}
