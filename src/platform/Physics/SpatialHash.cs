using System.Numerics;

namespace Platform.Physics;

/// <summary>Inclusive range of grid cells covered by a box.</summary>
internal readonly record struct CellRange(int X0, int Y0, int Z0, int X1, int Y1, int Z1)
{
    public long Count => (long)(X1 - X0 + 1) * (Y1 - Y0 + 1) * (Z1 - Z0 + 1);
}

/// <summary>
/// One cell of the grid. Colliders whose object handles trigger contacts are kept apart from the quiet ones: a quiet
/// collider that moves looks only at the listening ones, so a stack of cards moving together does not test itself.
/// </summary>
internal sealed class HashCell
{
    public long Key;
    public readonly List<Collider> Listening = new(4);
    // Room for a hand and its stack of cards, so a cell moved into does not grow its list.
    public readonly List<Collider> Quiet = new(16);
    public bool IsEmpty => Listening.Count == 0 && Quiet.Count == 0;
}

/// <summary>Where a collider sits in each cell it covers, so leaving a cell is a swap with the cell's last entry.</summary>
internal struct HashSlots
{
    public HashCell?[] Cells;
    public int[] Indices;
    public int Count;

    // Made with the collider, so its first placement (often in a quiet frame, a step after it was made) allocates
    // nothing: room for a box that straddles cell borders on all three axes.
    public static HashSlots Create() => new() { Cells = new HashCell?[8], Indices = new int[8] };

    public void Reserve(int count)
    {
        if (Cells.Length >= count) return;
        Array.Resize(ref Cells, count);
        Array.Resize(ref Indices, count);
    }

    public void Moved(HashCell cell, int index)
    {
        for (int i = 0; i < Count; i++)
            if (Cells[i] == cell) { Indices[i] = index; return; }
    }
}

/// <summary>
/// Uniform grid over world space, stored sparsely by cell key. A collider lives in every cell its box touches,
/// so a query costs the cells it covers and never the length of the level. Colliders that would cover too many
/// cells (the ground, a long track) sit in a short list that every query scans instead. Placing and removing a
/// collider costs the cells it covers, never the number of colliders sharing them.
/// </summary>
internal sealed class SpatialHash
{
    private const int MaxCellsPerCollider = 64;
    private const float CoordinateLimit = 1 << 20; // 21 bits per axis in the key

    private readonly Dictionary<long, HashCell> _cells = new(256);
    private readonly Stack<HashCell> _pool = new();
    private readonly List<Collider> _big = new();
    private float _inverseCellSize = 1f;

    public float CellSize { get; private set; } = 1f;

    /// <summary>Colliders in the grid whose object handles trigger contacts.</summary>
    public int ListeningCount { get; private set; }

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

    /// <summary>True when the collider's object has a component that handles trigger contacts.</summary>
    public static bool Listens(Collider c) => c.GameObjectOrNull is { TriggerListeners: > 0 };

    /// <summary>Puts the collider where its current shape says; does nothing when it still covers the same cells in the same way.</summary>
    public void Place(Collider c)
    {
        var r = RangeOf(c.Shape.Min, c.Shape.Max);
        bool big = IsBig(r);
        bool listening = Listens(c);
        if (c.InHash)
        {
            if (listening == c.InListening && (big ? c.InBig : !c.InBig && r == c.Cells)) return;
            Remove(c);
        }
        c.InHash = true;
        c.InBig = big;
        c.InListening = listening;
        if (listening) ListeningCount++;
        c.Cells = r;
        if (big)
        {
            c.BigIndex = _big.Count;
            _big.Add(c);
            return;
        }
        ref var slots = ref c.Slots;
        slots.Reserve((int)r.Count);
        int n = 0;
#pragma warning disable format
        for (int x = r.X0; x <= r.X1; x++)
        for (int y = r.Y0; y <= r.Y1; y++)
        for (int z = r.Z0; z <= r.Z1; z++)
        {
            long k = Key(x, y, z);
            if (!_cells.TryGetValue(k, out var cell))
            {
                cell = _pool.Count > 0 ? _pool.Pop() : new HashCell();
                cell.Key = k;
                _cells.Add(k, cell);
            }
            var items = listening ? cell.Listening : cell.Quiet;
            slots.Cells[n] = cell;
            slots.Indices[n] = items.Count;
            items.Add(c);
            n++;
        }
#pragma warning restore format
        slots.Count = n;
    }

    public void Remove(Collider c)
    {
        if (!c.InHash) return;
        c.InHash = false;
        if (c.InListening) ListeningCount--;
        if (c.InBig)
        {
            int at = c.BigIndex, last = _big.Count - 1;
            if (at != last)
            {
                var moved = _big[last];
                _big[at] = moved;
                moved.BigIndex = at;
            }
            _big.RemoveAt(last);
            c.BigIndex = -1;
            c.InBig = false;
            return;
        }
        ref var slots = ref c.Slots;
        for (int s = 0; s < slots.Count; s++)
        {
            var cell = slots.Cells[s]!;
            slots.Cells[s] = null;
            var items = c.InListening ? cell.Listening : cell.Quiet;
            int i = slots.Indices[s], last = items.Count - 1;
            if (i != last)
            {
                var moved = items[last];
                items[i] = moved;
                moved.Slots.Moved(cell, i);
            }
            items.RemoveAt(last);
            if (cell.IsEmpty)
            {
                _cells.Remove(cell.Key);
                _pool.Push(cell);
            }
        }
        slots.Count = 0;
    }

    /// <summary>
    /// Adds every collider in the cells of <paramref name="r"/> and the big list, once each (by stamp): the listening
    /// ones, and the quiet ones too when <paramref name="includeQuiet"/>.
    /// </summary>
    public void Query(CellRange r, int stamp, List<Collider> results, bool includeQuiet)
    {
#pragma warning disable format
        for (int x = r.X0; x <= r.X1; x++)
        for (int y = r.Y0; y <= r.Y1; y++)
        for (int z = r.Z0; z <= r.Z1; z++)
        {
            if (!_cells.TryGetValue(Key(x, y, z), out var cell)) continue;
            Add(cell.Listening, stamp, results);
            if (includeQuiet) Add(cell.Quiet, stamp, results);
        }
#pragma warning restore format
        for (int i = 0; i < _big.Count; i++)
        {
            var o = _big[i];
            if (o.QueryStamp == stamp || !(includeQuiet || o.InListening)) continue;
            o.QueryStamp = stamp;
            results.Add(o);
        }
    }

    private static void Add(List<Collider> items, int stamp, List<Collider> results)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var o = items[i];
            if (o.QueryStamp == stamp) continue;
            o.QueryStamp = stamp;
            results.Add(o);
        }
    }
}
