using System.Numerics;

namespace Desktop.Tests;

/// <summary>
/// The band at the frame's bottom that a ground quad hides, against casting a ray through every pixel's centre:
/// the sky is cut off below it, so a pixel there that the ground misses would show the clear colour instead.
/// </summary>
public class SkyCoverTests
{
    private const int W = 540, H = 960;
    private const float Near = 0.1f, Far = 100f;

    public static TheoryData<string, float, float, float, float, float, float, bool> Cases => new()
    {
        // name, ground x0, x1, z0, z1, its height, the camera's aim to the side, whether a band is hidden
        { "wide ground, far part cut by the far plane", -300f, 300f, -300f, 300f, 0f, 0f, true },
        { "ground ending ahead", -300f, 300f, -300f, 20f, 0f, 0f, true },
        { "turned camera", -300f, 300f, -300f, 40f, 0f, 6f, true },
        { "narrow ground spans the frame only near the eye", -2f, 2f, -300f, 300f, 0f, 0f, true },
        { "narrower ground leaves the sides", -0.5f, 0.5f, -300f, 300f, 0f, 0f, false },
        { "ground starting ahead leaves the bottom", -300f, 300f, 2f, 300f, 0f, 0f, false },
        { "ground above the eye", -300f, 300f, -300f, 300f, 5f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryPixelBelowTheBandIsOnTheGroundAndTheBandIsTight(string name, float x0, float x1, float z0, float z1, float y, float aim, bool hides)
    {
        var eye = new Vector3(0f, 3f, -4f);
        var view = Matrix4x4.CreateLookAt(eye, new Vector3(aim, 0f, 6f), Vector3.UnitY);
        var viewProjection = view * Matrix4x4.CreatePerspectiveFieldOfView(60f * MathF.PI / 180f, W / (float)H, Near, Far);
        Vector3[] corners = [new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0)];
        Assert.True(Matrix4x4.Invert(viewProjection, out var inverse));

        bool Covered(float px, float py)
        {
            var ndc = new Vector2(px / W * 2f - 1f, 1f - py / H * 2f);
            var a = Vector4.Transform(new Vector4(ndc, 0f, 1f), inverse);
            var b = Vector4.Transform(new Vector4(ndc, 1f, 1f), inverse);
            var from = new Vector3(a.X, a.Y, a.Z) / a.W;
            var to = new Vector3(b.X, b.Y, b.Z) / b.W;
            if (from.Y == to.Y) return false;
            float t = (y - from.Y) / (to.Y - from.Y);
            if (t < 0f || t > 1f) return false;
            var hit = Vector3.Lerp(from, to, t);
            return hit.X >= x0 && hit.X <= x1 && hit.Z >= z0 && hit.Z <= z1;
        }

        float band = SkyCover.CoveredFrom(corners, viewProjection, W, H);
        Assert.True(hides == band < H, $"{name}: band from row {band}");
        if (!hides) return;
        for (int row = (int)MathF.Ceiling(band); row < H; row++)
            for (int column = 0; column < W; column++)
                Assert.True(Covered(column + 0.5f, row + 0.5f), $"{name}: pixel ({column}, {row}) is below the band from {band} but off the ground");
        // Tight: a few rows higher some pixel is off the ground (unless the band is the whole frame).
        int above = (int)MathF.Floor(band) - 3;
        if (above >= 0)
            Assert.Contains(Enumerable.Range(0, W), column => !Covered(column + 0.5f, above + 0.5f));
    }
}
