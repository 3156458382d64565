using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The layout of a UI object inside its parent's rectangle, in layout units (y up).
/// <para>
/// Anchors are fractions of the parent rectangle (0,0 its bottom left, 1,1 its top right). The object's size is
/// the anchor span times the parent size plus <see cref="SizeDelta"/>; its pivot sits at
/// <see cref="AnchoredPosition"/> from the anchor reference point (the anchors' corners blended by the pivot).
/// A RectTransform whose parent has none lays out against a zero-size parent at the parent's origin, so its
/// anchored position is simply its local position. The root of a screen-space canvas is sized and placed
/// by its <see cref="Canvas"/>.
/// </para>
/// <para>
/// Position rule: <see cref="AnchoredPosition"/> is the authority and <see cref="Transform.LocalPosition"/>
/// mirrors it (x and y; z is left alone). When anything else writes LocalPosition (a tween, a drag, a
/// re-parent that keeps the world placement), the next layout adopts the written value as the new
/// anchored position, measured from the anchor reference point that was in force when the mirror was last
/// written. So tweens of LocalPosition and LocalScale move UI objects, and a parent that changes size
/// (a new screen shape) keeps every child at its anchored position. Layout is computed lazily on access and
/// once per frame by <see cref="UISystem"/>.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // What the last layout wrote, to tell our own writes from someone else's.
    private bool _synced;
    private Vector2 _writtenLocal;
    private Vector2 _writtenReference;
    private Transform? _writtenParent;

    /// <summary>Creates an object with a RectTransform under <paramref name="parent"/> (local placement at the origin).</summary>
    public static RectTransform Create(World world, string name, Transform? parent = null) =>
        world.CreateObject(name, parent).AddComponent<RectTransform>();

    /// <summary>The object's RectTransform, added if it has none.</summary>
    public static RectTransform Ensure(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public Vector2 AnchorMin { get { Sync(); return _anchorMin; } set { Sync(); _anchorMin = value; Sync(); LayoutChanged(); } }
    public Vector2 AnchorMax { get { Sync(); return _anchorMax; } set { Sync(); _anchorMax = value; Sync(); LayoutChanged(); } }
    public Vector2 Pivot { get { Sync(); return _pivot; } set { Sync(); _pivot = value; Sync(); LayoutChanged(); } }
    public Vector2 AnchoredPosition { get { Sync(); return _anchoredPosition; } set { Sync(); _anchoredPosition = value; Sync(); LayoutChanged(); } }

    /// <summary>Size beyond the anchor span. Ignored on the root of a screen-space canvas, which the canvas sizes.</summary>
    public Vector2 SizeDelta
    {
        get { DriveFromCanvas(); return _sizeDelta; }
        set { if (!IsCanvasDriven(out _)) { _sizeDelta = value; LayoutChanged(); } }
    }

    /// <summary>Sets both anchors at once (one layout step, so the anchored position carries over exactly).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Sync();
        _anchorMin = min;
        _anchorMax = max;
        Sync();
        LayoutChanged();
    }

    /// <summary>Bottom-left corner relative to the lower anchor corner.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            Sync();
            var delta = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            Sync();
            LayoutChanged();
        }
    }

    /// <summary>Top-right corner relative to the upper anchor corner.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            Sync();
            var delta = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            Sync();
            LayoutChanged();
        }
    }

    /// <summary>Width and height in layout units (before the object's own scale).</summary>
    public Vector2 Size => SizeOf(fit: true);

    /// <summary>The rectangle in the object's own space: the pivot is the origin.</summary>
    public Rect LocalRect => RectOf(Size);

    // As LocalRect, for walks that have just fitted the screen canvas above (the draw walk, the pointer pass): the
    // canvas is not asked to fit again at every level of every element.
    private Rect FittedLocalRect => RectOf(SizeOf(fit: false));

    private Vector2 SizeOf(bool fit)
    {
        if (fit ? DriveFromCanvas() : IsCanvasDriven(out _)) return _sizeDelta;
        var parent = ParentRect;
        return parent == null ? _sizeDelta : parent.SizeOf(fit) * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    private Rect RectOf(Vector2 size) => new(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);

    /// <summary>
    /// The rectangle in the parent's space (the parent's pivot is the origin), placed at the local position
    /// and not rotated or scaled by the object's own transform.
    /// </summary>
    public Rect Rect
    {
        get
        {
            var local = LocalRect;
            var at = Transform.LocalPosition;
            return new Rect(local.X + at.X, local.Y + at.Y, local.Width, local.Height);
        }
    }

    /// <summary>The root canvas this object lies on (the outermost <see cref="UI.Canvas"/> above it), if any.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = UILookup.CanvasOf(t.GameObject);
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>
    /// Writes the four corners in world space, in the order bottom left, top left, top right, bottom right.
    /// On a screen-space canvas world units are screen pixels from the bottom-left corner, y up.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        SyncChain();
        CornersAsLaidOut(corners);
    }

    /// <summary>Corners without laying out first: for walks that have already laid out the ancestors.</summary>
    internal void CornersAsLaidOut(Span<Vector3> corners) => Corners(LocalRect, corners);

    /// <summary>As <see cref="CornersAsLaidOut"/>, on a canvas the walk has just fitted to the screen.</summary>
    internal void CornersOnFittedCanvas(Span<Vector3> corners) => Corners(FittedLocalRect, corners);

    private void Corners(Rect r, Span<Vector3> corners)
    {
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>
    /// The bounds of the object on the screen, in pixels with the origin at the top left and y down (as
    /// <see cref="Input.InputState.PointerPosition"/>). Only objects on an enabled screen-space canvas have one.
    /// </summary>
    public bool TryGetScreenRect(out Rect rect)
    {
        rect = default;
        var canvas = Canvas;
        if (canvas == null || canvas.RenderMode != RenderMode.ScreenSpace) return false;
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        rect = ScreenBounds(c, World.Screen.Height);
        return true;
    }

    internal static Rect ScreenBounds(ReadOnlySpan<Vector3> c, float screenHeight)
    {
        float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(minX, screenHeight - maxY, maxX - minX, maxY - minY);
    }

    /// <summary>Whether a world point, seen along the canvas normal, falls inside the rectangle (on a canvas just fitted to the screen).</summary>
    internal bool ContainsWorldPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, Transform.WorldToLocal);
        return FittedLocalRect.Contains(new Vector2(local.X, local.Y));
    }

    internal Vector2 PivotRaw => _pivot;

    // Layout asks for these several times per element per frame; they change only with the hierarchy.
    private int _lookupVersion = -1;
    private RectTransform? _parentRect;
    private Canvas? _ownCanvas;
    private Canvas? _rootCanvas;

    private void RefreshLookups()
    {
        var go = GameObject;
        int version = go.World.HierarchyVersion;
        if (version == _lookupVersion) return;
        var t = go.Transform;
        var parent = t.Parent?.GameObject;
        _parentRect = parent == null ? null : UILookup.RectTransformOf(parent) ?? UILookup.CanvasOf(parent)?.RectTransform;
        _ownCanvas = UILookup.CanvasOf(go);
        _rootCanvas = null;
        for (var p = t; p != null; p = p.Parent)
            if (UILookup.CanvasOf(p.GameObject) is { } c) _rootCanvas = c;
        t.LayoutRect = this;
        // If the parent canvas's getter just added its RectTransform, the version moved on and the next call looks again.
        _lookupVersion = version;
    }

    internal bool HasParentRect
    {
        get { RefreshLookups(); return _parentRect != null; }
    }

    /// <summary>Tells the root canvas that its layout may have changed (a field here, or this object's local position).</summary>
    internal void LayoutChanged()
    {
        if (!IsAttached) return;
        RefreshLookups();
        _rootCanvas?.MarkLayoutDirty();
    }

    /// <summary>
    /// The object's local position was written. A canvas's own root carries its layout along as it moves (what lies
    /// under it is placed against it, and nothing places it), so a floating label rising or a card's face riding its
    /// card lays out nothing; an element placed in a parent rectangle tells its canvas as any other change does.
    /// </summary>
    internal void LocalMoved()
    {
        if (!IsAttached) return;
        RefreshLookups();
        if (_parentRect == null && _ownCanvas != null) return;
        _rootCanvas?.MarkLayoutDirty();
    }

    // A canvas may not have made its RectTransform yet when children are first laid out.
    private RectTransform? ParentRect
    {
        get
        {
            RefreshLookups();
            return _parentRect;
        }
    }

    private bool IsCanvasDriven(out Canvas canvas)
    {
        RefreshLookups();
        canvas = _ownCanvas!;
        return canvas != null && canvas.DrivesLayout;
    }

    /// <summary>Lets a screen-space canvas on this object size and place it; true when it did.</summary>
    private bool DriveFromCanvas()
    {
        if (!IsCanvasDriven(out var canvas)) return false;
        canvas.Refresh();
        return true;
    }

    internal void SetDriven(Vector2 size)
    {
        _sizeDelta = size;
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        var lp = Transform.LocalPosition;
        _anchoredPosition = new Vector2(lp.X, lp.Y);
        _writtenLocal = _anchoredPosition;
        _writtenReference = Vector2.Zero;
        _synced = true;
    }

    /// <summary>Lays out the ancestors first, then this object, so its world placement is current.</summary>
    internal void SyncChain()
    {
        ParentRect?.SyncChain();
        Sync();
    }

    /// <summary>Brings LocalPosition and the anchored position into agreement (see the position rule above).</summary>
    internal void Sync()
    {
        if (!IsAttached) return;
        if (DriveFromCanvas()) return;
        var t = Transform;
        var parent = ParentRect;
        var reference = parent == null ? Vector2.Zero : AnchorReference(parent);
        var lp = t.LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (!_synced)
        {
            _anchoredPosition = local - reference;
            _synced = true;
        }
        else if (local != _writtenLocal)
        {
            // Someone else moved the object: their position wins, measured against the layout it was written
            // for (the new parent's, after a re-parent that kept the world placement).
            _anchoredPosition = local - (t.Parent == _writtenParent ? _writtenReference : reference);
        }
        var want = reference + _anchoredPosition;
        if (want != local) t.LocalPosition = new Vector3(want.X, want.Y, lp.Z);
        _writtenLocal = want;
        _writtenReference = reference;
        _writtenParent = t.Parent;
    }

    private Vector2 AnchorReference(RectTransform parent)
    {
        var size = parent.Size;
        var parentMin = -parent._pivot * size;
        var low = parentMin + _anchorMin * size;
        var high = parentMin + _anchorMax * size;
        return low + (high - low) * _pivot;
    }
}
