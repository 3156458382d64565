namespace Game.Scripts.Editing;

/// <summary>
/// Where a placed or moved card or row comes to rest: across the track on the lane grid (every shipped lane, ±0.2,
/// ±0.4, ±0.45, 0.3, lies on it), along the track on the row spacing. Values are rounded in decimal, so a snapped 0.45
/// is the float a file's "0.45" reads as, and a save writes "0.45", not "0.45000002".
/// </summary>
public sealed record Snapping
{
    public const decimal DefaultLaneStep = 0.05m, DefaultRowStep = 0.5m, FineLaneStep = 0.01m, FineRowStep = 0.1m;

    /// <summary>The lane grid across the track, in units.</summary>
    public decimal LaneStep { get; init; } = DefaultLaneStep;

    /// <summary>The row spacing along the track, in units.</summary>
    public decimal RowStep { get; init; } = DefaultRowStep;

    /// <summary>Snapping to the fine grid instead (a modifier key held).</summary>
    public Snapping Fine => this with { LaneStep = FineLaneStep, RowStep = FineRowStep };

    /// <summary>The nearest lane to <paramref name="x"/> that lies on a track <paramref name="halfWidth"/> either side of its middle.</summary>
    public float X(float x, float halfWidth)
    {
        decimal limit = Math.Floor((decimal)halfWidth / LaneStep) * LaneStep;
        decimal snapped = Math.Clamp(Round(x, LaneStep), -limit, limit);
        return (float)snapped;
    }

    /// <summary>The nearest place on the row spacing to <paramref name="z"/>, kept within <paramref name="min"/> and <paramref name="max"/>.</summary>
    public float Z(float z, float min, float max)
    {
        decimal lo = Math.Ceiling((decimal)min / RowStep) * RowStep, hi = Math.Floor((decimal)max / RowStep) * RowStep;
        decimal snapped = Round(z, RowStep);
        if (lo <= hi) snapped = Math.Clamp(snapped, lo, hi);
        return (float)snapped;
    }

    private static decimal Round(float value, decimal step) =>
        float.IsFinite(value) ? Math.Round((decimal)value / step, MidpointRounding.AwayFromZero) * step : 0m;
}
