/*
 * Fills a world with a fixed scene made in code: a ground plane, a camera, some boxes and a ball.
 * Build places the objects and leans on Box and Configure for the set-up they share. After that
 * the only motion comes from Spinner, which turns its own object on each Update.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Desktop;

/// <summary>A stand-in scene until the game's own scenes are wired in: ground, a camera and a few boxes.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(World world)
    {
        var ground = world.CreateObject("Ground");
        ground.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
        ground.Transform.LocalScale = new Vector3(8f, 1f, 60f);
        ground.AddComponent<MeshRenderer>().Configure(MeshShape.Plane, new Color(0.36f, 0.55f, 0.38f));

        var camera = world.CreateObject("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0f, 5f, -6f);
        // The position has to be set first, since the direction is taken from it: 5 down over 14
        // forward, a downward tilt of about 20 degrees.
        camera.Transform.LookAt(new Vector3(0f, 0f, 8f));
        camera.AddComponent<Camera>().FieldOfView = 60f;

        // Red on the right, blue on the left: a quick handedness check on any screenshot.
        Box(world, "Right", new Vector3(2.2f, 0.5f, 5f), Vector3.One, new Color(0.9f, 0.2f, 0.2f));
        Box(world, "Left", new Vector3(-2.2f, 0.5f, 5f), Vector3.One, new Color(0.2f, 0.35f, 0.9f));
        // The centre's height is half the vertical scale (0.75 for 1.5), so a box one unit high
        // before scaling rests on y = 0; change both together.
        Box(world, "Far", new Vector3(1f, 0.75f, 16f), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.3f, 0.8f, 0.4f));
        var spinner = Box(world, "Spinner", new Vector3(0f, 1.2f, 9f), new Vector3(1.2f, 1.2f, 1.2f), new Color(0.95f, 0.8f, 0.2f));
        spinner.Transform.LocalEulerAngles = new Vector3(20f, 0f, 0f);
        spinner.AddComponent<Spinner>();

        var ball = world.CreateObject("Ball");
        ball.Transform.LocalPosition = new Vector3(-1.2f, 0.4f, 12f);
        ball.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        ball.AddComponent<MeshRenderer>().Configure(MeshShape.Sphere, new Color(0.9f, 0.9f, 0.95f));
    }

    private static GameObject Box(World world, string name, Vector3 position, Vector3 scale, Color color)
    {
        var go = world.CreateObject(name);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshRenderer>().Configure(MeshShape.Box, color);
        return go;
    }

    /// <summary>
    /// Returns the mesh so that it chains straight off AddComponent.
    /// </summary>
    private static MeshRenderer Configure(this MeshRenderer mesh, MeshShape shape, Color color)
    {
        mesh.Shape = shape;
        mesh.Color = color;
        return mesh;
    }
}

/// <summary>Turns its object about the world's up axis at a steady rate.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 45f;

    /// <summary>
    /// Scaling by the frame's time keeps the speed independent of frame rate: at 60 frames a second
    /// a step is 0.75 degrees, a full turn 8 seconds. World space keeps a tilted object's lean
    /// while it turns.
    /// </summary>
    protected override void Update() =>
        Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f), Space.World);
}
