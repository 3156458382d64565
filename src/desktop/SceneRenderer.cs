using System.Numerics;
using Platform;
using Platform.Rendering;
using Raylib_cs;
using Camera = Platform.Rendering.Camera;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Placeholder drawing of the scene graph: a sky gradient, then every active mesh renderer as a flat-shaded
/// shape seen from the scene's first active camera. Unit shapes, scaled by their transforms.
/// </summary>
public sealed class SceneRenderer
{
    // Towards the light, in our world: above, a little left and behind the camera.
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, 1f, -0.3f));
    private const float Ambient = 0.45f;

    private static readonly (Vector3 Normal, Vector3 U, Vector3 V)[] BoxFaces =
    [
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    ];

    private readonly Action<GameObject> _drawObject;

    public SceneRenderer() => _drawObject = DrawObject;

    public void Render(World world, RenderTexture2D target)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        var camera = Camera.Main(world);

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(RaylibSpace.Color(world.RenderSettings.FogColor)); // also clears depth, which the gradient does not
        var sky = camera?.ClearColor ?? new Platform.Color(0.5f, 0.7f, 0.95f);
        Raylib.DrawRectangleGradientV(0, 0, w, h, RaylibSpace.Color(sky), RaylibSpace.Color(world.RenderSettings.FogColor));

        if (camera != null)
        {
            Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
            Raylib.BeginMode3D(RaylibSpace.Camera(camera));
            Rlgl.DisableBackfaceCulling(); // the handedness mirror reverses winding
            world.VisitObjects(_drawObject);
            Rlgl.DrawRenderBatchActive(); // culling state is read when the batch is drawn, not when it is filled
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
        }
        Raylib.EndTextureMode();
    }

    private void DrawObject(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer { Enabled: true, IsAlive: true } mesh) DrawMesh(go.Transform, mesh);
    }

    private static void DrawMesh(Platform.Transform t, MeshRenderer mesh)
    {
        var color = RaylibSpace.Color(mesh.Color);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(RaylibSpace.Model(t.LocalToWorld));
        switch (mesh.Shape)
        {
            case MeshShape.Box:
                DrawBox(t.Rotation, color);
                Raylib.DrawCubeWires(Vector3.Zero, 1.002f, 1.002f, 1.002f, Shade(color, 0.45f));
                break;
            case MeshShape.Plane:
                DrawFace(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Shade(color, Lighting(t.Rotation, Vector3.UnitY)));
                break;
            case MeshShape.Sphere:
                Raylib.DrawSphereEx(Vector3.Zero, 0.5f, 12, 16, color);
                Raylib.DrawSphereWires(Vector3.Zero, 0.502f, 6, 8, Shade(color, 0.6f));
                break;
            case MeshShape.Cylinder:
                Raylib.DrawCylinder(new Vector3(0f, -0.5f, 0f), 0.5f, 0.5f, 1f, 16, color);
                Raylib.DrawCylinderWires(new Vector3(0f, -0.5f, 0f), 0.502f, 0.502f, 1f, 16, Shade(color, 0.6f));
                break;
        }
        Rlgl.PopMatrix();
    }

    private static void DrawBox(Quaternion rotation, RColor color)
    {
        foreach (var (normal, u, v) in BoxFaces)
            DrawFace(normal * 0.5f, u, v, Shade(color, Lighting(rotation, normal)));
    }

    /// <summary>A unit square centred on <paramref name="center"/>, spanned by the axes u and v (local coordinates).</summary>
    private static void DrawFace(Vector3 center, Vector3 u, Vector3 v, RColor color)
    {
        var hu = u * 0.5f;
        var hv = v * 0.5f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(center - hu - hv);
        Vertex(center + hu - hv);
        Vertex(center + hu + hv);
        Vertex(center - hu + hv);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    private static float Lighting(Quaternion rotation, Vector3 localNormal)
    {
        var n = Vector3.Transform(localNormal, rotation);
        return Ambient + (1f - Ambient) * MathF.Max(0f, Vector3.Dot(n, LightDirection));
    }

    private static RColor Shade(RColor c, float factor) =>
        new((byte)(c.R * factor), (byte)(c.G * factor), (byte)(c.B * factor), c.A);
}
