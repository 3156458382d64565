using System.Numerics;

namespace Desktop.Art;


public enum CardColourScheme { Standard, ColourBlind }

/// <summary>Card faces and the card back, portrait, edge to edge with round corners.</summary>
internal static class CardArt
{
    public const int Width = 260, Height = 380;
    private const float Border = 13f;

    private static readonly Vector2 Middle = new(Width / 2f, Height / 2f);
    private static readonly Shape Outer = Shape.RoundRect(new Box(0f, 0f, Width, Height), 26f);
    private static readonly Shape Body = Shape.RoundRect(new Box(Border, Border, Width - Border, Height - Border), 17f);

    // The palette of the picture being drawn on this thread (the atlas's, from the player's choice, or a test's),
    // named for the length of one drawing; the standard one otherwise.
    [ThreadStatic] private static CardColourScheme? _drawingFor;

    public static Vector4 Colour(CardInk ink) => Colour(ink, _drawingFor ?? CardColourScheme.Standard);

    /// <summary>
    /// The five card colours. Both palettes keep every pair apart under simulated deuteranopia, protanopia and
    /// tritanopia: red leans to vermilion and dark, green to a light blue-green, yellow stays the lightest. The
    /// colour-blind palette pushes the lightness steps further still.
    /// </summary>
    public static Vector4 Colour(CardInk ink, CardColourScheme palette) => (palette, ink) switch
    {
        (CardColourScheme.ColourBlind, CardInk.Red) => Rgba.Hex("#B8321E"),
        (CardColourScheme.ColourBlind, CardInk.Green) => Rgba.Hex("#30D0B0"),
        (CardColourScheme.ColourBlind, CardInk.Blue) => Rgba.Hex("#2850D8"),
        (CardColourScheme.ColourBlind, CardInk.Yellow) => Rgba.Hex("#FFE640"),
        (CardColourScheme.ColourBlind, _) => Rgba.Hex("#26262F"),
        (_, CardInk.Red) => Rgba.Hex("#D23A2A"),
        (_, CardInk.Green) => Rgba.Hex("#44C795"),
        (_, CardInk.Blue) => Rgba.Hex("#3570E0"),
        (_, CardInk.Yellow) => Rgba.Hex("#FAD02E"),
        _ => Rgba.Hex("#2B2B38"),
    };

    // Deep enough for white text to stand out on every body colour, yellow included.
    private static Vector4 OutlineColour(CardInk ink) => ink == CardInk.Black ? Rgba.Hex("#111118") : Rgba.Darken(Colour(ink), 0.62f);

    /// <summary>
    /// Each colour's own outline, so that colours can be told apart without seeing them: heart, leaf, drop,
    /// star, square. Fits a circle of about <paramref name="size"/> pixels radius.
    /// </summary>
    public static Shape Symbol(CardInk ink, Vector2 c, float size) => ink switch
    {
        CardInk.Red => Heart(c, size),
        CardInk.Green => Leaf(c, size),
        CardInk.Blue => Drop(c, size),
        CardInk.Yellow => Shape.Star(c + new Vector2(0f, size * 0.06f), size * 1.08f, size * 0.5f).Grow(size * 0.04f),
        _ => Shape.RoundRect(c, new Vector2(size * 0.78f), size * 0.2f),
    };

    private static Shape Heart(Vector2 c, float s)
    {
        var left = Shape.Circle(c + new Vector2(-0.47f * s, -0.3f * s), 0.53f * s);
        var right = Shape.Circle(c + new Vector2(0.47f * s, -0.3f * s), 0.53f * s);
        var point = Shape.Polygon(c + new Vector2(-0.96f * s, -0.12f * s), c + new Vector2(0.96f * s, -0.12f * s), c + new Vector2(0f, 0.98f * s));
        return left.Union(right).SmoothUnion(point, s * 0.12f);
    }

    private static Shape Leaf(Vector2 c, float s)
    {
        // Two overlapping circles leave a pointed lens; tilted, with a vein cut out.
        float half = s * 1.0f, w = s * 0.58f;
        float r = (half * half + w * w) / (2f * w), d = r - w;
        var lens = Shape.Circle(c + new Vector2(-d, 0f), r).Intersect(Shape.Circle(c + new Vector2(d, 0f), r));
        var vein = Shape.Capsule(c + new Vector2(0f, -half * 0.55f), c + new Vector2(0f, half * 0.75f), MathF.Max(1.2f, s * 0.06f));
        return lens.Subtract(vein).Rotate(38f, c);
    }

    private static Shape Drop(Vector2 c, float s)
    {
        var centre = c + new Vector2(0f, 0.3f * s);
        float r = 0.66f * s;
        var tip = c + new Vector2(0f, -1.02f * s);
        float dist = Vector2.Distance(tip, centre);
        float angle = MathF.Acos(r / dist); // from the tip's direction to each tangent point
        Vector2 At(float a) => centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r;
        var cone = Shape.Polygon(tip, At(angle), centre, At(-angle));
        return Shape.Circle(centre, r).Union(cone);
    }

    /// <summary>A face in a given palette.</summary>
    public static void Face(ArtCanvas canvas, GlyphFont font, CardFace face, CardColourScheme palette) =>
        DrawIn(palette, () => Face(canvas, font, face));

    /// <summary>Draws with the cards' colours in <paramref name="palette"/>, on this thread.</summary>
    public static void DrawIn(CardColourScheme palette, Action draw)
    {
        var before = _drawingFor;
        _drawingFor = palette;
        try { draw(); }
        finally { _drawingFor = before; }
    }

    public static void Face(ArtCanvas canvas, GlyphFont font, CardFace face)
    {
        Frame(canvas);
        switch (face.Kind)
        {
            case CardFaceKind.PlusTwo: PickTwoBody(canvas, font, face); break;
            case CardFaceKind.PlusFour: PickFourBody(canvas, font, face); break;
            default: NumberBody(canvas, font, face); break;
        }
        Corners(canvas, font, face);
    }

    // White border with a thin grey rim so that the card still reads on the light track. Every card starts
    // from it: drawn once, copied after.
    private static readonly Lazy<ArtCanvas> FrameOnce = new(() =>
    {
        var frame = new ArtCanvas(Width, Height);
        frame.Fill(Outer, Ink.Vertical(0f, Rgba.White, Height, Rgba.Hex("#ECEBF3")));
        frame.Fill(Outer.InnerRing(2.5f), Rgba.Hex("#C4C1D6"));
        return frame;
    });

    private static void Frame(ArtCanvas canvas) => canvas.CopyFrom(FrameOnce.Value);

    private static Ink BodyGradient(Vector4 colour) =>
        Ink.Vertical(Border, Rgba.Lighten(colour, 0.1f), Height - Border, Rgba.Darken(colour, 0.1f));

    private static void NumberBody(ArtCanvas canvas, GlyphFont font, CardFace face)
    {
        var colour = Colour(face.Ink);
        canvas.Fill(Body, BodyGradient(colour));
        // The colour's symbol, large behind the number, so its outline shows around the digit even when small.
        var badge = Symbol(face.Ink, Middle + new Vector2(0f, 4f), 104f);
        var light = Rgba.Lighten(colour, face.Ink == CardInk.Black ? 0.3f : 0.5f);
        // A white rim: at the far rows, where a card is some 30 pixels wide, the symbol's outline is what tells
        // the colours apart without seeing them, and it must stand out from the body.
        canvas.Fill(badge.Grow(10f), Rgba.Darken(colour, 0.4f));
        canvas.Fill(badge.Grow(5f), Rgba.WithAlpha(Rgba.White, 0.92f));
        canvas.Fill(badge, light);
        canvas.Fill(badge.InnerRing(5f), Rgba.Lighten(colour, face.Ink == CardInk.Black ? 0.32f : 0.5f));
        BigLabel(canvas, font, face, 222f, 180f);
    }

    private static void PickTwoBody(ArtCanvas canvas, GlyphFont font, CardFace face)
    {
        var colour = Colour(face.Ink);
        var dark = Rgba.Darken(colour, 0.18f);
        const float Period = 34f;
        // Warning stripes with soft edges: distance to the nearest stripe edge along the diagonal.
        canvas.Fill(Body, Ink.Of(p =>
        {
            float u = (p.X - p.Y) * 0.70710677f;
            float m = ((u % Period) + Period) % Period;
            float t = MathF.Abs(m - Period / 2f) - Period / 4f;
            return Rgba.Mix(colour, dark, Math.Clamp(0.5f - t, 0f, 1f));
        }));
        var band = Shape.RoundRect(new Box(Border, Middle.Y - 70f, Width - Border, Middle.Y + 70f), 0f).Intersect(Body);
        canvas.Shadow(band, new Vector2(0f, 5f), 6f, Rgba.Black(0.3f));
        canvas.Fill(band, Rgba.Darken(colour, 0.5f));
        canvas.Fill(Shape.RoundRect(new Box(Border, Middle.Y - 70f, Width - Border, Middle.Y - 64f), 0f), Rgba.Lighten(colour, 0.35f));
        canvas.Fill(Shape.RoundRect(new Box(Border, Middle.Y + 64f, Width - Border, Middle.Y + 70f), 0f), Rgba.Lighten(colour, 0.35f));
        BigLabel(canvas, font, face, 180f, 196f);
    }

    private static void PickFourBody(ArtCanvas canvas, GlyphFont font, CardFace face)
    {
        var colour = Colour(face.Ink);
        canvas.Fill(Body, BodyGradient(colour));
        var c = Middle;
        const float R = 90f, Gap = 4f;
        canvas.Fill(Shape.Circle(c, R + 9f), Rgba.White);
        canvas.Fill(Shape.Circle(c, R + 2f), Rgba.Hex("#1C1C26"));
        (CardInk Ink, float Sx, float Sy)[] quarters = [(CardInk.Red, -1, -1), (CardInk.Blue, 1, -1), (CardInk.Green, 1, 1), (CardInk.Yellow, -1, 1)];
        foreach (var (ink, sx, sy) in quarters)
        {
            var corner = c + new Vector2(sx * (Gap + R / 2f), sy * (Gap + R / 2f));
            var quarter = Shape.Circle(c, R).Intersect(Shape.RoundRect(corner, new Vector2(R / 2f), 0f)).Rotate(20f, c);
            canvas.Fill(quarter, Rgba.Lighten(Colour(ink), 0.05f));
        }
        BigLabel(canvas, font, face, 160f, 176f);
    }

    private static void BigLabel(ArtCanvas canvas, GlyphFont font, CardFace face, float size, float maxWidth)
    {
        float fit = font.Measure(face.Label, size);
        if (fit > maxWidth) size *= maxWidth / fit;
        font.DrawOutlined(canvas, face.Label, size, Middle + new Vector2(0f, 2f), Rgba.White, OutlineColour(face.Ink), 9f,
            new Vector2(0f, 8f), 6f, Rgba.Black(0.35f));
    }

    private static void Corners(ArtCanvas canvas, GlyphFont font, CardFace face)
    {
        var ink = OutlineColour(face.Ink);
        bool number = face.Kind == CardFaceKind.Number;
        float size = number ? 72f : 48f;
        // Wide labels ("+2") move in so they stay clear of the white border.
        float x = MathF.Max(44f, Border + 12f + font.Measure(face.Label, size) * 0.42f);
        var label = new Vector2(x, number ? 50f : 42f);
        var mark = new Vector2(x, number ? 108f : 86f);
        foreach (bool flipped in new[] { false, true })
        {
            var at = flipped ? new Vector2(Width, Height) - label : label;
            font.DrawOutlined(canvas, face.Label, size, at, Rgba.White, ink, 5f, new Vector2(0f, 3f), 3f, Rgba.Black(0.3f), upsideDown: flipped, underline: face.Underlined);
            var m = flipped ? new Vector2(Width, Height) - mark : mark;
            if (face.Kind == CardFaceKind.PlusFour) FourDots(canvas, m, ink);
            else
            {
                var symbol = Symbol(face.Ink, m, number ? 25f : 20f);
                if (flipped) symbol = symbol.Rotate(180f, m);
                canvas.Fill(symbol.Grow(4f), ink);
                canvas.Fill(symbol, Rgba.White);
            }
        }
    }

    private static void FourDots(ArtCanvas canvas, Vector2 c, Vector4 ink)
    {
        (CardInk Ink, float Sx, float Sy)[] dots = [(CardInk.Red, -1, -1), (CardInk.Blue, 1, -1), (CardInk.Green, 1, 1), (CardInk.Yellow, -1, 1)];
        foreach (var (dot, sx, sy) in dots)
        {
            var at = c + new Vector2(sx * 9.5f, sy * 9.5f);
            canvas.Fill(Shape.Circle(at, 11f), ink);
            canvas.Fill(Shape.Circle(at, 7.5f), Colour(dot));
        }
    }

    public static void Back(ArtCanvas canvas) => Back(canvas, Sleeves[0]);

    private enum Weave { Lattice, Stripes, Dots, Chevrons }

    private readonly record struct Sleeve(string Top, string Bottom, string Line, string Rim, Weave Weave);

    /// <summary>The card sleeves, one more won with each cycle of levels finished: the first is the plain back.</summary>
    private static readonly Sleeve[] Sleeves =
    [
        new("#4636A0", "#2A1F6B", "#5B4BC0", "#FAC72E", Weave.Lattice),
        new("#2C7FC8", "#123E73", "#4C9BE0", "#FFFFFF", Weave.Stripes),
        new("#2E8B57", "#17472D", "#44A56D", "#F3D36B", Weave.Dots),
        new("#E8703A", "#8E2A4F", "#F08E5A", "#FFE08A", Weave.Chevrons),
        new("#2FB59A", "#186258", "#4FCFB3", "#FFFFFF", Weave.Lattice),
        new("#7A36B8", "#2A1050", "#9252CF", "#FAC72E", Weave.Stripes),
        new("#C0302E", "#4A0E0E", "#D9504A", "#FAC72E", Weave.Dots),
        new("#2A2A48", "#0D0D18", "#46467A", "#C9C9FF", Weave.Chevrons),
        new("#E2A62E", "#8A5A10", "#F5C85A", "#FFF4D0", Weave.Lattice),
    ];

    public static int SleeveCount => Sleeves.Length;

    /// <summary>One sleeve's card back: its colours, its weave, a rim and the fan of cards in a ring.</summary>
    public static void SleeveBack(ArtCanvas canvas, int design) => Back(canvas, Sleeves[design]);

    private static void Back(ArtCanvas canvas, Sleeve s)
    {
        Frame(canvas);
        var top = Rgba.Hex(s.Top);
        var bottom = Rgba.Hex(s.Bottom);
        var line = Rgba.Hex(s.Line);
        const float Period = 30f;
        canvas.Fill(Body, Ink.Of(p =>
        {
            var baseColour = Rgba.Mix(top, bottom, Math.Clamp((p.Y - Border) / (Height - 2f * Border), 0f, 1f));
            float d = s.Weave switch
            {
                Weave.Stripes => MathF.Abs((((p.X + p.Y) * 0.70710677f % Period) + Period) % Period - Period / 2f) - Period / 4f + 2f,
                Weave.Dots => Vector2.Distance(new Vector2(((p.X % 26f) + 26f) % 26f, ((p.Y % 26f) + 26f) % 26f), new Vector2(13f, 13f)) - 3f,
                Weave.Chevrons => MathF.Abs(((p.Y + MathF.Abs(((p.X % 40f) + 40f) % 40f - 20f)) % 24f + 24f) % 24f - 12f) - 3f,
                _ => Lattice(p, Period),
            };
            return Rgba.Mix(baseColour, line, Math.Clamp(2f - d, 0f, 1f));
        }));
        canvas.Fill(Body.InnerRing(5f), Rgba.Hex(s.Rim));
        var c = Middle;
        canvas.Shadow(Shape.Circle(c, 84f), new Vector2(0f, 5f), 6f, Rgba.Black(0.35f));
        canvas.Fill(Shape.Circle(c, 84f), Rgba.Hex(s.Rim));
        canvas.Fill(Shape.Circle(c, 74f), Ink.Vertical(c.Y - 74f, Rgba.Lighten(top, 0.08f), c.Y + 74f, bottom));
        Fan(canvas, c + new Vector2(0f, 44f), 0.44f, [CardInk.Blue, CardInk.Red, CardInk.Yellow], spreadDegrees: 22f);
    }

    private static float Lattice(Vector2 p, float period)
    {
        float u = ((p.X + p.Y) * 0.70710677f % period + period) % period;
        float v = ((p.X - p.Y) * 0.70710677f % period + period) % period;
        return MathF.Min(MathF.Min(u, period - u), MathF.Min(v, period - v));
    }

    /// <summary>
    /// Three little cards fanned about a pivot under their middle, for the back and the logo.
    /// <paramref name="scale"/> 1 makes cards of 140 × 200 pixels.
    /// </summary>
    public static void Fan(ArtCanvas canvas, Vector2 pivot, float scale, CardInk[] inks, float spreadDegrees)
    {
        var half = new Vector2(70f, 100f) * scale;
        var centre = pivot - new Vector2(0f, 90f * scale);
        for (int i = 0; i < inks.Length; i++)
        {
            float angle = (i - (inks.Length - 1) / 2f) * spreadDegrees;
            var card = Shape.RoundRect(centre, half, 16f * scale).Rotate(angle, pivot);
            var body = Shape.RoundRect(centre, half - new Vector2(9f * scale), 9f * scale).Rotate(angle, pivot);
            var symbol = Symbol(inks[i], centre, 34f * scale).Rotate(angle, pivot);
            canvas.Shadow(card, new Vector2(3f * scale, 8f * scale), 8f * scale, Rgba.Black(0.3f));
            canvas.Fill(card, Rgba.White);
            canvas.Fill(card.InnerRing(MathF.Max(1.5f, 3f * scale)), Rgba.Hex("#D4D1E2"));
            canvas.Fill(body, Ink.Vertical(centre.Y - half.Y, Rgba.Lighten(Colour(inks[i]), 0.12f), centre.Y + half.Y, Rgba.Darken(Colour(inks[i]), 0.08f)));
            canvas.Fill(symbol, Rgba.WithAlpha(Rgba.White, 0.95f));
        }
    }
}
