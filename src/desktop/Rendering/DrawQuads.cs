using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Quads straight into rlgl's batch (through <see cref="Gfx"/>). World quads take our coordinates and mirror x
/// on the way (see <see cref="RaylibSpace"/>); screen quads take render-texture pixels. Texture coordinates are
/// fractions of the texture, v down.
/// </summary>
internal static class Quads
{
    public static void World(uint texture, Vector3 bottomLeft, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight,
        float u0, float v0, float u1, float v1, RColor color) =>
        Gfx.WorldQuad(texture, Mirror(bottomLeft), Mirror(bottomRight), Mirror(topRight), Mirror(topLeft), u0, v0, u1, v1, color);

    /// <summary>An untextured world quad with a colour per corner (the texture must be a white one).</summary>
    public static void WorldShaded(uint whiteTexture, Vector3 a, RColor ca, Vector3 b, RColor cb, Vector3 c, RColor cc, Vector3 d, RColor cd) =>
        Gfx.ShadedQuad(whiteTexture, Mirror(a), ca, Mirror(b), cb, Mirror(c), cc, Mirror(d), cd);

    public static void Screen(uint texture, float x, float y, float width, float height, float u0, float v0, float u1, float v1, RColor color) =>
        Gfx.ScreenQuad(texture, x, y, width, height, u0, v0, u1, v1, color);

    private static Vector3 Mirror(Vector3 p) => new(-p.X, p.Y, p.Z);
}
