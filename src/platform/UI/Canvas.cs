using System.Numerics;

namespace Platform.UI;

public enum RenderMode
{
    /// <summary>Drawn over the scene, laid out in reference pixels scaled to the screen.</summary>
    ScreenSpace,
    /// <summary>A flat panel in the 3D scene, placed and scaled by its object's transform.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. Only the outermost canvas of a hierarchy counts; a canvas below another one is
/// laid out and drawn as part of it.
/// <para>
/// Screen space: the canvas is laid out at the portrait <see cref="ReferenceResolution"/> and scaled to fit
/// the screen. The scale blends the width ratio and the height ratio in log space by
/// <see cref="MatchWidthOrHeight"/> (0 matches the width, 1 the height). The default, 0.5, keeps a layout
/// usable when a desktop window drifts either way from the phone's aspect. The canvas owns its object's
/// transform: world units are screen pixels from the bottom-left corner, y up, and the canvas rectangle
/// covers the screen. It is meant to sit at the root of the scene.
/// </para>
/// <para>
/// World space: the canvas rectangle is <see cref="RectTransform.SizeDelta"/> layout units, placed by the
/// object's transform; give it a small scale (0.01 makes 100 layout units one world unit).
/// </para>
/// </summary>
public sealed class Canvas : Component
{
    private RenderMode _renderMode = RenderMode.ScreenSpace;
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _match = 0.5f;
    private RectTransform? _rect;

    // Inputs of the last screen fit; refit only when one changes.
    private bool _fitted;
    private int _fitWidth, _fitHeight;
    private Vector2 _fitReference;
    private float _fitMatch;
    private Vector2 _fitPivot;
    private float _fitScale;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode == value) return;
            _renderMode = value;
            _fitted = false;
            if (Registered) World.UI.RenderModeChanged(this);
            MarkLayoutDirty();
        }
    }

    /// <summary>Canvases draw in ascending order (ties in creation order); higher ones cover lower ones and take the pointer first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (value == _sortingOrder) return;
            _sortingOrder = value;
            GameObjectOrNull?.World.UiStateChanged();
        }
    }

    private int _sortingOrder;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f && value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Canvas '{GameObjectOrNull?.Name}': the reference resolution must be positive.");
            _referenceResolution = value;
        }
    }

    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.5f;
    }

    /// <summary>Screen pixels per layout unit (screen space; 1 for world space).</summary>
    public float ScaleFactor => _renderMode == RenderMode.ScreenSpace
        ? ScaleFor(World.Screen.Width, World.Screen.Height, _referenceResolution, _match)
        : 1f;

    public RectTransform RectTransform => _rect is { IsAlive: true } ? _rect : _rect = RectTransform.Ensure(GameObject);

    private int _rootVersion = -1;
    private bool _isRoot;

    // Whether the last layout of this canvas still stands: nothing under it was written, added, removed,
    // shown or hidden since.
    private bool _layoutDirty = true;

    // Bookkeeping of the UI system while the canvas is enabled.
    internal bool Registered;
    internal int WorldIndex = -1;
    internal bool LayoutQueued;

    /// <summary>
    /// A canvas lays out nothing but what lies under it, so its last layout stands until something under it
    /// changes. A world-space canvas then joins the UI system's queue for the next layout; a screen-space one is
    /// looked at every frame, and laid out when this says so or the screen's fit moved it.
    /// </summary>
    internal void MarkLayoutDirty()
    {
        _layoutDirty = true;
        if (Registered && !LayoutQueued && _renderMode == RenderMode.WorldSpace) GameObjectOrNull?.World.UI.QueueLayout(this);
    }

    internal bool LayoutDirty => _layoutDirty;

    internal void LayoutDone() => _layoutDirty = false;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            // Asked for every canvas every frame; only a hierarchy change can change the answer.
            int version = World.HierarchyVersion;
            if (version == _rootVersion) return _isRoot;
            _isRoot = true;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (UILookup.CanvasOf(t.GameObject) != null) { _isRoot = false; break; }
            _rootVersion = version;
            return _isRoot;
        }
    }

    public static float ScaleFor(float screenWidth, float screenHeight, Vector2 reference, float match)
    {
        if (!(screenWidth > 0f && screenHeight > 0f)) return 1f;
        float logWidth = MathF.Log2(screenWidth / reference.X);
        float logHeight = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>Screen pixels (top left, y down) to this canvas's world space (screen space only: bottom left, y up).</summary>
    public Vector3 ScreenToWorld(Vector2 screenPixels) => new(screenPixels.X, World.Screen.Height - screenPixels.Y, 0f);

    public Vector2 WorldToScreen(Vector3 world) => new(world.X, World.Screen.Height - world.Y);

    internal bool DrivesLayout => _renderMode == RenderMode.ScreenSpace && IsAlive && IsRootCanvas;

    /// <summary>Fits a screen-space canvas to the current screen; cheap when nothing changed.</summary>
    internal void Refresh()
    {
        if (!DrivesLayout) return;
        var rect = RectTransform;
        var screen = World.Screen;
        var t = Transform;
        var pivot = rect.PivotRaw;
        // Layout asks for the fit once per element, so keep the scale (two logs and a power) while its inputs stand.
        bool sameInputs = _fitted && _fitWidth == screen.Width && _fitHeight == screen.Height && _fitReference == _referenceResolution
            && _fitMatch == _match;
        float s = sameInputs ? _fitScale : ScaleFor(screen.Width, screen.Height, _referenceResolution, _match);
        var position = new Vector3(pivot.X * screen.Width, pivot.Y * screen.Height, 0f);
        bool unchanged = sameInputs && _fitPivot == pivot
            && t.LocalPosition == position && t.LocalScale == new Vector3(s) && t.LocalRotation == Quaternion.Identity;
        if (unchanged) return;
        _fitted = true;
        _fitWidth = screen.Width; _fitHeight = screen.Height;
        _fitReference = _referenceResolution; _fitMatch = _match; _fitPivot = pivot; _fitScale = s;
        if (t.LocalPosition != position) t.LocalPosition = position;
        if (t.LocalScale != new Vector3(s)) t.LocalScale = new Vector3(s);
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        var size = screen.Width > 0 && screen.Height > 0 ? new Vector2(screen.Width / s, screen.Height / s) : _referenceResolution;
        rect.SetDriven(size);
        MarkLayoutDirty(); // whoever asked first, the next layout places everything under it again
    }

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable()
    {
        World.UI.Register(this);
        MarkLayoutDirty(); // not laid out while it was away
    }
    protected override void OnDisable() => World.UI.Unregister(this);
}
