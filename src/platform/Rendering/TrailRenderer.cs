using System.Numerics;

namespace Platform.Rendering;

/// <summary>A recorded trail point: where the object was and when (scaled seconds of the world clock).</summary>
public readonly record struct TrailPoint(Vector3 Position, double TimeSeconds);

/// <summary>
/// Records the recent world positions of its object after each frame's motion (late in the frame) so the
/// renderer can draw a strip from the object back along them. Point 0 is the newest; a point is dropped once
/// it is older than <see cref="Time"/>, or when the fixed-size ring is full and a newer one arrives.
/// Along the strip the colour and width run from the newest point (0) to the oldest (1).
/// </summary>
public sealed class TrailRenderer : Component
{
    private TrailPoint[] _ring;
    private int _head = -1;
    private int _count;

    public TrailRenderer() : this(256) { }

    public TrailRenderer(int capacity) => _ring = new TrailPoint[Math.Max(2, capacity)];

    public Gradient ColorGradient { get; set; } = new();

    /// <summary>Seconds a point lives.</summary>
    public new float Time { get; set; } = 5f;

    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; }
    /// <summary>A new point is recorded once the object is at least this far (world units) from the newest one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;
    /// <summary>False: no new points are recorded, the old ones still age out.</summary>
    public bool Emitting { get; set; } = true;

    public int Capacity => _ring.Length;
    public int PointCount => _count;

    /// <summary>Point <paramref name="index"/>, 0 the newest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail holds {_count} points.");
        return _ring[(_head - index + _ring.Length) % _ring.Length];
    }

    /// <summary>Age of point <paramref name="index"/> as a fraction of <see cref="Time"/>: where it sits on the gradient and width ramp.</summary>
    public float NormalizedAge(int index)
    {
        float life = Time;
        if (life <= 0f) return 1f;
        return Math.Clamp((float)(World.Time.TotalTime - GetPoint(index).TimeSeconds) / life, 0f, 1f);
    }

    public Color ColorAt(float normalizedAge) => ColorGradient.Evaluate(normalizedAge);
    public float WidthAt(float normalizedAge) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(normalizedAge, 0f, 1f);

    public void Clear()
    {
        _count = 0;
        _head = -1;
    }

    protected override void LateUpdate()
    {
        double now = World.Time.TotalTime;
        DropOlderThan(now - Time);
        if (!Emitting || Time <= 0f) return;
        var p = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(p, _ring[_head].Position) < MinVertexDistance * MinVertexDistance) return;
        _head = (_head + 1) % _ring.Length;
        _ring[_head] = new TrailPoint(p, now);
        if (_count < _ring.Length) _count++;
    }

    private void DropOlderThan(double cutoff)
    {
        while (_count > 0)
        {
            int oldest = (_head - _count + 1 + _ring.Length) % _ring.Length;
            if (_ring[oldest].TimeSeconds >= cutoff) break;
            _count--;
        }
        if (_count == 0) _head = -1;
    }
}
