using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// The unit shapes of <see cref="MeshRenderer"/>, transformed on the CPU into world quads with a fixed
/// light: per face for boxes and planes, per vertex for the round shapes.
/// </summary>
internal static class MeshDrawing
{
    // Towards the light, in our world: above, a little left and behind the camera.
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, 1f, -0.3f));
    private const float Ambient = 0.5f;
    private const int MaxTrackTiles = 1 << 20;

    private static readonly (Vector3 Normal, Vector3 U, Vector3 V)[] BoxFaces =
    [
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    ];

    private const int Rings = 10, Slices = 16;
    private static readonly Vector3[] SpherePoints = BuildSphere();
    private static readonly Vector3[] CirclePoints = BuildCircle();

    public static void Draw(MeshRenderer mesh, uint white, RColor color)
    {
        var t = mesh.Transform;
        var m = t.LocalToWorld;
        var rotation = t.Rotation;
        switch (mesh.Shape)
        {
            case MeshShape.Box:
                foreach (var (normal, u, v) in BoxFaces)
                    Face(m, normal * 0.5f, u, v, white, Shade(color, Lighting(rotation, normal)));
                break;
            case MeshShape.Plane:
                Face(m, Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, white, Shade(color, Lighting(rotation, Vector3.UnitY)));
                break;
            case MeshShape.Sphere:
                Sphere(m, rotation, white, color);
                break;
            case MeshShape.Cylinder:
                Cylinder(m, rotation, white, color);
                break;
        }
    }

    /// <summary>
    /// A plane showing a texture repeated along its local z, each tile as long as the sprite's aspect makes it at
    /// the plane's width. Tiles are separate quads, so the sprite may be one cell of an atlas.
    /// </summary>
    public static void TiledPlane(MeshRenderer mesh, Texture2D texture, Rectangle source, RColor color, in ViewVolume volume)
    {
        var t = mesh.Transform;
        var m = t.LocalToWorld;
        var scale = t.LossyScale;
        float width = MathF.Abs(scale.X), length = MathF.Abs(scale.Z);
        color = Shade(color, Lighting(t.Rotation, Vector3.UnitY));
        float tileWorld = source.Width > 0f ? width * source.Height / source.Width : length;
        int tiles = tileWorld > 0f ? (int)MathF.Ceiling(length / tileWorld - 1e-3f) : 1;
        tiles = Math.Clamp(tiles, 1, MaxTrackTiles);
        float tileLocal = tileWorld > 0f && length > 0f ? tileWorld / length : 1f;
        float u0 = source.X / texture.Width, u1 = (source.X + source.Width) / texture.Width;
        float vTop = source.Y / texture.Height, vSpan = source.Height / texture.Height;
        // Only the tiles within reach of the eye along the plane are looked at, however long the track.
        int first = 0, end = tiles;
        if (Matrix4x4.Invert(m, out var toLocal) && length > 0f)
        {
            float eyeZ = Vector3.Transform(volume.Eye, toLocal).Z + 0.5f;
            float reach = volume.Reach / length;
            first = Math.Max(0, (int)MathF.Floor((eyeZ - reach) / tileLocal) - 1);
            end = Math.Min(tiles, (int)MathF.Ceiling((eyeZ + reach) / tileLocal) + 1);
        }
        for (int i = first; i < end; i++)
        {
            // Neighbours compute their shared edge the same way, so no seam opens between them on a long track.
            float z0 = -0.5f + i * tileLocal;
            float z1 = MathF.Min(0.5f, -0.5f + (i + 1) * tileLocal);
            float part = tileLocal > 0f ? (z1 - z0) / tileLocal : 1f;
            // The tile's near edge shows the sprite's bottom; a cut last tile keeps its bottom part.
            float v1 = vTop + vSpan, v0 = v1 - vSpan * part;
            var a = Vector3.Transform(new Vector3(-0.5f, 0f, z0), m);
            var b = Vector3.Transform(new Vector3(-0.5f, 0f, z1), m);
            var c = Vector3.Transform(new Vector3(0.5f, 0f, z1), m);
            var d = Vector3.Transform(new Vector3(0.5f, 0f, z0), m);
            if (volume.MayShow(a, b, c, d)) Quads.World(texture.Id, a, b, c, d, u0, v0, u1, v1, color);
        }
    }

    private static void Face(in Matrix4x4 m, Vector3 center, Vector3 u, Vector3 v, uint white, RColor color)
    {
        var hu = u * 0.5f;
        var hv = v * 0.5f;
        Quads.World(white,
            Vector3.Transform(center - hu - hv, m),
            Vector3.Transform(center - hu + hv, m),
            Vector3.Transform(center + hu + hv, m),
            Vector3.Transform(center + hu - hv, m),
            0.5f, 0.5f, 0.5f, 0.5f, color);
    }

    private static void Sphere(in Matrix4x4 m, Quaternion rotation, uint white, RColor color)
    {
        Span<Vector3> world = stackalloc Vector3[SpherePoints.Length];
        Span<RColor> shade = stackalloc RColor[SpherePoints.Length];
        for (int i = 0; i < SpherePoints.Length; i++)
        {
            world[i] = Vector3.Transform(SpherePoints[i], m);
            shade[i] = Shade(color, Lighting(rotation, SpherePoints[i] * 2f));
        }
        int row = Slices + 1;
        for (int r = 0; r < Rings; r++)
            for (int s = 0; s < Slices; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row + 1, d = a + row;
                Quads.WorldShaded(white, world[a], shade[a], world[b], shade[b], world[c], shade[c], world[d], shade[d]);
            }
    }

    private static void Cylinder(in Matrix4x4 m, Quaternion rotation, uint white, RColor color)
    {
        var top = Vector3.Transform(new Vector3(0f, 0.5f, 0f), m);
        var bottom = Vector3.Transform(new Vector3(0f, -0.5f, 0f), m);
        var topShade = Shade(color, Lighting(rotation, Vector3.UnitY));
        var bottomShade = Shade(color, Lighting(rotation, -Vector3.UnitY));
        for (int s = 0; s < Slices; s++)
        {
            var p0 = CirclePoints[s];
            var p1 = CirclePoints[s + 1];
            var a = Vector3.Transform(p0 with { Y = -0.5f }, m);
            var b = Vector3.Transform(p0 with { Y = 0.5f }, m);
            var c = Vector3.Transform(p1 with { Y = 0.5f }, m);
            var d = Vector3.Transform(p1 with { Y = -0.5f }, m);
            var s0 = Shade(color, Lighting(rotation, p0 * 2f));
            var s1 = Shade(color, Lighting(rotation, p1 * 2f));
            Quads.WorldShaded(white, a, s0, b, s0, c, s1, d, s1);
            // Caps as fans of degenerate quads keep everything in one quad batch.
            Quads.WorldShaded(white, top, topShade, b, topShade, c, topShade, c, topShade);
            Quads.WorldShaded(white, bottom, bottomShade, a, bottomShade, d, bottomShade, d, bottomShade);
        }
    }

    public static float Lighting(Quaternion rotation, Vector3 localNormal)
    {
        var n = Vector3.Transform(localNormal, rotation);
        return Ambient + (1f - Ambient) * MathF.Max(0f, Vector3.Dot(n, LightDirection));
    }

    public static RColor Shade(RColor c, float factor) =>
        new((byte)MathF.Min(255f, c.R * factor), (byte)MathF.Min(255f, c.G * factor), (byte)MathF.Min(255f, c.B * factor), c.A);

    private static Vector3[] BuildSphere()
    {
        var points = new Vector3[(Rings + 1) * (Slices + 1)];
        for (int r = 0; r <= Rings; r++)
        {
            float phi = MathF.PI * r / Rings; // from the top pole down
            for (int s = 0; s <= Slices; s++)
            {
                float theta = 2f * MathF.PI * s / Slices;
                points[r * (Slices + 1) + s] = 0.5f * new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            }
        }
        return points;
    }

    private static Vector3[] BuildCircle()
    {
        var points = new Vector3[Slices + 1];
        for (int s = 0; s <= Slices; s++)
        {
            float theta = 2f * MathF.PI * s / Slices;
            points[s] = new Vector3(0.5f * MathF.Cos(theta), 0f, 0.5f * MathF.Sin(theta));
        }
        return points;
    }
}
