using System.Numerics;
using Desktop.Art;
using Xunit.Abstractions;

namespace Desktop.Tests.Art;

/// <summary>
/// The five card colours as drawn on the faces, seen through the standard simulations of the three common kinds
/// of colour blindness (Machado, Oliveira and Fernandes 2009, full severity, on linear RGB): every pair stays
/// far apart in CIELAB, in both palettes.
/// </summary>
public class CardColourTests
{
    /// <summary>CIE76 distance below which two flat card bodies seen side by side on a small card start to blur together.</summary>
    private const double MinimumDeltaE = 20.0;

    private static readonly (string Name, double[,]? M)[] Sights =
    [
        ("normal", null),
        ("deuteranopia", new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } }),
        ("protanopia", new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } }),
        ("tritanopia", new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } }),
    ];

    private static readonly string[] Colours = ["red", "green", "blue", "yellow", "black"];
    private static readonly Lazy<GlyphFont> Font = new(() =>
        GlyphFont.Load(Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "DejaVuSans-Bold.ttf"), 64, Enumerable.Range(32, 95)));

    private readonly ITestOutputHelper _out;

    public CardColourTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(CardColourScheme.Standard)]
    [InlineData(CardColourScheme.ColourBlind)]
    public void EveryPairOfCardColoursStaysApartUnderEachSimulation(CardColourScheme palette)
    {
        var bodies = Colours.ToDictionary(c => c, c => BodyColour($"card_{c}_7", palette));
        var failures = new List<string>();
        foreach (var (sight, m) in Sights)
        {
            var lab = bodies.ToDictionary(b => b.Key, b => Lab(Simulate(b.Value, m)));
            var worst = (from a in Colours
                         from b in Colours
                         where string.CompareOrdinal(a, b) < 0
                         select (D: Distance(lab[a], lab[b]), Pair: a + "/" + b)).MinBy(p => p.D);
            _out.WriteLine($"{palette} {sight}: closest pair {worst.Pair} at ΔE {worst.D:0.0}");
            if (worst.D < MinimumDeltaE) failures.Add($"{sight}: {worst.Pair} only ΔE {worst.D:0.0} apart");
        }
        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }

    /// <summary>The mean colour of a patch of the body left of the middle symbol, as drawn.</summary>
    private static Vector3 BodyColour(string sprite, CardColourScheme palette)
    {
        var canvas = new ArtCanvas(CardArt.Width, CardArt.Height);
        CardArt.Face(canvas, Font.Value, CardFace.For(sprite)!.Value, palette);
        var sum = Vector3.Zero;
        int n = 0;
        for (int y = 180; y < 200; y++)
            for (int x = 16; x < 22; x++, n++)
            {
                var p = canvas[x, y];
                sum += new Vector3(p.X, p.Y, p.Z);
            }
        return sum / n;
    }

    private static double[] Simulate(Vector3 srgb, double[,]? m)
    {
        double[] lin = [Linear(srgb.X), Linear(srgb.Y), Linear(srgb.Z)];
        if (m == null) return lin;
        var o = new double[3];
        for (int i = 0; i < 3; i++) o[i] = Math.Clamp(m[i, 0] * lin[0] + m[i, 1] * lin[1] + m[i, 2] * lin[2], 0.0, 1.0);
        return o;
    }

    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static (double L, double A, double B) Lab(double[] rgb)
    {
        double x = 0.4124 * rgb[0] + 0.3576 * rgb[1] + 0.1805 * rgb[2];
        double y = 0.2126 * rgb[0] + 0.7152 * rgb[1] + 0.0722 * rgb[2];
        double z = 0.0193 * rgb[0] + 0.1192 * rgb[1] + 0.9505 * rgb[2];
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    private static double Distance((double L, double A, double B) p, (double L, double A, double B) q) =>
        Math.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));
}
