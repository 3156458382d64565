using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Desktop.Art;

/// <summary>Straight (not premultiplied) RGBA colours, 0..1, with the few mixes the art needs.</summary>
internal static class Rgba
{
    public static Vector4 Hex(string hex, float alpha = 1f)
    {
        var s = hex.TrimStart('#');
        int v = int.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Vector4(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, alpha);
    }

    public static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    public static Vector4 Black(float alpha) => new(0f, 0f, 0f, alpha);

    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
    public static Vector4 Lighten(Vector4 c, float t) => Mix(c, new Vector4(1f, 1f, 1f, c.W), t);
    public static Vector4 Darken(Vector4 c, float t) => Mix(c, new Vector4(0f, 0f, 0f, c.W), t);
    public static Vector4 WithAlpha(Vector4 c, float a) => new(c.X, c.Y, c.Z, a);
}

/// <summary>What a fill puts down: one colour, or a colour per pixel (gradients, patterns).</summary>
internal readonly struct Ink
{
    public readonly Vector4 Color;
    public readonly Func<Vector2, Vector4>? At;

    private Ink(Vector4 color, Func<Vector2, Vector4>? at) { Color = color; At = at; }

    public static implicit operator Ink(Vector4 color) => new(color, null);
    public static Ink Of(Func<Vector2, Vector4> at) => new(default, at);

    public static Ink Vertical(float y0, Vector4 top, float y1, Vector4 bottom) =>
        Of(p => Rgba.Mix(top, bottom, Math.Clamp((p.Y - y0) / (y1 - y0), 0f, 1f)));

    public Vector4 Sample(Vector2 p) => At is null ? Color : At(p);
}

/// <summary>Coverage values (0..1) placed at an integer offset on a canvas; text and blurred shadows travel as masks.</summary>
internal sealed class Mask
{
    public Mask(int width, int height, int x = 0, int y = 0)
    {
        Width = width;
        Height = height;
        X = x;
        Y = y;
        Values = new float[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public int X { get; set; }
    public int Y { get; set; }
    public float[] Values { get; }

    public float this[int x, int y]
    {
        get => Values[y * Width + x];
        set => Values[y * Width + x] = value;
    }

    /// <summary>The shape's coverage over its bounds plus <paramref name="pad"/> pixels of room (for blur or outline).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Mask Of(Shape shape, int pad = 0)
    {
        var b = shape.Bounds;
        int x0 = (int)MathF.Floor(b.X0) - 1 - pad, y0 = (int)MathF.Floor(b.Y0) - 1 - pad;
        int x1 = (int)MathF.Ceiling(b.X1) + 1 + pad, y1 = (int)MathF.Ceiling(b.Y1) + 1 + pad;
        var m = new Mask(x1 - x0, y1 - y0, x0, y0);
        for (int y = 0; y < m.Height; y++)
            for (int x = 0; x < m.Width; x++)
                m.Values[y * m.Width + x] = Coverage(shape.Distance(new Vector2(x0 + x + 0.5f, y0 + y + 0.5f)));
        return m;
    }

    internal static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    public Mask Copy()
    {
        var m = new Mask(Width, Height, X, Y);
        Values.CopyTo(m.Values, 0);
        return m;
    }

    /// <summary>A copy with <paramref name="pad"/> empty pixels around, same placement on the canvas.</summary>
    public Mask Padded(int pad)
    {
        var m = new Mask(Width + 2 * pad, Height + 2 * pad, X - pad, Y - pad);
        for (int y = 0; y < Height; y++) Array.Copy(Values, y * Width, m.Values, (y + pad) * m.Width + pad, Width);
        return m;
    }

    /// <summary>Adds the shape's coverage (canvas pixels) to the mask; where both cover, the larger wins.</summary>
    public void Add(Shape shape)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float c = Coverage(shape.Distance(new Vector2(X + x + 0.5f, Y + y + 0.5f)));
                if (c > Values[y * Width + x]) Values[y * Width + x] = c;
            }
    }

    /// <summary>Turned half a turn in place (the upside-down corner index of a card).</summary>
    public Mask Rotated180()
    {
        var m = new Mask(Width, Height, X, Y);
        for (int i = 0; i < Values.Length; i++) m.Values[Values.Length - 1 - i] = Values[i];
        return m;
    }

    /// <summary>The smallest box holding every pixel above <paramref name="threshold"/>, in canvas pixels; null if empty.</summary>
    public Box? InkBounds(float threshold = 0.02f)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (Values[y * Width + x] > threshold)
                {
                    if (x < minX) minX = x;
                    if (x > maxX) maxX = x;
                    if (y < minY) minY = y;
                    if (y > maxY) maxY = y;
                }
        return maxX < 0 ? null : new Box(X + minX, Y + minY, X + maxX + 1, Y + maxY + 1);
    }

    /// <summary>Moves the mask so that its ink is centred on <paramref name="centre"/>.</summary>
    public Mask CentreInkOn(Vector2 centre)
    {
        if (InkBounds() is not Box b) return this;
        var c = b.Centre;
        X += (int)MathF.Round(centre.X - c.X);
        Y += (int)MathF.Round(centre.Y - c.Y);
        return this;
    }

    /// <summary>Three box passes, close to a Gaussian of the given radius. Pad first: nothing spreads past the edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mask Blurred(float radius)
    {
        var m = Copy();
        int r = Math.Max(1, (int)MathF.Round(radius / 3f * 1.7f));
        var tmp = new float[Math.Max(Width, Height)];
        for (int pass = 0; pass < 3; pass++)
        {
            for (int y = 0; y < Height; y++) BoxLine(m.Values, y * Width, 1, Width, r, tmp);
            for (int x = 0; x < Width; x++) BoxLine(m.Values, x, Width, Height, r, tmp);
        }
        return m;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxLine(float[] v, int start, int stride, int n, int r, float[] tmp)
    {
        float sum = 0f, inv = 1f / (2 * r + 1);
        for (int i = 0; i <= r && i < n; i++) sum += v[start + i * stride];
        for (int i = 0; i < n; i++)
        {
            // Running sums leave tiny remainders; subnormal floats would make every later pass crawl.
            if (sum < 1e-6f) sum = 0f;
            tmp[i] = sum * inv;
            int add = i + r + 1, sub = i - r;
            if (add < n) sum += v[start + add * stride];
            if (sub >= 0) sum -= v[start + sub * stride];
        }
        for (int i = 0; i < n; i++) v[start + i * stride] = tmp[i];
    }

    /// <summary>
    /// Grown outward by <paramref name="radius"/> pixels with round corners (a text outline). Uses an exact
    /// distance transform of the inked pixels, so wide outlines stay cheap. Pad first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mask Dilated(float radius)
    {
        int w = Width, h = Height;
        const double Far = 1e20;
        var f = new double[w * h];
        for (int i = 0; i < f.Length; i++) f[i] = Values[i] >= 0.5f ? 0 : Far;
        int n = Math.Max(w, h);
        var line = new double[n];
        var d = new double[n];
        var v = new int[n];
        var z = new double[n + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) line[y] = f[y * w + x];
            DistanceLine(line, h, d, v, z);
            for (int y = 0; y < h; y++) f[y * w + x] = d[y];
        }
        for (int y = 0; y < h; y++)
        {
            Array.Copy(f, y * w, line, 0, w);
            DistanceLine(line, w, d, v, z);
            Array.Copy(d, 0, f, y * w, w);
        }
        var m = new Mask(w, h, X, Y);
        for (int i = 0; i < f.Length; i++)
        {
            // The edge sits about half a pixel before the nearest inked pixel centre.
            float grown = Math.Clamp(radius + 1f - (float)Math.Sqrt(f[i]), 0f, 1f);
            m.Values[i] = MathF.Max(grown, Values[i]);
        }
        return m;
    }

    // One-dimensional squared distance transform (lower envelope of parabolas).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DistanceLine(double[] f, int n, double[] d, int[] v, double[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            double s = ((f[q] + (double)q * q) - (f[v[k]] + (double)v[k] * v[k])) / (2.0 * q - 2.0 * v[k]);
            while (s <= z[k])
            {
                k--;
                s = ((f[q] + (double)q * q) - (f[v[k]] + (double)v[k] * v[k])) / (2.0 * q - 2.0 * v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            d[q] = (double)(q - v[k]) * (q - v[k]) + f[v[k]];
        }
    }
}

/// <summary>
/// A picture being drawn, four bytes a pixel: straight (not premultiplied) colour, so that a nearly clear edge
/// keeps its true colour for filtering, blended with the "over" rule in floats. Shapes get a one-pixel soft
/// edge from their distance functions. Nothing here needs a window.
/// </summary>
internal sealed class ArtCanvas
{
    private const float ToUnit = 1f / 255f;
    private readonly byte[] _px;

    public ArtCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"canvas size {width}x{height}");
        Width = width;
        Height = height;
        _px = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public Vector2 Centre => new(Width / 2f, Height / 2f);

    /// <summary>The straight colour at a pixel (tests and checks).</summary>
    public Vector4 this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            if (_px[i + 3] == 0) return Vector4.Zero;
            return new Vector4(_px[i] * ToUnit, _px[i + 1] * ToUnit, _px[i + 2] * ToUnit, _px[i + 3] * ToUnit);
        }
    }

    /// <summary>Starts from a copy of another canvas of the same size (a card frame drawn once for every card).</summary>
    public void CopyFrom(ArtCanvas other)
    {
        if (other.Width != Width || other.Height != Height)
            throw new ArgumentException($"canvas {other.Width}x{other.Height} copied onto one of {Width}x{Height}", nameof(other));
        other._px.CopyTo(_px, 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Ink ink, float opacity = 1f)
    {
        var b = shape.Bounds;
        int x0 = Math.Max(0, (int)MathF.Floor(b.X0) - 1), y0 = Math.Max(0, (int)MathF.Floor(b.Y0) - 1);
        int x1 = Math.Min(Width, (int)MathF.Ceiling(b.X1) + 1), y1 = Math.Min(Height, (int)MathF.Ceiling(b.Y1) + 1);
        for (int y = y0; y < y1; y++)
        {
            int x = x0;
            while (x < x1)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = shape.Distance(p);
                // A distance bound says how many pixels along the row lie wholly outside or wholly inside.
                int run = (int)MathF.Floor(MathF.Abs(d) - 0.5f);
                if (d > 0.5f)
                {
                    x += Math.Max(1, run);
                    continue;
                }
                if (d < -0.5f && run > 1)
                {
                    int end = Math.Min(x1, x + run);
                    if (ink.At is null) for (; x < end; x++) Blend(x, y, ink.Color, opacity);
                    else for (; x < end; x++) Blend(x, y, ink.At(new Vector2(x + 0.5f, y + 0.5f)), opacity);
                    continue;
                }
                Blend(x, y, ink.Sample(p), Mask.Coverage(d) * opacity);
                x++;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Mask mask, Ink ink, float opacity = 1f)
    {
        int x0 = Math.Max(0, mask.X), y0 = Math.Max(0, mask.Y);
        int x1 = Math.Min(Width, mask.X + mask.Width), y1 = Math.Min(Height, mask.Y + mask.Height);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float cover = mask[x - mask.X, y - mask.Y] * opacity;
                if (cover > 0f) Blend(x, y, ink.Sample(new Vector2(x + 0.5f, y + 0.5f)), cover);
            }
    }

    /// <summary>A soft shadow of the shape, moved by <paramref name="offset"/>.</summary>
    public void Shadow(Shape shape, Vector2 offset, float blur, Vector4 color)
    {
        int pad = (int)MathF.Ceiling(blur * 1.5f) + 2;
        var m = Mask.Of(shape.Move(offset), pad).Blurred(blur);
        Fill(m, color);
    }

    public void Shadow(Mask mask, Vector2 offset, float blur, Vector4 color)
    {
        int pad = (int)MathF.Ceiling(blur * 1.5f) + 2;
        var m = mask.Padded(pad).Blurred(blur);
        m.X += (int)MathF.Round(offset.X);
        m.Y += (int)MathF.Round(offset.Y);
        Fill(m, color);
    }

    /// <summary>Keeps only what lies inside the shape (clips a pattern to a card's body, say).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ClipTo(Shape shape)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cover = Mask.Coverage(shape.Distance(new Vector2(x + 0.5f, y + 0.5f)));
                if (cover >= 1f) continue;
                int i = (y * Width + x) * 4 + 3;
                _px[i] = ToByte(_px[i] * ToUnit * cover);
            }
    }

    /// <summary>Draws another canvas on top of this one at the given offset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(ArtCanvas layer, int dx = 0, int dy = 0, float opacity = 1f)
    {
        for (int y = 0; y < layer.Height; y++)
        {
            int ty = y + dy;
            if (ty < 0 || ty >= Height) continue;
            for (int x = 0; x < layer.Width; x++)
            {
                int tx = x + dx;
                if (tx < 0 || tx >= Width) continue;
                int s = (y * layer.Width + x) * 4;
                if (layer._px[s + 3] == 0) continue;
                var c = new Vector4(layer._px[s] * ToUnit, layer._px[s + 1] * ToUnit, layer._px[s + 2] * ToUnit, layer._px[s + 3] * ToUnit);
                Blend(tx, ty, c, opacity);
            }
        }
    }

    /// <summary>"Over" in straight colour: the new alpha, and the colour weighted by what each side contributes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Blend(int x, int y, Vector4 c, float cover)
    {
        float a = c.W * cover;
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        var px = _px;
        if (a >= 0.999f || px[i + 3] == 0)
        {
            px[i] = ToByte(c.X); px[i + 1] = ToByte(c.Y); px[i + 2] = ToByte(c.Z); px[i + 3] = ToByte(a);
            return;
        }
        float below = px[i + 3] * ToUnit * (1f - a);
        float outA = a + below;
        float k = 1f / outA;
        px[i] = ToByte((c.X * a + px[i] * ToUnit * below) * k);
        px[i + 1] = ToByte((c.Y * a + px[i + 1] * ToUnit * below) * k);
        px[i + 2] = ToByte((c.Z * a + px[i + 2] * ToUnit * below) * k);
        px[i + 3] = ToByte(outA);
    }

    /// <summary>
    /// Straight-alpha RGBA bytes. Fully clear pixels take the colour of their inked neighbours, so bilinear
    /// filtering and mipmaps do not pull a dark fringe into the edges.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] ToRgba8()
    {
        var bytes = (byte[])_px.Clone();
        BleedColour(bytes, passes: 4);
        return bytes;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BleedColour(byte[] px, int passes)
    {
        int n = Width * Height;
        var known = new bool[n];
        for (int i = 0; i < n; i++) known[i] = px[i * 4 + 3] != 0;
        var next = new List<(int Index, byte R, byte G, byte B)>();
        for (int pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    int i = y * Width + x;
                    if (known[i]) continue;
                    int r = 0, g = 0, b = 0, count = 0;
                    for (int oy = -1; oy <= 1; oy++)
                        for (int ox = -1; ox <= 1; ox++)
                        {
                            int nx = x + ox, ny = y + oy;
                            if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                            int j = ny * Width + nx;
                            if (!known[j]) continue;
                            r += px[j * 4]; g += px[j * 4 + 1]; b += px[j * 4 + 2];
                            count++;
                        }
                    if (count > 0) next.Add((i, (byte)((r + count / 2) / count), (byte)((g + count / 2) / count), (byte)((b + count / 2) / count)));
                }
            if (next.Count == 0) return;
            foreach (var (i, r, g, b) in next)
            {
                px[i * 4] = r; px[i * 4 + 1] = g; px[i * 4 + 2] = b;
                known[i] = true;
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
