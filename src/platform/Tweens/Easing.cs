namespace Platform.Tweens;

/// <summary>One easing curve. Authored content names these by their member name.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    Flash, InFlash, OutFlash, InOutFlash,
}

/// <summary>
/// The easing curves: progress t in [0, 1] (clamped) to eased progress, 0 at t = 0 and 1 at t = 1.
/// Penner's shapes; only the elastic and back curves leave [0, 1].
/// Tweens that name no easing use <see cref="Default"/>, <see cref="Ease.OutQuad"/>.
/// The flash curves blink between their envelopes <c>flashes</c> times, the last blink lit:
/// <see cref="Ease.Flash"/> between 0 and 1, <see cref="Ease.InFlash"/> between 0 and t (blinks grow),
/// <see cref="Ease.OutFlash"/> between t and 1 (blinks fade), <see cref="Ease.InOutFlash"/> the two halves joined.
/// </summary>
internal static class Easing
{
    public const Ease Default = Ease.OutQuad;
    public const int DefaultFlashes = 3;
    public const float BackOvershoot = 1.70158f;
    public const float ElasticPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;
    // The in-out variants stretch the overshoot and the period over two halves, as Penner's do.
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    private const float ElasticPeriodInOut = ElasticPeriod * 1.5f;

    private static readonly string[] Names = Enum.GetNames<Ease>();
    private static readonly Ease[] Values = Enum.GetValues<Ease>();

    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, DefaultFlashes);

    public static float Evaluate(Ease ease, float t, int flashes)
    {
        t = t >= 0f ? MathF.Min(t, 1f) : 0f; // NaN reads as 0
        switch (ease)
        {
            case Ease.Linear: return t;

            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return (1f - MathF.Cos(MathF.PI * t)) / 2f;

            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(2f - 2f * t, 2) / 2f;

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(2f - 2f * t, 3) / 2f;

            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(2f - 2f * t, 4) / 2f;

            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(2f - 2f * t, 5) / 2f;

            // The exponential curves never reach their ends by themselves; pin them.
            case Ease.InExpo: return t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : t <= 0f ? 0f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, 10f - 20f * t)) / 2f;

            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(2f - 2f * t, 2)) + 1f) / 2f;

            case Ease.InElastic: return ElasticIn(t, ElasticPeriod);
            case Ease.OutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t - ElasticPeriod / 4f) * (2f * MathF.PI / ElasticPeriod)) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f ? ElasticIn(2f * t, ElasticPeriodInOut) / 2f : 1f - ElasticIn(2f - 2f * t, ElasticPeriodInOut) / 2f;

            case Ease.InBack: return BackIn(t, BackOvershoot);
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutBack:
                return t < 0.5f ? BackIn(2f * t, BackOvershootInOut) / 2f : 1f - BackIn(2f - 2f * t, BackOvershootInOut) / 2f;

            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;

            case Ease.Flash: return Blink(t, flashes);
            case Ease.InFlash: return t * Blink(t, flashes);
            case Ease.OutFlash: return 1f - (1f - t) * (1f - Blink(t, flashes));
            case Ease.InOutFlash:
                return t < 0.5f
                    ? t * Blink(2f * t, flashes)
                    : 1f - (1f - t) * (1f - Blink(2f * t - 1f, flashes));

            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing kind.");
        }
    }

    /// <summary>Reads an easing kind by its member name, ignoring case. Numbers and lists are not names.</summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        if (name != null)
        {
            for (int i = 0; i < Names.Length; i++)
            {
                if (string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase)) { ease = Values[i]; return true; }
            }
        }
        ease = Default;
        return false;
    }

    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    private static float ElasticIn(float t, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return -MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1f - period / 4f) * (2f * MathF.PI / period));
    }

    private static float BackIn(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>0 to 1 and back, ending lit after <paramref name="flashes"/> peaks; symmetric about (0.5, 0.5).</summary>
    private static float Blink(float t, int flashes)
    {
        int n = Math.Max(1, flashes);
        return (1f - MathF.Cos((2 * n - 1) * MathF.PI * t)) / 2f;
    }
}
