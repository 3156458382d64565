/*
 * Checks the arithmetic behind partly filled images, points on a quad, and fog.
 * Image.FilledFraction gives the filled part as fractions with y up. ImageGeometry.DrawnFraction
 * fits that into the box, and ScreenPart and SourcePart turn fractions into screen and texture
 * rectangles with y down.
 */
using System.Numerics;
using Platform.UI;
using Raylib_cs;
using Image = Platform.UI.Image;

namespace Desktop.Tests;

public class RenderGeometryTests
{
    /// <summary>
    /// The corner is off the origin and the sides differ, so a forgotten offset or swapped axes
    /// change the result.
    /// </summary>
    private static readonly Rect Screen = new(10f, 20f, 100f, 40f);
    private static readonly Rectangle Source = new(0f, 0f, 200f, 100f);

    /// <summary>
    /// Filling a quarter from the right keeps 25 of the 100 units, starting at 10 + 75 = 85, and
    /// texture columns 150 to 200. A radial fill keeps the full rectangles whatever its amount.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, float, Rect, Rect> Fills => new()
    {
        // method, origin, amount, expected screen part (y down), expected source part (y down)
        { FillMethod.Horizontal, FillOrigin.Left, 0.25f, new Rect(10f, 20f, 25f, 40f), new Rect(0f, 0f, 50f, 100f) },
        { FillMethod.Horizontal, FillOrigin.Right, 0.25f, new Rect(85f, 20f, 25f, 40f), new Rect(150f, 0f, 50f, 100f) },
        { FillMethod.Vertical, FillOrigin.Bottom, 0.5f, new Rect(10f, 40f, 100f, 20f), new Rect(0f, 50f, 200f, 50f) },
        { FillMethod.Vertical, FillOrigin.Top, 0.5f, new Rect(10f, 20f, 100f, 20f), new Rect(0f, 0f, 200f, 50f) },
        { FillMethod.Horizontal, FillOrigin.Left, 0f, new Rect(10f, 20f, 0f, 40f), new Rect(0f, 0f, 0f, 100f) },
        { FillMethod.Radial360, FillOrigin.Top, 0.3f, Screen, new Rect(0f, 0f, 200f, 100f) },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void FillShowsTheMatchingPartOfScreenAndTexture(FillMethod method, FillOrigin origin, float amount, Rect screen, Rect source)
    {
        var image = new Image { FillMethod = method, FillOrigin = origin, FillAmount = amount };
        var fill = image.FilledFraction;

        var dest = ImageGeometry.ScreenPart(Screen, ImageGeometry.DrawnFraction(fill, Screen.Size, Vector2.Zero, preserveAspect: false));
        var src = ImageGeometry.SourcePart(Source, fill);

        AssertRect(screen, dest);
        AssertRect(source, new Rect(src.X, src.Y, src.Width, src.Height));
    }

    /// <summary>
    /// A square sprite in a 200 by 100 box is 100 wide, half the box, with a quarter free on each
    /// side. Half a fill then covers 0.25 of the box, starting at 0.25.
    /// </summary>
    public static TheoryData<Vector2, float, Rect> Aspects => new()
    {
        // box size (a square sprite in it), horizontal fill from the left, expected fractions (y up)
        { new Vector2(200f, 100f), 1f, new Rect(0.25f, 0f, 0.5f, 1f) },
        { new Vector2(100f, 200f), 1f, new Rect(0f, 0.25f, 1f, 0.5f) },
        { new Vector2(200f, 100f), 0.5f, new Rect(0.25f, 0f, 0.25f, 1f) },
        { new Vector2(100f, 100f), 1f, new Rect(0f, 0f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Aspects))]
    public void PreservedAspectCentresTheSpriteAndFillsInsideIt(Vector2 box, float amount, Rect expected)
    {
        var fill = new Image { FillAmount = amount }.FilledFraction;
        AssertRect(expected, ImageGeometry.DrawnFraction(fill, box, new Vector2(64f, 64f), preserveAspect: true));
    }

    [Fact]
    public void QuadPointsFollowTheQuadsOwnAxes()
    {
        // A card face lying flat, its top towards +z.
        var bl = new Vector3(-1f, 0f, -2f);
        var tl = new Vector3(-1f, 0f, 2f);
        var br = new Vector3(1f, 0f, -2f);
        // Halfway from bl to br gives x = -1 + 0.5 * 2 = 0, and three quarters of the way from bl
        // to tl gives z = -2 + 0.75 * 4 = 1.
        Assert.Equal(new Vector3(0f, 0f, 1f), ImageGeometry.QuadPoint(bl, tl, br, 0.5f, 0.75f));
        Assert.Equal(br, ImageGeometry.QuadPoint(bl, tl, br, 1f, 0f));
    }

    /// <summary>
    /// The factor is clamped at both ends, so depths before Fog.Start, even negative ones, give 0
    /// and depths past Fog.End give 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(Fog.Start, 0f)]
    [InlineData((Fog.Start + Fog.End) / 2f, 0.5f)]
    [InlineData(Fog.End, 1f)]
    [InlineData(500f, 1f)]
    [InlineData(-3f, 0f)] // behind the eye
    public void FogGrowsLinearlyFromStartToEnd(float depth, float expected)
    {
        Assert.Equal(expected, Fog.Factor(depth), 4);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
            && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            $"expected {expected}, got {actual}");
    }
}
