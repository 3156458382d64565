namespace Bench;

/// <summary>
/// Figures the benchmarks print: medians over several batches, so one slow batch (another program on the machine,
/// a collection) does not decide the figure, and allocation as a fraction of a byte per frame.
/// </summary>
public static class Stats
{
    public const int DefaultBatches = 7;

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.ToArray();
        if (sorted.Length == 0) return double.NaN;
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }

    /// <summary>The value below which <paramref name="fraction"/> of the samples lie (nearest rank); sorts the span.</summary>
    public static long Percentile(Span<long> samples, double fraction)
    {
        if (samples.Length == 0) return 0;
        samples.Sort();
        int rank = (int)Math.Ceiling(fraction * samples.Length) - 1;
        return samples[Math.Clamp(rank, 0, samples.Length - 1)];
    }

    /// <summary>Median of <paramref name="batches"/> runs of <paramref name="iterations"/> calls, in microseconds per call.</summary>
    public static double MedianMicrosecondsPer(int batches, int iterations, Action action) =>
        Median(Enumerable.Range(0, batches).Select(_ => Measure.MicrosecondsPer(iterations, action)));

    /// <summary>Bytes per call over <paramref name="iterations"/> calls, as a fraction (a byte every hundred calls is 0.01, not 0).</summary>
    public static double BytesPer(int iterations, Action action) =>
        (double)Measure.AllocatedBytes(() => { for (int i = 0; i < iterations; i++) action(); }) / iterations;

    /// <summary>Slope of the least-squares line through (log n, log cost): 1 is linear, 0 flat, 2 quadratic.</summary>
    public static double LogLogSlope(IReadOnlyList<(double N, double Cost)> points)
    {
        int k = points.Count;
        if (k < 2) return double.NaN;
        double sx = 0, sy = 0, sxx = 0, sxy = 0;
        foreach (var (n, cost) in points)
        {
            double x = Math.Log(n), y = Math.Log(cost);
            sx += x; sy += y; sxx += x * x; sxy += x * y;
        }
        double d = k * sxx - sx * sx;
        return d == 0 ? double.NaN : (k * sxy - sx * sy) / d;
    }

    /// <summary>Bytes as a fraction with enough digits that a small, rare allocation still shows.</summary>
    public static string Bytes(double bytes) => bytes.ToString(bytes >= 100 ? "F1" : "F3", System.Globalization.CultureInfo.InvariantCulture);
}
