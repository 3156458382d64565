/*
 * Checks the easing functions that map progress from 0 to 1 onto a curve, and the parsing of their
 * names. Some tests state properties that hold for whole groups of curves and try them on evenly
 * spaced samples; others pin single values worked out from the formulas. The curves are pure
 * calls, so the tests share no state beyond a tolerance.
 */
using Platform.Tweens;

namespace Platform.Tests.Tweens;

public class EasingTests
{
    private const float Tol = 1e-4f;

    /// <summary>
    /// Read from the enum itself, so a newly added kind is put through these tests without a change
    /// here.
    /// </summary>
    public static TheoryData<Ease> AllKinds()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    // (in, out, in-out) of each family that has the three.
    public static TheoryData<Ease, Ease, Ease> Families() => new()
    {
        { Ease.InSine, Ease.OutSine, Ease.InOutSine },
        { Ease.InQuad, Ease.OutQuad, Ease.InOutQuad },
        { Ease.InCubic, Ease.OutCubic, Ease.InOutCubic },
        { Ease.InQuart, Ease.OutQuart, Ease.InOutQuart },
        { Ease.InQuint, Ease.OutQuint, Ease.InOutQuint },
        { Ease.InExpo, Ease.OutExpo, Ease.InOutExpo },
        { Ease.InCirc, Ease.OutCirc, Ease.InOutCirc },
        { Ease.InElastic, Ease.OutElastic, Ease.InOutElastic },
        { Ease.InBack, Ease.OutBack, Ease.InOutBack },
        { Ease.InBounce, Ease.OutBounce, Ease.InOutBounce },
        { Ease.InFlash, Ease.OutFlash, Ease.InOutFlash },
    };

    /// <summary>
    /// Yields n + 1 values, with both 0 and 1 among them.
    /// </summary>
    private static IEnumerable<float> Samples(int n = 200)
    {
        for (int i = 0; i <= n; i++) yield return i / (float)n;
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_curve_starts_at_0_ends_at_1_and_clamps_its_input(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), Tol);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), Tol);
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f), Tol);
        Assert.Equal(1f, Easing.Evaluate(ease, 7f), Tol);
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Only_elastic_and_back_curves_leave_the_unit_range(Ease ease)
    {
        // The margin of 0.001 keeps rounding at the ends from counting as overshoot.
        bool overshoots = Samples(1000).Any(t => Easing.Evaluate(ease, t) is < -1e-3f or > 1f + 1e-3f);
        bool expected = ease.ToString().EndsWith("Elastic") || ease.ToString().EndsWith("Back");
        // Works in both directions: elastic and back curves must leave the range, and the others
        // must stay inside it.
        Assert.Equal(expected, overshoots);
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void Out_mirrors_in_and_in_out_is_point_symmetric(Ease @in, Ease @out, Ease inOut)
    {
        foreach (float t in Samples())
        {
            // The out curve is the in curve turned by half a circle. With the quadratic pair at t
            // = 0.25, in(0.75) is 0.5625, and 1 - 0.5625 = 0.4375 equals out(0.25) = 1 - 0.75 *
            // 0.75.
            Assert.Equal(1f - Easing.Evaluate(@in, 1f - t), Easing.Evaluate(@out, t), Tol);
            Assert.Equal(1f - Easing.Evaluate(inOut, 1f - t), Easing.Evaluate(inOut, t), Tol);
        }
        Assert.Equal(0.5f, Easing.Evaluate(inOut, 0.5f), Tol);
    }

    /// <summary>
    /// Values follow from the usual formulas, for example OutQuart at 0.5 is 1 - 0.5^4 = 0.9375.
    /// OutBounce first reaches 1 at t = 1 / 2.75, and at 0.5 it is in the dip after that.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutElastic, 0.15f, 1.3535534f)] // first crest, half a period in: 1 + 2^-1.5
    public void Known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), Tol);

    [Fact]
    public void Back_overshoot_is_the_standard_ten_percent()
    {
        // The curve dips below 0 early on, so its lowest sample is the overshoot.
        float min = Samples(2000).Min(t => Easing.Evaluate(Ease.InBack, t));
        Assert.Equal(-0.1f, min, 1e-3f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void Flash_blinks_the_configured_number_of_times(int flashes)
    {
        int lit = 0;
        bool on = false;
        foreach (float t in Samples(4000))
        {
            float v = Easing.Evaluate(Ease.Flash, t, flashes);
            // Two thresholds far apart count each blink once: after one is counted, the value has
            // to fall below 0.01 before another can be.
            if (!on && v > 0.99f) { lit++; on = true; }
            else if (on && v < 0.01f) on = false;
        }
        Assert.Equal(flashes, lit);
        // The curve ends lit, so the last blink counted is the one still on at t = 1.
        Assert.Equal(1f, Easing.Evaluate(Ease.Flash, 1f, flashes), Tol);
    }

    [Theory]
    [InlineData("OutQuad", Ease.OutQuad)]
    [InlineData("outquad", Ease.OutQuad)]
    [InlineData("INOUTBOUNCE", Ease.InOutBounce)]
    [InlineData("linear", Ease.Linear)]
    [InlineData("InOutFlash", Ease.InOutFlash)]
    public void TryParse_accepts_member_names_in_any_case(string name, Ease expected)
    {
        Assert.True(Easing.TryParse(name, out var ease));
        Assert.Equal(expected, ease);
    }

    /// <summary>
    /// Enum.TryParse would accept several of these: numbers such as 3, names with surrounding
    /// spaces and comma-separated lists. Easing.TryParse must be stricter, and must return false
    /// for null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Bouncy")]
    [InlineData("3")]
    [InlineData(" OutQuad")]
    [InlineData("OutQuad, InQuad")]
    [InlineData(null)]
    public void TryParse_rejects_anything_else(string? name) => Assert.False(Easing.TryParse(name, out _));
}
