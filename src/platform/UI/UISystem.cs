using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Keeps the UI laid out and feeds it the pointer, once per frame before the behaviours' Update.
/// <para>
/// Pointer rules, as a player meets them: the element under the pointer is the topmost graphic with
/// <see cref="Graphic.RaycastTarget"/> on an enabled screen-space canvas: the highest
/// <see cref="Canvas.SortingOrder"/> first, then within a canvas the last one drawn (children over parents,
/// later siblings over earlier ones). Inactive objects, disabled graphics, canvas groups with alpha 0 and
/// groups that do not block raycasts are passed through; a <see cref="RectMask"/> hides what lies outside it.
/// The pointer event goes to the nearest object at or above that element that handles it (an enabled
/// <see cref="Button"/>, <see cref="EventTrigger"/> or interactable <see cref="Slider"/>); every handler on
/// that object takes part. A press sends PointerDown; its release sends PointerUp to the same object, and a
/// button that took the press clicks only if the release is over it again and it is still interactable.
/// </para>
/// </summary>
public sealed class UISystem : WorldSystem
{
    // Screen-space canvases are few and looked at every frame: each is laid out when something under it changed
    // or the screen's fit moved it. World-space ones come with every card of a level: they are kept apart, with
    // holes where canvases left (closed before the next draw walk), and laid out only when queued because
    // something under them changed.
    private readonly List<Canvas> _screen = new();
    private readonly List<Canvas?> _world = new();
    private int _worldHoles;
    private readonly List<Canvas> _layoutQueue = new();
    private readonly List<Canvas> _relayoutNextFrame = new();
    private readonly List<Canvas> _all = new();
    private static readonly Comparison<Canvas> DrawOrder = Compare;
    private GameObject? _pressed;
    private GameObject? _hovered;
    private Slider? _dragging;

    // The frame's pointer pass, kept while it stands: the same pointer over the same screen, no hierarchy or UI state
    // change, no screen canvas laid out again, and every rectangle it tested where it was (a transform's version moves
    // with any placement change of it or above it). A still finger over a quiet HUD walks nothing.
    private bool _rayKept;
    private Vector2 _rayPointer;
    private int _rayWidth, _rayHeight, _rayHierarchy, _rayState;
    private GameObject? _rayHit;
    private readonly List<(Transform Transform, int Version)> _rayTested = new(64);
    // A screen canvas was laid out since the last pass (whoever asked): a rectangle's size may have changed.
    private bool _screenLaidOut;

    public UISystem(World world) : base(world) => Navigation = new UINavigation(this);

    /// <summary>Keys and pads on the buttons: the focus, the main and the cancel button.</summary>
    public UINavigation Navigation { get; }

    /// <summary>Enabled canvases in draw order (ascending sorting order, ties in creation order); root canvases only take part in drawing.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            _all.Clear();
            _all.AddRange(_screen);
            foreach (var c in _world) if (c != null) _all.Add(c);
            _all.Sort(DrawOrder);
            return _all;
        }
    }

    public Vector2 PointerPosition => World.Input.PointerPosition;
    public bool PointerHeld => World.Input.PointerHeld;
    /// <summary>Where the current (or last) press began, in screen pixels.</summary>
    public Vector2 PressPosition { get; private set; }
    /// <summary>Pointer travel since the press began while it is held; zero otherwise.</summary>
    public Vector2 DragDelta => World.Input.PointerHeld ? World.Input.PointerPosition - PressPosition : Vector2.Zero;
    /// <summary>The handler object that took the current press, until its release.</summary>
    public GameObject? PressedObject => _pressed is { IsAlive: true } ? _pressed : null;
    /// <summary>The handler object under the pointer this frame.</summary>
    public GameObject? HoveredObject => _hovered is { IsAlive: true } ? _hovered : null;
    /// <summary>Some raycast target of a screen-space canvas is under the pointer this frame.</summary>
    public bool IsPointerOverUI { get; private set; }

    internal void Register(Canvas canvas)
    {
        if (canvas.Registered) return;
        canvas.Registered = true;
        World.UiStateChanged();
        if (canvas.RenderMode == RenderMode.ScreenSpace) { _screen.Add(canvas); return; }
        canvas.WorldIndex = _world.Count;
        _world.Add(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        if (!canvas.Registered) return;
        canvas.Registered = false;
        World.UiStateChanged();
        if (canvas.WorldIndex < 0) { _screen.Remove(canvas); return; }
        _world[canvas.WorldIndex] = null;
        canvas.WorldIndex = -1;
        _worldHoles++;
    }

    internal void RenderModeChanged(Canvas canvas)
    {
        Unregister(canvas);
        Register(canvas);
    }

    internal void QueueLayout(Canvas canvas)
    {
        canvas.LayoutQueued = true;
        _layoutQueue.Add(canvas);
    }

    /// <summary>
    /// The hierarchy changed at <paramref name="at"/>: the canvases above it lay out again, and with
    /// <paramref name="below"/> (a re-parent, a rectangle or canvas added or removed) those under it too.
    /// </summary>
    internal void HierarchyChangedAt(GameObject? at, bool below)
    {
        if (at == null || (_world.Count == _worldHoles && _screen.Count == 0)) return; // no canvas keeps a layout
        UILookup.CanvasOf(at)?.MarkLayoutDirty();
        for (var t = at.Transform.Parent; t != null; t = t.Parent) UILookup.CanvasOf(t.GameObject)?.MarkLayoutDirty();
        if (!below) return;
        var children = at.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkSubtree(children[i]);
    }

    private static void MarkSubtree(Transform t)
    {
        UILookup.CanvasOf(t.GameObject)?.MarkLayoutDirty();
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) MarkSubtree(children[i]);
    }

    public override void PreUpdate()
    {
        RefreshLayout();
        var input = World.Input;
        var pointer = input.PointerPosition;
        // The keys' virtual finger steers the hand; it never presses a button it happens to pass over.
        var hit = input.PointerIsVirtual ? null : PointerPass(pointer);
        IsPointerOverUI = hit != null;
        var handler = FindHandler(hit);
        SetHovered(handler);

        if (input.PointerPressed && !input.PointerIsVirtual)
        {
            PressPosition = pointer;
            _pressed = handler;
            _dragging = null;
            if (handler != null) PointerDown(handler, pointer);
        }
        else if (input.PointerHeld && _dragging is { IsActiveAndEnabled: true, Interactable: true })
        {
            _dragging.DragTo(pointer);
        }

        if (input.PointerReleased)
        {
            var pressed = _pressed;
            _pressed = null;
            _dragging = null;
            if (pressed is { IsAlive: true }) PointerUp(pressed, releasedOver: handler == pressed);
        }
        Navigation.Step();
    }

    private GameObject? PointerPass(Vector2 pointer)
    {
        if (_rayKept && !_screenLaidOut && pointer == _rayPointer && _rayWidth == World.Screen.Width && _rayHeight == World.Screen.Height
            && _rayHierarchy == World.HierarchyVersion && _rayState == World.UiStateVersion && TestedStand())
            return _rayHit;
        _rayTested.Clear();
        _rayHit = Raycast(pointer, laidOut: true, _rayTested);
        _rayKept = true;
        _screenLaidOut = false;
        _rayPointer = pointer;
        _rayWidth = World.Screen.Width;
        _rayHeight = World.Screen.Height;
        _rayHierarchy = World.HierarchyVersion;
        _rayState = World.UiStateVersion;
        return _rayHit;
    }

    private bool TestedStand()
    {
        for (int i = 0; i < _rayTested.Count; i++)
        {
            var (t, version) = _rayTested[i];
            if (t.Version != version) return false;
        }
        return true;
    }

    /// <summary>The object that would take a press at a screen point (pixels, top left, y down), or null.</summary>
    internal GameObject? HandlerAt(Vector2 screenPixels) => FindHandler(Raycast(screenPixels));

    public override void SceneUnloaded()
    {
        _pressed = null;
        _hovered = null;
        _dragging = null;
        Navigation.Focus(null);
    }

    private void PointerDown(GameObject target, Vector2 pointer)
    {
        var comps = target.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Button b when b.IsActiveAndEnabled && b.IsInteractable():
                    b.IsPressed = true;
                    break;
                case EventTrigger t when t.IsActiveAndEnabled:
                    t.Fire(EventTriggerType.PointerDown);
                    break;
                case Slider s when s.IsActiveAndEnabled && s.Interactable:
                    _dragging = s;
                    s.DragTo(pointer);
                    break;
            }
        }
    }

    private static void PointerUp(GameObject target, bool releasedOver)
    {
        var comps = target.Components;
        int n = comps.Count;
        // Ups first, then clicks, so a click handler sees the press already ended.
        for (int i = 0; i < n && i < comps.Count; i++)
            if (comps[i] is EventTrigger t && t.IsActiveAndEnabled) t.Fire(EventTriggerType.PointerUp);
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Button b) continue;
            bool wasPressed = b.IsPressed;
            b.IsPressed = false;
            if (wasPressed && releasedOver && b.IsActiveAndEnabled && b.IsInteractable()) b.OnClick.Invoke();
        }
    }

    private void SetHovered(GameObject? handler)
    {
        if (handler == _hovered) return;
        if (_hovered is { IsAlive: true }) SetHoverFlags(_hovered, false);
        _hovered = handler;
        if (handler != null) SetHoverFlags(handler, true);
    }

    private static void SetHoverFlags(GameObject go, bool value)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Button b) b.IsHovered = value;
    }

    /// <summary>The nearest object at or above <paramref name="hit"/> that handles pointer events.</summary>
    private static GameObject? FindHandler(GameObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c is Button or EventTrigger || c is Slider { Interactable: true }) return t.GameObject;
            }
        }
        return null;
    }

    // ---------------------------------------------------------------- raycast

    /// <summary>The topmost raycast target under a screen point (pixels, top left, y down), or null.</summary>
    public GameObject? Raycast(Vector2 screenPixels) => Raycast(screenPixels, laidOut: false, tested: null);

    /// <summary>
    /// As <see cref="Raycast(Vector2)"/>; <paramref name="laidOut"/> says every screen canvas was laid out just before
    /// (the frame's own pointer pass), so nothing needs laying out on the way. With <paramref name="tested"/>, every
    /// transform whose rectangle was tested is added there with its version.
    /// </summary>
    private GameObject? Raycast(Vector2 screenPixels, bool laidOut, List<(Transform, int)>? tested)
    {
        SortScreen();
        var world = new Vector3(screenPixels.X, World.Screen.Height - screenPixels.Y, 0f);
        for (int i = _screen.Count - 1; i >= 0; i--)
        {
            var canvas = _screen[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            if (!laidOut) canvas.Refresh();
            var hit = RaycastNode(canvas.Transform, world, laidOut, tested);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? RaycastNode(Transform t, Vector3 world, bool laidOut, List<(Transform, int)>? tested)
    {
        var go = t.GameObject;
        if (!go.IsAlive || !go.ActiveInHierarchy) return null;
        var node = RaycastLook.Of(go);
        if (node.Group != null && (node.Group.Alpha <= 0f || !node.Group.BlocksRaycasts)) return null;
        var rt = node.Rect;
        if (!laidOut) rt?.Sync();
        if (rt != null && node.Mask is { Enabled: true } && !Contains(rt, world, tested)) return null;
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(children[i], world, laidOut, tested);
            if (hit != null) return hit;
        }
        if (rt != null && node.Target && Contains(rt, world, tested)) return go;
        return null;
    }

    private static bool Contains(RectTransform rt, Vector3 world, List<(Transform, int)>? tested)
    {
        tested?.Add((rt.Transform, rt.Transform.Version));
        return rt.ContainsWorldPoint(world);
    }

    /// <summary>
    /// What the pointer pass asks of one object, found in one walk over its components: the first enabled canvas
    /// group, the first rectangle and mask, and whether an enabled graphic there catches the pointer.
    /// </summary>
    private readonly struct RaycastLook
    {
        public readonly CanvasGroup? Group;
        public readonly RectTransform? Rect;
        public readonly RectMask? Mask;
        public readonly bool Target;

        private RaycastLook(CanvasGroup? group, RectTransform? rect, RectMask? mask, bool target)
        {
            Group = group; Rect = rect; Mask = mask; Target = target;
        }

        public static RaycastLook Of(GameObject go)
        {
            CanvasGroup? group = null;
            RectTransform? rect = null;
            RectMask? mask = null;
            bool target = false;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case RectTransform r: if (rect == null && r.IsAttached) rect = r; break;
                    case CanvasGroup g: if (group == null && g.Enabled && g.IsAlive) group = g; break;
                    case RectMask m: if (mask == null && m.IsAttached) mask = m; break;
                    case Graphic { RaycastTarget: true } gr: if (!target && gr.IsActiveAndEnabled) target = true; break;
                }
            }
            return new RaycastLook(group, rect, mask, target);
        }
    }

    // ---------------------------------------------------------------- layout and drawing

    /// <summary>
    /// Lays out every canvas with a change under it (and every screen-space canvas the screen's fit moved),
    /// top-down, so transforms of UI objects are current for game code. A quiet canvas costs nothing here: a
    /// headless frame in which no UI object was moved, resized, shown or hidden lays out nothing.
    /// </summary>
    public void RefreshLayout()
    {
        for (int i = 0; i < _screen.Count; i++)
        {
            var canvas = _screen[i];
            if (!canvas.IsAlive || !canvas.IsRootCanvas) continue;
            canvas.Refresh();
            if (!canvas.LayoutDirty) continue;
            _screenLaidOut = true;
            LayoutNode(canvas.Transform);
            canvas.LayoutDone();
        }

        // Index loop: laying out may add a missing rectangle, and that queues the canvases above it.
        for (int i = 0; i < _layoutQueue.Count; i++)
        {
            var canvas = _layoutQueue[i];
            if (!canvas.Registered || !canvas.IsAlive || canvas.RenderMode != RenderMode.WorldSpace || !canvas.IsRootCanvas || !canvas.LayoutDirty)
            {
                canvas.LayoutQueued = false;
                continue;
            }
            // Still queued during the walk, so the layout's own writes do not queue it again.
            LayoutNode(canvas.Transform);
            canvas.LayoutDone();
            // Under a bare rectangle the canvas depends on a size nobody reports changes of: lay it out every frame.
            if (canvas.RectTransform.HasParentRect) _relayoutNextFrame.Add(canvas);
            else canvas.LayoutQueued = false;
        }
        _layoutQueue.Clear();
        foreach (var canvas in _relayoutNextFrame) canvas.MarkLayoutDirty();
        foreach (var canvas in _relayoutNextFrame) if (!canvas.LayoutQueued) _layoutQueue.Add(canvas);
        _relayoutNextFrame.Clear();
    }

    private static void LayoutNode(Transform t)
    {
        var go = t.GameObject;
        if (!go.IsAlive || !go.ActiveInHierarchy) return;
        UILookup.RectTransformOf(go)?.Sync();
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) LayoutNode(children[i]);
    }

    /// <summary>
    /// Hands every visible graphic of the enabled root canvases of one render mode to <paramref name="visitor"/>,
    /// in draw order: canvases by sorting order (ties in creation order), then depth first with parents before
    /// children and siblings in order. Graphics under a canvas group with alpha 0, disabled graphics and
    /// inactive objects are skipped. Allocation-free; the visitor must not change the hierarchy.
    /// </summary>
    public void VisitDrawables(RenderMode mode, UIDrawVisitor visitor)
    {
        ArgumentNullException.ThrowIfNull(visitor);
        int order = 0;
        if (mode == RenderMode.ScreenSpace)
        {
            SortScreen();
            for (int i = 0; i < _screen.Count; i++) Visit(_screen[i], visitor, ref order);
            return;
        }
        SortWorld();
        for (int i = 0; i < _world.Count; i++) Visit(_world[i]!, visitor, ref order);
    }

    private void Visit(Canvas canvas, UIDrawVisitor visitor, ref int order)
    {
        if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) return;
        canvas.Refresh();
        DrawNode(canvas, canvas.Transform, 1f, false, default, visitor, ref order);
    }

    private void DrawNode(Canvas canvas, Transform t, float alpha, bool hasClip, Rect clip, UIDrawVisitor visitor, ref int order)
    {
        var go = t.GameObject;
        if (!go.IsAlive || !go.ActiveInHierarchy) return;
        var group = UIHierarchy.EnabledGroup(go);
        if (group != null) alpha *= group.Alpha;
        if (alpha <= 0f) return;
        var rt = UILookup.RectTransformOf(go);
        if (rt != null)
        {
            rt.Sync();
            bool screen = canvas.RenderMode == RenderMode.ScreenSpace;
            Span<Vector3> c = stackalloc Vector3[4];
            bool cornersDone = false;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
                if (!cornersDone) { rt.CornersOnFittedCanvas(c); cornersDone = true; }
                var tint = TintOf(g, go);
                visitor(new UIDrawItem
                {
                    Canvas = canvas, Graphic = g, RectTransform = rt,
                    BottomLeft = c[0], TopLeft = c[1], TopRight = c[2], BottomRight = c[3],
                    ScreenRect = screen ? RectTransform.ScreenBounds(c, World.Screen.Height) : default,
                    Alpha = alpha, Tint = tint, HasClip = hasClip, ClipRect = clip, Order = order++,
                });
            }
            if (screen && UILookup.RectMaskOf(go) is { Enabled: true })
            {
                if (!cornersDone) rt.CornersOnFittedCanvas(c);
                var bounds = RectTransform.ScreenBounds(c, World.Screen.Height);
                clip = hasClip ? clip.Intersect(bounds) : bounds;
                hasClip = true;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(canvas, children[i], alpha, hasClip, clip, visitor, ref order);
    }

    private static Color TintOf(Graphic g, GameObject go)
    {
        if (g.TintSource is { IsAlive: true } source && source.TargetGraphic == g) return source.StateColor;
        var own = go.GetComponent<Button>();
        return own != null && own.TargetGraphic == g ? own.StateColor : Color.White;
    }

    // Insertion sorts: allocation-free and linear on the nearly sorted lists we keep (creation order rises).
    private void SortScreen()
    {
        for (int i = 1; i < _screen.Count; i++)
        {
            var c = _screen[i];
            int j = i - 1;
            while (j >= 0 && Compare(_screen[j], c) > 0) { _screen[j + 1] = _screen[j]; j--; }
            _screen[j + 1] = c;
        }
    }

    private void SortWorld()
    {
        if (_worldHoles > 0)
        {
            int w = 0;
            for (int r = 0; r < _world.Count; r++)
                if (_world[r] is { } c) _world[w++] = c;
            _world.RemoveRange(w, _world.Count - w);
            _worldHoles = 0;
        }
        for (int i = 1; i < _world.Count; i++)
        {
            var c = _world[i]!;
            int j = i - 1;
            while (j >= 0 && Compare(_world[j]!, c) > 0) { _world[j + 1] = _world[j]; j--; }
            _world[j + 1] = c;
        }
        for (int i = 0; i < _world.Count; i++) _world[i]!.WorldIndex = i;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int o = a.SortingOrder.CompareTo(b.SortingOrder);
        return o != 0 ? o : a.CreationId.CompareTo(b.CreationId);
    }
}
