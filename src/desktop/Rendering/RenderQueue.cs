using System.Numerics;
using System.Runtime.InteropServices;
using RColor = Raylib_cs.Color;

namespace Desktop;

internal enum RenderKind : byte { Mesh, UiImage, UiText, Sprite, Particles, Trail }

/// <summary>
/// Which part of the 3D pass an item is drawn in. Solid items are opaque to the edge and are drawn first, near to
/// far with depth writes and no blending, so that what they hide is never shaded; opaque items may have soft edges
/// that blend with what lies under them; translucent items blend, far to near, over everything.
/// </summary>
internal enum RenderPass : byte { Solid, Opaque, Translucent }

/// <summary>One thing to draw in the 3D pass, with what the draw order needs to know of it.</summary>
internal struct RenderItem
{
    public RenderKind Kind;
    /// <summary>Opaque items only: lower layers draw first (the scene's surfaces before what lies on them).</summary>
    public byte Layer;
    public uint Texture;
    /// <summary>Translucent items only: lower orders draw first (so higher ones end on top).</summary>
    public int SortingOrder;
    /// <summary>Squared distance from the camera: to the item's nearest point for solid items (drawn near to far),
    /// to its middle for translucent ones (drawn far to near).</summary>
    public float DistanceSq;
    /// <summary>Collection order: ties keep it, so that a canvas draws its graphics parent first.</summary>
    public int Sequence;
    public object Source;

    // Canvas graphics: the quad as laid out, its colour, its size in layout units, and how far it is
    // drawn towards the camera so that later graphics of one canvas win the depth test over earlier ones.
    public Vector3 BottomLeft, TopLeft, TopRight, BottomRight;
    public RColor Color;
    public Vector2 Size;
    public float Pull;
}

/// <summary>
/// The 3D draw list of a frame: solid items near to far; opaque items by layer, then grouped by texture (a
/// texture change ends a batch; surfaces come first so that the soft edges of what lies on them blend with
/// them); translucent ones by sorting order and far to near. Lists are kept between frames.
/// </summary>
internal sealed class RenderQueue
{
    private readonly List<RenderItem> _solid = new(64);
    private readonly List<RenderItem> _opaque = new(256);
    private readonly List<RenderItem> _translucent = new(256);
    private int _sequence;

    public ReadOnlySpan<RenderItem> Solid => CollectionsMarshal.AsSpan(_solid);
    public ReadOnlySpan<RenderItem> Opaque => CollectionsMarshal.AsSpan(_opaque);
    public ReadOnlySpan<RenderItem> Translucent => CollectionsMarshal.AsSpan(_translucent);

    public void Clear()
    {
        _solid.Clear();
        _opaque.Clear();
        _translucent.Clear();
        _sequence = 0;
    }

    public void Add(RenderItem item, RenderPass pass)
    {
        item.Sequence = _sequence++;
        (pass switch { RenderPass.Solid => _solid, RenderPass.Opaque => _opaque, _ => _translucent }).Add(item);
    }

    // Comparison delegates, not comparer structs: sorting a span with a comparer allocates a delegate per call.
    private static readonly Comparison<RenderItem> ByTexture = (a, b) =>
    {
        int c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Texture.CompareTo(b.Texture);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private static readonly Comparison<RenderItem> FrontToBack = (a, b) =>
    {
        int c = a.DistanceSq.CompareTo(b.DistanceSq);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private static readonly Comparison<RenderItem> BackToFront = (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.DistanceSq.CompareTo(a.DistanceSq);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    public void Sort()
    {
        CollectionsMarshal.AsSpan(_solid).Sort(FrontToBack);
        CollectionsMarshal.AsSpan(_opaque).Sort(ByTexture);
        CollectionsMarshal.AsSpan(_translucent).Sort(BackToFront);
    }
}
