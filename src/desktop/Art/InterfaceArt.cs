/*
 * Paints the interface pictures, the title logo, the loading screen and the track tile onto a
 * canvas that the caller supplies. Each drawing method takes its measurements from the canvas and
 * paints back to front: shadow or base first, then outline, body and highlights, so the order of
 * the fills decides what stays visible. The drawing methods don't depend on one another and share
 * only a constant outline colour and a helper for the canvas rectangle. Many sizes are fractions
 * of the canvas, but rims, margins and shadows are often fixed pixels, so a different canvas size
 * also changes the proportions.
 */
using System.Numerics;

namespace Desktop.Art;

/// <summary>
/// Interface pieces. The plain ones are white so the game can tint them; their shading is grey, which a tint
/// turns into a darker shade of the same colour.
/// </summary>
internal static class InterfaceArt
{
    /// <summary>
    /// Dark edge painted into the lock, the help arrow and the swipe hand, under a body drawn
    /// slightly smaller.
    /// </summary>
    private static readonly Vector4 Outline = Rgba.Hex("#2A2145");

    private static Box Full(ArtCanvas c) => new(0f, 0f, c.Width, c.Height);

    public static void Button(ArtCanvas c)
    {
        // The base fills the whole height and the face stops 14 pixels short, so the grey left
        // showing at the bottom reads as the button's thickness.
        const float Lip = 14f;
        // Taken from the face's height, not the canvas's, so the corners also fit the shorter
        // shape: at height 114 the face is 100 high and the radius 46.
        float r = (c.Height - Lip) / 2f - 4f;
        c.Fill(Shape.RoundRect(Full(c), r), Rgba.Hex("#B9B8C6"));
        var face = Shape.RoundRect(new Box(0f, 0f, c.Width, c.Height - Lip), r);
        c.Fill(face, Ink.Vertical(0f, Rgba.White, c.Height - Lip, Rgba.Hex("#EDEDF2")));
        // A faint band along the top edge keeps the face from looking flat once tinted.
        c.Fill(Shape.RoundRect(new Box(r * 0.5f, 8f, c.Width - r * 0.5f, 18f), 5f), Rgba.WithAlpha(Rgba.White, 0.6f));
    }

    public static void Panel(ArtCanvas c)
    {
        var outer = Shape.RoundRect(Full(c), 48f);
        c.Fill(outer, Rgba.Hex("#D9D6E6"));
        // Shrinking the same shape by 6 leaves an even 6 pixel rim of the darker fill, round the
        // corners too.
        c.Fill(outer.Grow(-6f), Ink.Vertical(6f, Rgba.White, c.Height - 6f, Rgba.Hex("#F4F3F9")));
    }

    /// <summary>
    /// A radius of half the height turns both ends into half circles, as long as the canvas is at
    /// least as wide as it is high.
    /// </summary>
    public static void Pill(ArtCanvas c) => c.Fill(Shape.RoundRect(Full(c), c.Height / 2f), Rgba.White);

    public static void BarBack(ArtCanvas c) => c.Fill(Shape.RoundRect(Full(c), c.Height / 2f), Rgba.White);

    public static void BarFill(ArtCanvas c)
    {
        var bar = Shape.RoundRect(Full(c), c.Height / 2f);
        c.Fill(bar, Ink.Vertical(0f, Rgba.White, c.Height, Rgba.Hex("#D2D2D2")));
        // The shine runs from 0.16 to 0.38 of the height, so a radius of 0.11 rounds its ends
        // fully. The inset of 0.4 heights keeps it inside the bar's round ends, and needs a bar
        // wider than 0.8 of its height.
        c.Fill(Shape.RoundRect(new Box(c.Height * 0.4f, c.Height * 0.16f, c.Width - c.Height * 0.4f, c.Height * 0.38f), c.Height * 0.11f),
            Rgba.WithAlpha(Rgba.White, 0.7f));
    }

    public static void Coin(ArtCanvas c)
    {
        var m = c.Centre;
        // The 6 pixels held back leave room below the coin for a shadow moved down by 3 and
        // blurred by 3.
        float r = c.Width / 2f - 6f;
        c.Shadow(Shape.Circle(m, r), new Vector2(0f, 3f), 3f, Rgba.Black(0.28f));
        c.Fill(Shape.Circle(m, r), Rgba.Hex("#C9820F"));
        c.Fill(Shape.Circle(m + new Vector2(0f, -2f), r - 5f), Rgba.Hex("#E9A21E"));
        c.Fill(Shape.Circle(m, r * 0.78f), Ink.Vertical(m.Y - r, Rgba.Hex("#FFE27A"), m.Y + r, Rgba.Hex("#F5B62A")));
        c.Fill(Shape.Circle(m, r * 0.78f).InnerRing(3f), Rgba.Hex("#D6901A"));
        var star = Shape.Star(m + new Vector2(0f, 2f), r * 0.46f, r * 0.2f).Grow(1.5f);
        // The pale copy sits 2 pixels lower and is painted first, so only a thin light edge shows
        // below the darker star, which then looks pressed into the metal.
        c.Fill(star.Move(new Vector2(0f, 2f)), Rgba.Hex("#FFF4C2"));
        c.Fill(star, Rgba.Hex("#D88E14"));
        c.Fill(Shape.Capsule(m + new Vector2(-r * 0.52f, -r * 0.2f), m + new Vector2(-r * 0.22f, -r * 0.55f), r * 0.08f), Rgba.WithAlpha(Rgba.White, 0.75f));
    }

    public static void CountBadge(ArtCanvas c)
    {
        var m = c.Centre;
        float r = c.Width / 2f - 7f;
        c.Shadow(Shape.Circle(m, r), new Vector2(0f, 4f), 4f, Rgba.Black(0.35f));
        c.Fill(Shape.Circle(m, r), Rgba.Hex("#F5F3FF"));
        c.Fill(Shape.Circle(m, r - 7f), Ink.Vertical(m.Y - r, Rgba.Hex("#433D6E"), m.Y + r, Rgba.Hex("#1F1B38")));
    }

    /// <summary>The settings gear: eight teeth round a ring, white for tinting.</summary>
    public static void Gear(ArtCanvas c)
    {
        var m = c.Centre;
        float r = c.Width * 0.3f;
        var gear = Shape.Circle(m, r);
        // A tooth is made at the top and turned about the centre in steps of 45 degrees. It spans
        // 0.82r to 1.42r, so it overlaps the disc without a gap, and with r at 0.3 of the width
        // its tip stays about 0.43 widths from the centre, inside the canvas.
        for (int i = 0; i < 8; i++)
            gear = gear.Union(Shape.RoundRect(m + new Vector2(0f, -r * 1.12f), new Vector2(r * 0.24f, r * 0.3f), r * 0.08f).Rotate(i * 45f, m));
        gear = gear.Subtract(Shape.Circle(m, r * 0.45f));
        c.Shadow(gear, new Vector2(0f, 3f), 3f, Rgba.Black(0.3f));
        c.Fill(gear, Ink.Vertical(m.Y - r, Rgba.White, m.Y + r, Rgba.Hex("#DCDCE6")));
    }

    /// <summary>A padlock, white for tinting: what is not yet unlocked.</summary>
    public static void Lock(ArtCanvas c)
    {
        float w = c.Width, h = c.Height;
        // The ring's band lies 0.16 to 0.24 widths from the middle, which puts its sides at 0.26
        // to 0.34 and 0.66 to 0.74, just where the two legs stand. The ring is cut at 0.45 of the
        // height and the legs run from 0.4 to 0.55, overlapping both it and the body that starts
        // at 0.48; move one of these and the others must follow.
        var shackle = Shape.Circle(new Vector2(w * 0.5f, h * 0.42f), w * 0.24f).InnerRing(w * 0.08f)
            .Intersect(Shape.RoundRect(new Box(0f, 0f, w, h * 0.45f), 0f))
            .Union(Shape.RoundRect(new Box(w * 0.26f, h * 0.4f, w * 0.34f, h * 0.55f), 0f))
            .Union(Shape.RoundRect(new Box(w * 0.66f, h * 0.4f, w * 0.74f, h * 0.55f), 0f));
        var body = Shape.RoundRect(new Box(w * 0.18f, h * 0.48f, w * 0.82f, h * 0.9f), w * 0.08f);
        var lockShape = shackle.Union(body).Subtract(Shape.Circle(new Vector2(w * 0.5f, h * 0.66f), w * 0.07f));
        c.Shadow(lockShape, new Vector2(0f, 3f), 3f, Rgba.Black(0.35f));
        // Growing the shape also narrows the keyhole, so the outline colour rims the hole as well
        // as the outside.
        c.Fill(lockShape.Grow(4f), Outline);
        c.Fill(lockShape, Ink.Vertical(h * 0.2f, Rgba.White, h * 0.9f, Rgba.Hex("#D8D8E4")));
    }

    public static void HelpArrow(ArtCanvas c)
    {
        float w = c.Width, h = c.Height;
        var stem = Shape.RoundRect(new Box(w * 0.35f, h * 0.1f, w * 0.65f, h * 0.55f), 6f);
        var head = Shape.Polygon(new(w * 0.14f, h * 0.5f), new(w * 0.86f, h * 0.5f), new(w * 0.5f, h * 0.86f)).Grow(-4f).Grow(4f);
        var arrow = stem.SmoothUnion(head, 3f);
        c.Shadow(arrow.Grow(6f), new Vector2(0f, 4f), 4f, Rgba.Black(0.3f));
        c.Fill(arrow.Grow(6f), Outline);
        c.Fill(arrow, Ink.Vertical(h * 0.1f, Rgba.Hex("#FFE680"), h * 0.86f, Rgba.Hex("#FFB21F")));
        c.Fill(Shape.Capsule(new(w * 0.43f, h * 0.17f), new(w * 0.43f, h * 0.48f), 3.5f), Rgba.WithAlpha(Rgba.White, 0.7f));
    }

    public static void SwipeHand(ArtCanvas c)
    {
        // Coordinates below are on a grid 192 units wide, scaled by the width alone. The grown
        // cuff reaches down to unit 190, so the canvas must be about as high as it is wide.
        float s = c.Width / 192f;
        // Serves for positions, half sizes and offsets alike, since it only scales and adds no
        // origin.
        Vector2 P(float x, float y) => new(x * s, y * s);
        var finger = Shape.Capsule(P(92, 42), P(92, 112), 15f * s);
        var palm = Shape.RoundRect(P(106, 138), P(36, 30), 18f * s);
        var knuckles = Shape.Capsule(P(112, 114), P(112, 122), 12f * s)
            .Union(Shape.Capsule(P(132, 118), P(132, 126), 11f * s))
            .Union(Shape.Capsule(P(129, 120), P(142, 136), 10f * s));
        var thumb = Shape.Capsule(P(80, 142), P(62, 118), 12f * s);
        var hand = finger.SmoothUnion(palm, 6f * s).SmoothUnion(knuckles, 4f * s).SmoothUnion(thumb, 6f * s);
        var cuff = Shape.RoundRect(P(106, 174), P(30, 10), 5f * s);
        c.Shadow(hand.Grow(6f * s), new Vector2(0f, 5f * s), 5f * s, Rgba.Black(0.3f));
        c.Fill(hand.Union(cuff).Grow(6f * s), Outline);
        // The cuff goes before the hand, because the palm reaches 4 units over its top edge and
        // has to cover it.
        c.Fill(cuff, Rgba.Hex("#5B6CFF"));
        c.Fill(hand, Ink.Vertical(30f * s, Rgba.White, 170f * s, Rgba.Hex("#E6E4F0")));
        // The two directions to drag in.
        foreach (float side in new[] { -1f, 1f })
        {
            // Mirrored about unit 96 by the sign of side: the tips fall at 10 and 182, leaving
            // room for the 5 unit outline.
            var tip = P(96 + side * 86, 64);
            var back = P(96 + side * 52, 64);
            var chevron = Shape.Polygon(tip, back + P(0, -22), back + P(0, 22)).Grow(-3f * s).Grow(3f * s);
            // The shaft's centre lies 14 units back towards the hand and its half length is 14, so
            // it ends exactly at the chevron's base: units 120 to 148 on the right.
            var shaft = Shape.RoundRect(back + P(-side * 14, 0), P(14, 8), 3f * s);
            var arrow = chevron.Union(shaft);
            c.Fill(arrow.Grow(5f * s), Outline);
            c.Fill(arrow, Rgba.Hex("#FFD23F"));
        }
    }

    public static void Logo(ArtCanvas c, GlyphFont font)
    {
        float w = c.Width, h = c.Height;
        // Card colours come from the palette that CardArt.DrawIn has set on this thread, or the
        // standard one outside such a call.
        CardArt.Fan(c, new Vector2(w / 2f, h * 0.62f), 1.12f, [CardInk.Blue, CardInk.Red, CardInk.Yellow], spreadDegrees: 24f);
        const string Name = "Deckdrift";
        float size = 190f;
        float fit = font.Measure(Name, size);
        // Measured width grows in step with size, so one correction is enough: a name 1000 wide on
        // a canvas of 870 goes from 190 to 152. The 70 pixels kept free also hold the 13 pixel
        // outline on each side.
        if (fit > w - 70f) size *= (w - 70f) / fit;
        font.DrawOutlined(c, Name, size, new Vector2(w / 2f, h * 0.75f),
            Ink.Vertical(h * 0.55f, Rgba.White, h * 0.9f, Rgba.Hex("#FFE9A8")), Rgba.Hex("#2A1F5C"), 13f,
            new Vector2(0f, 10f), 7f, Rgba.Black(0.4f));
    }

    public static void LoadingBackground(ArtCanvas c)
    {
        float w = c.Width, h = c.Height;
        var top = Rgba.Hex("#4C5BE0");
        var mid = Rgba.Hex("#8A5AE0");
        var bottom = Rgba.Hex("#F0789F");
        c.Fill(Shape.RoundRect(Full(c), 0f), Ink.Of(p =>
        {
            float t = p.Y / h;
            // Both halves give the middle colour at 0.55, so the gradient has no step there.
            return t < 0.55f ? Rgba.Mix(top, mid, t / 0.55f) : Rgba.Mix(mid, bottom, (t - 0.55f) / 0.45f);
        }));
        // A soft light behind where the logo sits.
        var glowCentre = new Vector2(w / 2f, h * 0.38f);
        float glowRadius = w * 0.75f;
        c.Fill(Shape.Circle(glowCentre, glowRadius), Ink.Of(p =>
        {
            float t = 1f - Math.Clamp(Vector2.Distance(p, glowCentre) / glowRadius, 0f, 1f);
            // This curve is flat at both ends, so the light fades out without a visible edge at
            // the circle's rim. Alpha is 0.2 at the centre and 0.1 halfway out.
            return Rgba.WithAlpha(Rgba.White, 0.2f * t * t * (3f - 2f * t));
        }));
        // Soft cards drifting about; fixed places so the picture is the same every start.
        (float X, float Y, float Deg, float Scale, float Alpha)[] cards =
        [
            (0.12f, 0.08f, -18f, 1.0f, 0.10f), (0.86f, 0.14f, 22f, 0.9f, 0.09f), (0.70f, 0.30f, -8f, 0.7f, 0.07f),
            (0.08f, 0.42f, 12f, 0.8f, 0.08f), (0.92f, 0.55f, -24f, 1.1f, 0.10f), (0.22f, 0.66f, 28f, 0.75f, 0.08f),
            (0.60f, 0.74f, -14f, 0.9f, 0.09f), (0.10f, 0.90f, -30f, 1.0f, 0.10f), (0.82f, 0.92f, 16f, 0.85f, 0.09f),
            (0.44f, 0.96f, 6f, 0.7f, 0.07f), (0.40f, 0.10f, 10f, 0.6f, 0.06f),
        ];
        // Places are fractions of the canvas but card sizes are pixels, so a larger canvas spreads
        // the cards without enlarging them.
        foreach (var (x, y, deg, scale, alpha) in cards)
        {
            var card = Shape.RoundRect(new Vector2(x * w, y * h), new Vector2(50f, 72f) * scale, 10f * scale, deg);
            // With no offset the white shadow acts as a faint glow around the card.
            c.Shadow(card, Vector2.Zero, 3f, Rgba.WithAlpha(Rgba.White, alpha));
            c.Fill(card.InnerRing(4f * scale), Rgba.WithAlpha(Rgba.White, alpha * 0.9f));
        }
    }

    /// <summary>Repeats along its height: every mark lies inside one tile.</summary>
    public static void Track(ArtCanvas c)
    {
        float w = c.Width, h = c.Height;
        c.Fill(Shape.RoundRect(Full(c), 0f), Rgba.Hex("#F5F4FA"));
        for (int i = 0; i < 4; i++)
        {
            // Lines sit at the start of each quarter, none at the bottom edge, since the next
            // tile's first line continues the spacing.
            float y = i * h / 4f;
            c.Fill(Shape.RoundRect(new Box(0f, y, w, y + 2f), 0f), Rgba.Hex("#E9E7F2"));
        }
        foreach (float x in new[] { 0f, w - 12f })
            c.Fill(Shape.RoundRect(new Box(x, 0f, x + 12f, h), 0f), Rgba.Hex("#D6D3E6"));
        foreach (float x in new[] { 20f, w - 24f })
            c.Fill(Shape.RoundRect(new Box(x, 0f, x + 4f, h), 0f), Rgba.Hex("#E2DFEE"));
        // Lane lines between three lanes; two dashes per tile.
        foreach (float u in new[] { 0.346f, 0.654f })
            for (int i = 0; i < 2; i++)
            {
                // Dashes cover 0.1 to 0.4 and 0.6 to 0.9 of the height, so the gap across the seam
                // between tiles is 0.2, the same as the one inside.
                float y0 = i * h / 2f + h * 0.1f;
                // The ends are drawn in by 4 pixels because the round caps add 3.5 beyond them.
                c.Fill(Shape.Capsule(new Vector2(u * w, y0 + 4f), new Vector2(u * w, y0 + h * 0.3f - 4f), 3.5f), Rgba.Hex("#D3D0E4"));
            }
    }
}
