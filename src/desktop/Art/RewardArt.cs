/*
 * Paints each picture by stacking filled shapes on an ArtCanvas from back to front, so the order
 * of the Fill calls decides what covers what. The object pictures are built in 256-unit
 * coordinates, joined into one silhouette, passed through Fit, and then given shadow, outline and
 * fill, through Base or, for the trophy, by the same steps written out. Details and highlights
 * follow on top. Glow and Rays measure the canvas directly and so need no Fit. Nothing is kept
 * between calls; only the constant colours and the outline width are shared.
 */
using System.Numerics;

namespace Desktop.Art;

/// <summary>Reward pictures for the trophy road: bold outlines, two-tone fills, a highlight, a soft shadow.</summary>
internal static class RewardArt
{
    private static readonly Vector4 Outline = Rgba.Hex("#3A2414");
    private static readonly Vector4 GoldTop = Rgba.Hex("#FFE066");
    private static readonly Vector4 GoldBottom = Rgba.Hex("#F2A516");
    /// <summary>
    /// Added by Base and Trophy after Fit, so it counts canvas pixels and does not scale with the
    /// drawing.
    /// </summary>
    private const float Line = 7f;

    // Coordinates are drawn for 256 × 256 and scaled to the canvas.
    private static Shape Fit(ArtCanvas c, Shape s) => c.Width == 256 ? s : s.Scale(c.Width / 256f, Vector2.Zero);

    /// <summary>
    /// Expects a shape already passed through Fit. The outline is the whole grown shape, painted
    /// solid; the fill then covers all but a rim of Line pixels. Without an outline colour the
    /// brown one is used.
    /// </summary>
    private static void Base(ArtCanvas c, Shape shape, Ink fill, Vector4? outline = null)
    {
        var o = shape.Grow(Line);
        c.Shadow(o, new Vector2(0f, 8f), 7f, Rgba.Black(0.3f));
        c.Fill(o, outline ?? Outline);
        c.Fill(shape, fill);
    }

    private static Ink Gold(float y0, float y1) => Ink.Vertical(y0, GoldTop, y1, GoldBottom);

    /// <summary>A soft white disc fading to nothing at its rim, for light behind a reward; tinted by the game.</summary>
    public static void Glow(ArtCanvas c)
    {
        var m = c.Centre;
        float r = c.Width / 2f;
        c.Fill(Shape.Circle(m, r - 1f), Ink.Of(p =>
        {
            // 1 at the centre and 0 at the rim. Squaring it makes the light drop quickly: halfway
            // out t is 0.5, but the alpha is only 0.25.
            float t = Math.Clamp(1f - Vector2.Distance(p, m) / r, 0f, 1f);
            return Rgba.WithAlpha(Rgba.White, t * t);
        }));
    }

    /// <summary>Twelve wedges of light from the centre, fading outward: the burst a reward opens in.</summary>
    public static void Rays(ArtCanvas c)
    {
        var m = c.Centre;
        float r = c.Width / 2f;
        Shape? rays = null;
        for (int i = 0; i < 12; i++)
        {
            // Wedges start every 30 degrees and reach 5.625 degrees to either side, so each is
            // 11.25 degrees wide with a gap of 18.75 to the next.
            float a = i * MathF.Tau / 12f, half = MathF.Tau / 64f;
            var wedge = Shape.Polygon(m, m + r * new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)), m + r * new Vector2(MathF.Cos(a + half), MathF.Sin(a + half)));
            rays = rays == null ? wedge : rays.Union(wedge);
        }
        // One fill of the joined wedges keeps the centre, where they all meet, from being blended
        // twelve times. The loop runs at least once, so rays is not null here.
        c.Fill(rays!, Ink.Of(p =>
        {
            float t = Math.Clamp(1f - Vector2.Distance(p, m) / r, 0f, 1f);
            return Rgba.WithAlpha(Rgba.White, t * 0.9f);
        }));
    }

    public static void Crown(ArtCanvas c)
    {
        var body = Shape.Polygon(new(44, 184), new(38, 92), new(88, 136), new(128, 70), new(168, 136), new(218, 92), new(212, 184)).Grow(-3f).Grow(3f);
        // Each ball sits a little above a point of the crown but still covers the tip: the middle
        // one is 10 above its point with a radius of 16.
        var balls = Shape.Circle(new(38, 84), 14f).Union(Shape.Circle(new(128, 60), 16f)).Union(Shape.Circle(new(218, 84), 14f));
        var band = Shape.RoundRect(new Box(36f, 170f, 220f, 210f), 9f);
        // Joined before Base so that the dark outline runs round the whole crown and not between
        // its parts; the band is painted again below to set it apart.
        var crown = Fit(c, body.Union(balls).Union(band));
        Base(c, crown, Gold(50f, 210f));
        c.Fill(Fit(c, band), Ink.Vertical(170f, Rgba.Hex("#FFD24A"), 210f, Rgba.Hex("#E08F0E")));
        c.Fill(Fit(c, band.InnerRing(3f)), Rgba.WithAlpha(Outline, 0.35f));
        (float X, string Hex)[] gems = [(78f, "#E8424A"), (128f, "#3878E6"), (178f, "#40B862")];
        foreach (var (x, hex) in gems)
        {
            // A diamond centred on y 190, the middle of the band, which runs from 170 to 210.
            var gem = Fit(c, Shape.Polygon(new(x, 177), new(x + 12, 190), new(x, 203), new(x - 12, 190)).Grow(1f));
            c.Fill(gem.Grow(3f), Outline);
            c.Fill(gem, Rgba.Hex(hex));
        }
        c.Fill(Fit(c, Shape.Capsule(new(60, 118), new(62, 158), 5f)), Rgba.WithAlpha(Rgba.White, 0.6f));
        c.Fill(Fit(c, Shape.Circle(new(122, 55), 5f)), Rgba.WithAlpha(Rgba.White, 0.8f));
    }

    public static void Shield(ArtCanvas c)
    {
        Vector2[] outline = [new(40, 44), new(128, 26), new(216, 44), new(214, 122), new(204, 160), new(184, 190), new(156, 214), new(128, 232),
                             new(100, 214), new(72, 190), new(52, 160), new(42, 122)];
        var outer = Shape.Polygon(outline).Grow(-6f).Grow(6f);
        var shield = Fit(c, outer);
        Base(c, shield, Rgba.Hex("#EEF2FA"), Rgba.Hex("#1B2550"));
        // Shrunk before Fit, so the pale rim left around the blue face is 15 units of the 256
        // drawing and scales with it.
        var inner = Fit(c, outer.Grow(-15f));
        c.Fill(inner, Ink.Vertical(50f, Rgba.Hex("#5C9BFF"), 220f, Rgba.Hex("#2B58C9")));
        // Darker right half gives the face a bevel.
        c.Fill(inner.Intersect(Fit(c, Shape.RoundRect(new Box(128f, 0f, 256f, 256f), 0f))), Rgba.Black(0.12f));
        var star = Fit(c, Shape.Star(new(128, 126), 50f, 22f).Grow(2f));
        c.Fill(star.Grow(5f), Rgba.Hex("#1B2550"));
        // The gradient spans the star's tip circle: centre y 126 with radius 50 gives 76 to 176.
        c.Fill(star, Gold(76f, 176f));
        c.Fill(Fit(c, Shape.Capsule(new(68, 66), new(70, 130), 5f)), Rgba.WithAlpha(Rgba.White, 0.55f));
    }

    public static void Gem(ArtCanvas c)
    {
        Vector2 tl = new(82, 62), tr = new(174, 62), r = new(220, 108), b = new(128, 222), l = new(36, 108);
        var gem = Fit(c, Shape.Polygon(tl, tr, r, b, l).Grow(-2f).Grow(2f));
        Base(c, gem, Rgba.Hex("#33C4E0"), Rgba.Hex("#0D3550"));
        // These two lie on the same height as l and r, so the six facets below share their edges
        // and together cover the gem's outline without gaps.
        Vector2 ml = new(102, 108), mr = new(154, 108);
        Facet(c, Rgba.Hex("#9BEFFA"), tl, tr, mr, ml);
        Facet(c, Rgba.Hex("#6ADCF0"), l, tl, ml);
        Facet(c, Rgba.Hex("#4AC9E4"), tr, r, mr);
        Facet(c, Rgba.Hex("#1FA0C6"), l, ml, b);
        Facet(c, Rgba.Hex("#2DB6D8"), ml, mr, b);
        Facet(c, Rgba.Hex("#15809F"), mr, r, b);
        var sparkle = Fit(c, Shape.Star(new(192, 56), 22f, 5f, 4));
        c.Fill(sparkle.Grow(4f), Rgba.Hex("#0D3550"));
        c.Fill(sparkle, Rgba.White);
        c.Fill(Fit(c, Shape.Capsule(new(96, 74), new(114, 74), 4f)), Rgba.WithAlpha(Rgba.White, 0.8f));
    }

    private static void Facet(ArtCanvas c, Vector4 colour, params Vector2[] corners)
    {
        var facet = Fit(c, Shape.Polygon(corners));
        c.Fill(facet, colour);
        // The ring is taken after Fit, so it stays 1.6 canvas pixels wide. Neighbouring facets
        // each draw one, which makes a light line along the cut between them.
        c.Fill(facet.InnerRing(1.6f), Rgba.WithAlpha(Rgba.White, 0.35f));
    }

    public static void Trophy(ArtCanvas c)
    {
        // The box only cuts the circle's top off at y 40: the circle ends at y 132 and spans x 58
        // to 198, inside the other three sides. The rounded bar then forms the rim.
        var bowl = Shape.Circle(new(128, 62), 70f).Intersect(Shape.RoundRect(new Box(50f, 40f, 206f, 140f), 0f))
            .Union(Shape.RoundRect(new Box(56f, 36f, 200f, 66f), 8f));
        // Each hole is cut before the handles join the bowl. The left hole reaches x 79, while the
        // bowl's edge at that height is near x 62, so cutting afterwards would bite into the bowl.
        var handles = Shape.Circle(new(62, 86), 30f).Subtract(Shape.Circle(new(62, 86), 17f))
            .Union(Shape.Circle(new(194, 86), 30f).Subtract(Shape.Circle(new(194, 86), 17f)));
        var stem = Shape.Polygon(new(114, 128), new(142, 128), new(134, 176), new(122, 176));
        var foot = Shape.RoundRect(new Box(88f, 170f, 168f, 192f), 6f);
        var cup = Fit(c, bowl.Union(handles).Union(stem).Union(foot));
        var plinth = Fit(c, Shape.RoundRect(new Box(66f, 190f, 190f, 226f), 8f));
        // Cup and plinth have different fills but need one outline around both, so the steps of
        // Base are repeated here on their union.
        var whole = cup.Union(plinth);
        c.Shadow(whole.Grow(Line), new Vector2(0f, 8f), 7f, Rgba.Black(0.3f));
        c.Fill(whole.Grow(Line), Outline);
        c.Fill(cup, Gold(40f, 192f));
        // Painted after the cup, since the plinth starts at y 190 and must cover the last 2 units
        // of the foot.
        c.Fill(plinth, Ink.Vertical(190f, Rgba.Hex("#8E5A34"), 226f, Rgba.Hex("#5E3820")));
        c.Fill(Fit(c, Shape.RoundRect(new Box(100f, 200f, 156f, 214f), 3f)), Rgba.Hex("#F2C14E"));
        c.Fill(Fit(c, Shape.RoundRect(new Box(56f, 36f, 200f, 66f), 8f).InnerRing(3f)), Rgba.WithAlpha(Outline, 0.3f));
        var star = Fit(c, Shape.Star(new(128, 100), 26f, 11f).Grow(1.5f));
        c.Fill(star, Rgba.Hex("#D98A0E"));
        c.Fill(Fit(c, Shape.Capsule(new(84, 74), new(94, 118), 5f)), Rgba.WithAlpha(Rgba.White, 0.6f));
    }
}
