/*
 * Checks that WindowBench.Percentiles takes unsorted Stopwatch ticks and returns nearest-rank
 * percentiles in milliseconds.
 */
using System.Diagnostics;

namespace Desktop.Tests;

public class WindowBenchTests
{
    /// <summary>
    /// For 10 samples the 95th percentile has rank 9.5, rounded up to 10, so it is 10 ms with no
    /// interpolation.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 95, 99)]
    [InlineData(1, 1, 1, 1)]
    [InlineData(10, 5, 10, 10)]
    [InlineData(1000, 500, 950, 990)]
    public void PercentilesAreNearestRankInMilliseconds(int samples, double p50, double p95, double p99)
    {
        // Samples of 1, 2, ... n milliseconds, shuffled.
        var ticks = Enumerable.Range(1, samples).Select(ms => ms * Stopwatch.Frequency / 1000).OrderBy(t => (t * 7919) % 104729).ToArray();

        var (a, b, c) = WindowBench.Percentiles(ticks);

        Assert.Equal(p50, a, 1e-9);
        Assert.Equal(p95, b, 1e-9);
        Assert.Equal(p99, c, 1e-9);
    }
}
