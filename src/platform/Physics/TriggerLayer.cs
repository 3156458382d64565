using System.Runtime.InteropServices;

namespace Platform.Physics;

/// <summary>
/// Trigger contacts from our own overlap set. Only colliders that moved or changed since the last step are
/// re-tested, against the grid cells they cover; a pair of untouched colliders keeps its state without a test.
/// Contacts are compared with the previous step's set and the differences told to both objects.
/// <para>
/// A contact begins only between colliders where at least one object has a component that handles trigger
/// contacts: two quiet colliders could tell no one, so they are never paired, and a pile of quiet cards costs
/// what its cards cost, not its pairs. An object that gains its first handler has its colliders looked at again
/// at the next step, so it hears an enter for every contact it is in; a contact that has begun lasts until it
/// ends by the usual rules, whoever handles it by then.
/// </para>
/// </summary>
internal sealed class TriggerLayer
{
    private readonly SpatialHash _hash = new();
    private readonly List<Collider> _all = new();
    private readonly List<Collider> _dirty = new();   // moved or changed, shape not yet refreshed
    private readonly List<Collider> _changed = new(); // refreshed, pairs not yet re-tested
    private readonly List<Pair> _pairs = new();
    private readonly Dictionary<PairKey, int> _pairIndex = new();
    private readonly List<Contact> _events = new();
    private readonly List<Collider> _candidates = new();
    private int _stamp;
    private bool _dispatching;

    private readonly record struct PairKey(long Low, long High)
    {
        public static PairKey Of(Collider a, Collider b) =>
            a.CreationId < b.CreationId ? new(a.CreationId, b.CreationId) : new(b.CreationId, a.CreationId);
    }

    private readonly struct Pair(Collider a, Collider b, PairKey key)
    {
        public readonly Collider A = a, B = b;
        public readonly PairKey Key = key;
    }

    private readonly struct Contact(Collider low, Collider high, bool enter)
    {
        public readonly Collider Low = low, High = high;
        public readonly bool Enter = enter;
    }

    // A cached delegate: sorting a span with a struct comparer boxes it and wraps it in a new delegate every call.
    private static readonly Comparison<Contact> ContactOrder = static (x, y) =>
    {
        int c = x.Low.CreationId.CompareTo(y.Low.CreationId);
        if (c != 0) return c;
        c = x.High.CreationId.CompareTo(y.High.CreationId);
        return c != 0 ? c : x.Enter.CompareTo(y.Enter); // a leave before an enter
    };

    public float CellSize
    {
        get => _hash.CellSize;
        set
        {
            SpatialHash.CheckCellSize(value);
            if (value == _hash.CellSize) return;
            foreach (var c in _all) _hash.Remove(c);
            _hash.SetCellSize(value);
            foreach (var c in _all) MarkDirty(c);
        }
    }

    public int PairCount => _pairs.Count;

    public void Add(Collider c)
    {
        c.AllIndex = _all.Count;
        _all.Add(c);
        MarkDirty(c);
    }

    /// <summary>The collider's pairs end at the next step, when they are found ineligible.</summary>
    public void Remove(Collider c)
    {
        _hash.Remove(c);
        int i = c.AllIndex;
        if (i < 0) return;
        int last = _all.Count - 1;
        if (i != last)
        {
            _all[i] = _all[last];
            _all[i].AllIndex = i;
        }
        _all.RemoveAt(last);
        c.AllIndex = -1;
    }

    public void MarkDirty(Collider c)
    {
        if (c.QueuedDirty) return;
        c.QueuedDirty = true;
        _dirty.Add(c);
    }

    /// <summary>Brings moved colliders' shapes and cells up to date; their pairs are re-tested at the next step.</summary>
    public void Refresh()
    {
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.QueuedDirty = false;
            if (c.System == null) continue;
            c.Shape = c.ComputeWorldShape();
            _hash.Place(c);
            if (!c.QueuedChanged)
            {
                c.QueuedChanged = true;
                _changed.Add(c);
            }
        }
        _dirty.Clear();
    }

    public void Step()
    {
        if (_dispatching) return; // a fixed step cannot nest inside a callback, but stay safe if a host tries
        Refresh();

        // Existing pairs: end those that stopped overlapping or can no longer take part.
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var p = _pairs[i];
            bool keep = Eligible(p.A, p.B) && (!p.A.QueuedChanged && !p.B.QueuedChanged || Overlap.Test(p.A.Shape, p.B.Shape));
            if (keep) continue;
            RemovePairAt(i);
            _events.Add(p.Key.Low == p.A.CreationId ? new Contact(p.A, p.B, false) : new Contact(p.B, p.A, false));
        }

        // New pairs can only involve a collider that moved or changed, and one of the two must listen. When every
        // listening collider moved (a hand running down the track), each looks at everything in its cells, quiet
        // or not, so the quiet ones that moved (the cards it carries) need not look for it as well: the same pairs
        // are found, and the contacts are told in pair order whoever found them.
        int listeningChanged = 0;
        for (int i = 0; i < _changed.Count; i++)
        {
            var c = _changed[i];
            if (c.System != null && c.IsAlive && c.InHash && c.InListening) listeningChanged++;
        }
        bool quietNeedNotLook = listeningChanged == _hash.ListeningCount;
        for (int i = 0; i < _changed.Count; i++)
        {
            var c = _changed[i];
            if (c.System != null && c.IsAlive && (c.InListening || !quietNeedNotLook)) FindNewPairs(c);
        }
        for (int i = 0; i < _changed.Count; i++) _changed[i].QueuedChanged = false;
        _changed.Clear();

        Dispatch();
    }

    /// <summary>Whether a new contact of the two may begin: as <see cref="Eligible"/>, and someone would hear of it.</summary>
    private static bool MayBegin(Collider a, Collider b) => (a.InListening || b.InListening) && Eligible(a, b);

    private static bool Eligible(Collider a, Collider b) =>
        (a.IsTrigger || b.IsTrigger)
        && a.System != null && b.System != null
        && a.IsAlive && b.IsAlive
        && a.GameObjectOrNull != b.GameObjectOrNull;

    private void FindNewPairs(Collider c)
    {
        _stamp++;
        c.QueryStamp = _stamp;
        _candidates.Clear();
        Collect(c.Shape, _candidates, includeQuiet: c.InListening);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var o = _candidates[i];
            if (!MayBegin(c, o)) continue;
            var key = PairKey.Of(c, o);
            if (_pairIndex.ContainsKey(key)) continue;
            if (!Overlap.Test(c.Shape, o.Shape)) continue;
            _pairIndex.Add(key, _pairs.Count);
            _pairs.Add(new Pair(c, o, key));
            _events.Add(key.Low == c.CreationId ? new Contact(c, o, true) : new Contact(o, c, true));
        }
        _candidates.Clear();
    }

    /// <summary>Candidates whose cells meet the probe's box (the caller stamps whatever it wants left out).</summary>
    private void Collect(in WorldShape probe, List<Collider> results, bool includeQuiet)
    {
        var r = _hash.RangeOf(probe.Min, probe.Max);
        if (!SpatialHash.IsBig(r))
        {
            _hash.Query(r, _stamp, results, includeQuiet);
            return;
        }
        // A probe this large would walk more cells than there are colliders.
        for (int i = 0; i < _all.Count; i++)
        {
            var o = _all[i];
            if (o.QueryStamp == _stamp || !(includeQuiet || o.InListening)) continue;
            o.QueryStamp = _stamp;
            results.Add(o);
        }
    }

    public void OverlapShape(in WorldShape probe, List<Collider> results, bool includeTriggers)
    {
        Refresh();
        _stamp++;
        _candidates.Clear();
        Collect(probe, _candidates, includeQuiet: true);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var o = _candidates[i];
            if (!o.IsAlive || (!includeTriggers && o.IsTrigger)) continue;
            if (Overlap.Test(probe, o.Shape)) results.Add(o);
        }
        _candidates.Clear();
    }

    private void RemovePairAt(int i)
    {
        _pairIndex.Remove(_pairs[i].Key);
        int last = _pairs.Count - 1;
        if (i != last)
        {
            _pairs[i] = _pairs[last];
            _pairIndex[_pairs[i].Key] = i;
        }
        _pairs.RemoveAt(last);
    }

    private void Dispatch()
    {
        if (_events.Count == 0) return;
        // Everything is decided before the first callback: a callback may destroy objects or change colliders,
        // and that takes effect at the next step, not in the middle of this one.
        CollectionsMarshal.AsSpan(_events).Sort(ContactOrder);
        _dispatching = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                Notify(e.Low, e.High, e.Enter);
                Notify(e.High, e.Low, e.Enter);
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private static void Notify(Collider self, Collider other, bool enter)
    {
        var go = self.GameObjectOrNull;
        if (go == null || !go.IsAlive || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        int n = comps.Count; // components added by a callback hear from the next contact on
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (enter) c.OnTriggerEnter(other);
            else c.OnTriggerExit(other);
        }
    }
}
