using System.Numerics;

namespace Desktop;

/// <summary>
/// How much of the frame's bottom a flat solid quad (the ground) hides: the sky, drawn after the solid surfaces
/// and only where none is, then needs shading (or even depth testing) only above it.
/// </summary>
internal static class SkyCover
{
    /// <summary>
    /// The first row, in frame pixels from the top, from which the quad covers the centre of every pixel of every
    /// row down to the bottom, or <paramref name="height"/> when it covers no such band. The corners are in the
    /// space <paramref name="viewProjection"/> takes (row vectors, as System.Numerics multiplies) and go round the
    /// quad; the quad must be flat and convex, as every quad raylib draws is.
    /// </summary>
    public static float CoveredFrom(ReadOnlySpan<Vector3> corners, Matrix4x4 viewProjection, int width, int height)
    {
        // Clipped in clip space, so that corners behind the eye still bound what shows.
        Span<Vector4> a = stackalloc Vector4[16];
        Span<Vector4> b = stackalloc Vector4[16];
        int n = corners.Length;
        if (n < 3 || n > 4) throw new ArgumentException("a quad has three or four corners", nameof(corners));
        for (int i = 0; i < n; i++) a[i] = Vector4.Transform(new Vector4(corners[i], 1f), viewProjection);
        for (int plane = 0; plane < 6 && n > 0; plane++)
        {
            n = ClipAgainst(a[..n], b, plane);
            b[..n].CopyTo(a);
        }
        if (n < 3) return height;

        Span<Vector2> screen = stackalloc Vector2[16];
        for (int i = 0; i < n; i++)
        {
            var p = a[i];
            screen[i] = new Vector2((p.X / p.W * 0.5f + 0.5f) * width, (0.5f - p.Y / p.W * 0.5f) * height);
        }
        // A convex polygon holds a rectangle when it holds its corners: the band's top corners on the first and
        // last columns' centres, its bottom ones on the last row's.
        var (top0, bottom0) = Crossing(screen[..n], 0.5f);
        var (top1, bottom1) = Crossing(screen[..n], width - 0.5f);
        float last = height - 0.5f;
        if (!(bottom0 >= last && bottom1 >= last)) return height;
        float from = MathF.Max(top0, top1);
        return from <= last ? MathF.Max(from, 0f) : height;
    }

    /// <summary>Where the vertical line at <paramref name="x"/> enters and leaves the polygon (NaN if it misses).</summary>
    private static (float Top, float Bottom) Crossing(ReadOnlySpan<Vector2> polygon, float x)
    {
        float top = float.PositiveInfinity, bottom = float.NegativeInfinity;
        for (int i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Length];
            if ((p.X - x) * (q.X - x) > 0f) continue;
            if (p.X == q.X)
            {
                if (p.X != x) continue;
                top = MathF.Min(top, MathF.Min(p.Y, q.Y));
                bottom = MathF.Max(bottom, MathF.Max(p.Y, q.Y));
                continue;
            }
            float y = p.Y + (q.Y - p.Y) * ((x - p.X) / (q.X - p.X));
            top = MathF.Min(top, y);
            bottom = MathF.Max(bottom, y);
        }
        return top <= bottom ? (top, bottom) : (float.NaN, float.NaN);
    }

    // Sutherland–Hodgman against one face of the clip volume of System.Numerics' projections: -w <= x, y <= w, 0 <= z <= w.
    private static int ClipAgainst(ReadOnlySpan<Vector4> polygon, Span<Vector4> result, int plane)
    {
        int count = 0;
        for (int i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Length];
            float dp = Distance(p, plane), dq = Distance(q, plane);
            if (dp >= 0f) result[count++] = p;
            if ((dp >= 0f) != (dq >= 0f)) result[count++] = Vector4.Lerp(p, q, dp / (dp - dq));
        }
        return count;
    }

    private static float Distance(Vector4 v, int plane) => plane switch
    {
        0 => v.W + v.X,
        1 => v.W - v.X,
        2 => v.W + v.Y,
        3 => v.W - v.Y,
        4 => v.Z,
        _ => v.W - v.Z,
    };
}
