/*
 * Describes regions as functions from a point to a signed distance, each paired with a box that
 * encloses the region. The factories (circle, rectangle, capsule, polygon, star) make the basic
 * functions, and the other operations return a new Shape whose function calls those of its
 * sources. A Shape is not changed once made, so one can be reused in several combinations. Boxes
 * are worked out when a shape is built, while distances are computed anew for each point asked, so
 * a long chain of operations costs more per point.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Desktop.Art;

/// <summary>An axis-aligned box in pixels (x right, y down).</summary>
internal readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public static Box Around(Vector2 centre, float halfWidth, float halfHeight) =>
        new(centre.X - halfWidth, centre.Y - halfHeight, centre.X + halfWidth, centre.Y + halfHeight);

    public Box Grow(float by) => new(X0 - by, Y0 - by, X1 + by, Y1 + by);
    /// <summary>
    /// Also works from an inverted box of extreme values, which Rotate uses as its empty start.
    /// </summary>
    public Box Union(Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    /// <summary>
    /// Boxes that do not meet give an inverted result, not an error: x 0 to 10 with x 20 to 30
    /// gives X0 20 and X1 10.
    /// </summary>
    public Box Intersect(Box o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
    public Vector2 Centre => new((X0 + X1) / 2f, (Y0 + Y1) / 2f);
}

/// <summary>
/// A filled region given by its signed distance in pixels (negative inside). Distances give a one-pixel soft
/// edge for free and make outlines, rounding and unions one-liners. <see cref="Bounds"/> must hold the inside.
/// </summary>
internal sealed class Shape
{
    private readonly Func<Vector2, float> _distance;

    /// <summary>
    /// The box is taken as given, without a check that it holds the inside.
    /// </summary>
    public Shape(Func<Vector2, float> distance, Box bounds)
    {
        _distance = distance;
        Bounds = bounds;
    }

    public Box Bounds { get; }
    public float Distance(Vector2 p) => _distance(p);

    public static Shape Circle(Vector2 centre, float radius) =>
        new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => Vector2.Distance(p, centre) - radius, Box.Around(centre, radius, radius));

    public static Shape RoundRect(Box box, float radius) => RoundRect(box.Centre, new Vector2(box.X1 - box.X0, box.Y1 - box.Y0) / 2f, radius);

    public static Shape RoundRect(Vector2 centre, Vector2 half, float radius, float degrees = 0f)
    {
        // A radius above half the shorter side would make the core rectangle's half size negative;
        // at the limit the short sides become full half-circles.
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        Func<Vector2, float> d = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            // Abs folds the four quadrants into one, and q is then measured from the core
            // rectangle left after taking the radius off each side.
            var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            // The first term counts outside the core, the second inside it. With half (50, 20) and
            // radius 5, a point 60 right of the centre has q (15, -15) and gives 15 + 0 - 5 = 10;
            // the centre gives 0 - 15 - 5 = -20.
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        };
        var shape = new Shape(d, Box.Around(centre, half.X, half.Y));
        return degrees == 0f ? shape : shape.Rotate(degrees, centre);
    }

    /// <summary>A segment with round ends.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        // The floor avoids dividing 0 by 0 when both ends coincide; t is then 0 and the capsule is
        // a circle around a.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - radius;
        }, new Box(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)).Grow(radius));
    }

    /// <summary>Any simple polygon, convex or not.</summary>
    public static Shape Polygon(params Vector2[] points)
    {
        // The distance function keeps this array, so a copy stops later changes by the caller from
        // bending the shape while its box stays put. At least one point is needed, as Min throws
        // on an empty array.
        var v = (Vector2[])points.Clone();
        var box = new Box(v.Min(p => p.X), v.Min(p => p.Y), v.Max(p => p.X), v.Max(p => p.Y));
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            float sign = 1f;
            // j trails i and starts at the last point, so the closing edge is included.
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                // From the nearest point of the edge to p. Neighbouring points must differ: an
                // edge of zero length divides 0 by 0, and the NaN carries into the result.
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                // Counts the edges crossed by a line going right from p; each crossing flips the
                // sign, so an odd count means inside, whichever way the points run. Pairing >=
                // with < makes a corner shared by two edges count once.
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
            }
            return sign * MathF.Sqrt(d);
        }, box);
    }

    public static Shape Star(Vector2 centre, float outer, float inner, int points = 5, float degrees = 0f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            // The -90 puts the first tip straight up, as y points down. Tips and notches alternate
            // every 180 / points degrees, 36 for five points.
            float a = (degrees - 90f) * MathF.PI / 180f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(v);
    }

    /// <summary>Outward by a positive amount, inward by a negative one; corners become round.</summary>
    public Shape Grow(float by) => new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => _distance(p) - by, Bounds.Grow(MathF.Max(by, 0f)));

    /// <summary>
    /// The smaller distance wins. Where the two overlap it can understate the depth, but outside it
    /// stays exact if both sources are, so growing a union gives an even outline.
    /// </summary>
    public Shape Union(Shape other) => new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Min(_distance(p), other._distance(p)), Bounds.Union(other.Bounds));

    /// <summary>A union with the seam filled in over about <paramref name="blend"/> pixels.</summary>
    public Shape SmoothUnion(Shape other, float blend) => new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
    {
        float a = _distance(p), b = other._distance(p);
        // The weight of a: 1 once a is smaller by blend or more, 0 in the opposite case, which
        // leaves the plain minimum. As a divisor, blend must be above zero.
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / blend, 0f, 1f);
        // The last term deepens the seam, most where a equals b: with blend 8 and both distances 0
        // the result is -2, so the edge moves outward there.
        return b + (a - b) * h - blend * h * (1f - h);
    }, Bounds.Union(other.Bounds).Grow(blend));

    public Shape Intersect(Shape other) => new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Max(_distance(p), other._distance(p)), Bounds.Intersect(other.Bounds));
    /// <summary>
    /// Negating the other distance turns that shape inside out. Cutting adds no area, so the old
    /// box still holds.
    /// </summary>
    public Shape Subtract(Shape other) => new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Max(_distance(p), -other._distance(p)), Bounds);

    /// <summary>A band of the given width just inside the edge.</summary>
    public Shape InnerRing(float width) => new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => { float d = _distance(p); return MathF.Max(d, -d - width); }, Bounds);

    /// <summary>
    /// The point is shifted back instead of the shape forward; the box moves the normal way.
    /// </summary>
    public Shape Move(Vector2 by) => new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => _distance(p - by), new Box(Bounds.X0 + by.X, Bounds.Y0 + by.Y, Bounds.X1 + by.X, Bounds.Y1 + by.Y));

    /// <summary>
    /// Positive degrees turn clockwise on screen, because y points down. The new box encloses the
    /// turned old box, so repeated turns can loosen it.
    /// </summary>
    public Shape Rotate(float degrees, Vector2 pivot)
    {
        float a = degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        // Bounds: rotate the corners of the old box.
        Span<Vector2> corners = [new(Bounds.X0, Bounds.Y0), new(Bounds.X1, Bounds.Y0), new(Bounds.X0, Bounds.Y1), new(Bounds.X1, Bounds.Y1)];
        var box = new Box(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var k in corners)
        {
            var r = k - pivot;
            var q = pivot + new Vector2(r.X * c - r.Y * s, r.X * s + r.Y * c);
            box = box.Union(new Box(q.X, q.Y, q.X, q.Y));
        }
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            var r = p - pivot;
            // Turns the point the opposite way, hence the swapped signs of s compared with the
            // corners above.
            return _distance(pivot + new Vector2(r.X * c + r.Y * s, -r.X * s + r.Y * c));
        }, box);
    }

    /// <summary>Scaled about <paramref name="pivot"/>; distances scale with it.</summary>
    public Shape Scale(float factor, Vector2 pivot) => new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => _distance(pivot + (p - pivot) / factor) * factor,
        new Box(pivot.X + (Bounds.X0 - pivot.X) * factor, pivot.Y + (Bounds.Y0 - pivot.Y) * factor,
                pivot.X + (Bounds.X1 - pivot.X) * factor, pivot.Y + (Bounds.Y1 - pivot.Y) * factor));
}
