using System.Numerics;

namespace Platform.Physics;

/// <summary>Inclusive range of grid cells covered by a box.</summary>
internal readonly record struct CellRange(int X0, int Y0, int Z0, int X1, int Y1, int Z1)
{
    public long Count => (long)(X1 - X0 + 1) * (Y1 - Y0 + 1) * (Z1 - Z0 + 1);
}

/// <summary>
/// Uniform grid over world space, stored sparsely by cell key. A collider lives in every cell its box touches,
/// so a query costs the cells it covers and never the length of the level. Colliders that would cover too many
/// cells (the ground, a long track) sit in a short list that every query scans instead.
/// </summary>
internal sealed class SpatialHash
{
    private const int MaxCellsPerCollider = 64;
    private const float CoordinateLimit = 1 << 20; // 21 bits per axis in the key

    // Room for a hand and its stack of cards in one cell, so a cell moved into does not grow its list.
    private sealed class Cell
    {
        public readonly List<Collider> Items = new(16);
    }

    private readonly Dictionary<long, Cell> _cells = new(256);
    private readonly Stack<Cell> _pool = new();
    private readonly List<Collider> _big = new();
    private float _inverseCellSize = 1f;

    public float CellSize { get; private set; } = 1f;

    public static void CheckCellSize(float size)
    {
        if (!(size > 0f) || float.IsInfinity(size))
            throw new ArgumentOutOfRangeException(nameof(size), size, "Cell size must be a positive, finite number of units.");
    }

    /// <summary>Only call while the grid is empty.</summary>
    public void SetCellSize(float size)
    {
        CheckCellSize(size);
        CellSize = size;
        _inverseCellSize = 1f / size;
    }

    public CellRange RangeOf(Vector3 min, Vector3 max) =>
        new(Coord(min.X), Coord(min.Y), Coord(min.Z), Coord(max.X), Coord(max.Y), Coord(max.Z));

    public static bool IsBig(CellRange r) => r.Count > MaxCellsPerCollider;

    private int Coord(float v)
    {
        float f = MathF.Floor(v * _inverseCellSize);
        if (!(f >= -CoordinateLimit)) f = -CoordinateLimit; // also catches NaN
        if (f > CoordinateLimit - 1) f = CoordinateLimit - 1;
        return (int)f;
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    /// <summary>Puts the collider where its current shape says; does nothing when it still covers the same cells.</summary>
    public void Place(Collider c)
    {
        var r = RangeOf(c.Shape.Min, c.Shape.Max);
        bool big = IsBig(r);
        if (c.InHash)
        {
            if (big ? c.InBig : !c.InBig && r == c.Cells) return;
            Remove(c);
        }
        c.InHash = true;
        c.InBig = big;
        c.Cells = r;
        if (big) { _big.Add(c); return; }
        for (int x = r.X0; x <= r.X1; x++)
        for (int y = r.Y0; y <= r.Y1; y++)
        for (int z = r.Z0; z <= r.Z1; z++)
        {
            long k = Key(x, y, z);
            if (!_cells.TryGetValue(k, out var cell))
            {
                cell = _pool.Count > 0 ? _pool.Pop() : new Cell();
                _cells.Add(k, cell);
            }
            cell.Items.Add(c);
        }
    }

    public void Remove(Collider c)
    {
        if (!c.InHash) return;
        c.InHash = false;
        if (c.InBig) { _big.Remove(c); c.InBig = false; return; }
        var r = c.Cells;
        for (int x = r.X0; x <= r.X1; x++)
        for (int y = r.Y0; y <= r.Y1; y++)
        for (int z = r.Z0; z <= r.Z1; z++)
        {
            long k = Key(x, y, z);
            if (!_cells.TryGetValue(k, out var cell)) continue;
            cell.Items.Remove(c);
            if (cell.Items.Count == 0)
            {
                _cells.Remove(k);
                _pool.Push(cell);
            }
        }
    }

    /// <summary>Adds every collider in the cells of <paramref name="r"/> and the big list, once each (by stamp).</summary>
    public void Query(CellRange r, int stamp, List<Collider> results)
    {
        for (int x = r.X0; x <= r.X1; x++)
        for (int y = r.Y0; y <= r.Y1; y++)
        for (int z = r.Z0; z <= r.Z1; z++)
        {
            if (!_cells.TryGetValue(Key(x, y, z), out var cell)) continue;
            var items = cell.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var o = items[i];
                if (o.QueryStamp == stamp) continue;
                o.QueryStamp = stamp;
                results.Add(o);
            }
        }
        for (int i = 0; i < _big.Count; i++)
        {
            var o = _big[i];
            if (o.QueryStamp == stamp) continue;
            o.QueryStamp = stamp;
            results.Add(o);
        }
    }
}
