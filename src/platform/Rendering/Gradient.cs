namespace Platform.Rendering;

public readonly record struct GradientColorKey(Color Color, float Time);
public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>Blend: linear between keys. Fixed: each key's value holds from the previous key's time up to its own.</summary>
public enum GradientMode { Blend, Fixed }

/// <summary>
/// A colour ramp over 0..1: colour keys give red, green and blue, alpha keys give alpha, each held
/// flat before its first and after its last key. No colour keys reads as white, no alpha keys as opaque.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colors = Array.Empty<GradientColorKey>();
    private GradientAlphaKey[] _alphas = Array.Empty<GradientAlphaKey>();

    public Gradient() { }

    public Gradient(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey> alphaKeys) => SetKeys(colorKeys, alphaKeys);

    public static Gradient Constant(Color color) => Between(color, color);

    public static Gradient Between(Color start, Color end) => new(
        new[] { new GradientColorKey(start, 0f), new GradientColorKey(end, 1f) },
        new[] { new GradientAlphaKey(start.A, 0f), new GradientAlphaKey(end.A, 1f) });

    public GradientMode Mode { get; set; }
    public IReadOnlyList<GradientColorKey> ColorKeys => _colors;
    public IReadOnlyList<GradientAlphaKey> AlphaKeys => _alphas;

    /// <summary>Keys are copied, their times clamped into 0..1 and sorted (stably: equal times make a jump in the order given).</summary>
    public void SetKeys(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey> alphaKeys)
    {
        ArgumentNullException.ThrowIfNull(colorKeys);
        ArgumentNullException.ThrowIfNull(alphaKeys);
        var colors = colorKeys.ToArray();
        var alphas = alphaKeys.ToArray();
        foreach (var k in colors)
            if (!float.IsFinite(k.Time)) throw new ArgumentException($"Gradient colour key at time {k.Time}: times must be finite.", nameof(colorKeys));
        foreach (var k in alphas)
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Alpha)) throw new ArgumentException($"Gradient alpha key {k.Alpha} at time {k.Time}: values must be finite.", nameof(alphaKeys));
        _colors = colors.Select(k => k with { Time = Math.Clamp(k.Time, 0f, 1f) }).OrderBy(k => k.Time).ToArray();
        _alphas = alphas.Select(k => k with { Time = Math.Clamp(k.Time, 0f, 1f) }).OrderBy(k => k.Time).ToArray();
    }

    public Color Evaluate(float t)
    {
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        Color rgb = Color.White;
        var c = _colors;
        if (c.Length > 0)
        {
            int i = 0;
            while (i < c.Length && c[i].Time < t) i++;
            // i: first key at or after t
            if (i == 0) rgb = c[0].Color;
            else if (i == c.Length) rgb = c[^1].Color;
            else rgb = Color.Lerp(c[i - 1].Color, c[i].Color, Weight(c[i - 1].Time, c[i].Time, t));
        }
        float alpha = 1f;
        var a = _alphas;
        if (a.Length > 0)
        {
            int i = 0;
            while (i < a.Length && a[i].Time < t) i++;
            if (i == 0) alpha = a[0].Alpha;
            else if (i == a.Length) alpha = a[^1].Alpha;
            else alpha = a[i - 1].Alpha + (a[i].Alpha - a[i - 1].Alpha) * Weight(a[i - 1].Time, a[i].Time, t);
        }
        return new Color(rgb.R, rgb.G, rgb.B, alpha);
    }

    private float Weight(float from, float to, float t)
    {
        float span = to - from;
        return Mode == GradientMode.Fixed || span <= 0f ? 1f : (t - from) / span;
    }
}
