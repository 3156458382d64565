using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Quads straight into rlgl's batch. World quads take our coordinates and mirror x on the way (see
/// <see cref="RaylibSpace"/>); screen quads take render-texture pixels. Texture coordinates are fractions
/// of the texture, v down. Setting the texture every time is free when it does not change.
/// </summary>
internal static class Quads
{
    public static void World(uint texture, Vector3 bottomLeft, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight,
        float u0, float v0, float u1, float v1, RColor color)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v1); Vertex(bottomLeft);
        Rlgl.TexCoord2f(u1, v1); Vertex(bottomRight);
        Rlgl.TexCoord2f(u1, v0); Vertex(topRight);
        Rlgl.TexCoord2f(u0, v0); Vertex(topLeft);
        Rlgl.End();
    }

    /// <summary>An untextured world quad with a colour per corner (the texture must be a white one).</summary>
    public static void WorldShaded(uint whiteTexture, Vector3 a, RColor ca, Vector3 b, RColor cb, Vector3 c, RColor cc, Vector3 d, RColor cd)
    {
        Rlgl.SetTexture(whiteTexture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Vertex(a);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Vertex(b);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A); Vertex(c);
        Rlgl.Color4ub(cd.R, cd.G, cd.B, cd.A); Vertex(d);
        Rlgl.End();
    }

    public static void Screen(uint texture, float x, float y, float width, float height, float u0, float v0, float u1, float v1, RColor color)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x, y + height);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x + width, y + height);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x + width, y);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(-p.X, p.Y, p.Z);
}
