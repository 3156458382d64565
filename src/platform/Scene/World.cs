using System.Numerics;

namespace Platform;

/// <summary>
/// The engine: one scene graph, its clock, its services and the loop that drives them.
/// Headless and deterministic: the host calls <see cref="Tick"/> with a frame time of its choosing.
/// </summary>
public sealed partial class World
{
    private long _nextId;
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _allComponents = new();
    private readonly CallbackList _update = new();
    private readonly CallbackList _lateUpdate = new();
    private readonly CallbackList _fixedUpdate = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startScratch = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<WorldSystem> _systems = new();
    private int _batchDepth;
    // Destroyed components still in the list; it is swept once they are half of it, so a frame that destroys a card
    // does not walk every component of the level.
    private int _destroyedInList;
    private Settings.ISettingsStore? _heldSettings;

    [ThreadStatic] private static World? _current;

    /// <summary>
    /// The world in scope on this thread: the one ticking, else the one last made, ticked or loaded a scene here.
    /// What a game publishes per world (<see cref="Services.ServiceSet.Get{T}"/>) is found through it by code that
    /// has no world at hand, so worlds on different threads never meet. Hosts may set it.
    /// </summary>
    public static World? Current
    {
        get => _current;
        set => _current = value;
    }

    public World(ulong seed = 1)
    {
        _current = this;
        Random = new RandomSource(seed);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        Input = new Input.InputState(this);
        InitSystems();
    }

    public GameTime Time { get; } = new();
    public RandomSource Random { get; }
    public Log Log { get; } = new();
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public Input.InputState Input { get; }
    public Screen Screen { get; } = new();
    public RenderSettings RenderSettings { get; } = new();
    public Services.ServiceSet Services { get; } = new();

    /// <summary>Where the last <see cref="Tick"/>'s time went, by phase.</summary>
    public TickTimings Timings { get; } = new();

    /// <summary>Scene objects created since the world began; benchmarks use it to tell steady frames from busy ones.</summary>
    public long ObjectsCreated { get; internal set; }

    /// <summary>Root objects in creation order (sibling order of the roots).</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    internal long NextId() => ++_nextId;
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    partial void InitSystems();

    public void AddSystem(WorldSystem system)
    {
        int i = _systems.Count;
        while (i > 0 && _systems[i - 1].Order > system.Order) i--;
        _systems.Insert(i, system);
    }

    public T? GetSystem<T>() where T : WorldSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// Runs one frame of <paramref name="unscaledSeconds"/> (clamped to <see cref="GameTime.MaximumDeltaTime"/>):
    /// <list type="number">
    /// <item>the world becomes <see cref="Current"/> on this thread, the clock advances and input is sampled;</item>
    /// <item>start point: pending <c>Start</c> callbacks, in order, including those of objects created meanwhile;</item>
    /// <item>fixed steps from the accumulator (at most <see cref="GameTime.MaximumFixedStepsPerFrame"/>): each runs
    /// <c>FixedUpdate</c>, the systems' fixed step (physics and trigger enter/leave), then routines waiting for a fixed step;</item>
    /// <item>start point again (objects created during fixed steps);</item>
    /// <item>systems' pre-update (UI pointer dispatch), then <c>Update</c>;</item>
    /// <item>routines (frame, seconds and condition waits), then systems' update (tweens, animators);</item>
    /// <item><c>LateUpdate</c>, then systems' late update (camera shake);</item>
    /// <item>end of frame: deferred destruction (<c>OnDisable</c>, <c>OnDestroy</c>), then a requested scene load;</item>
    /// <item>the settings the frame changed are committed together (held from the frame's start).</item>
    /// </list>
    /// When <see cref="TickTimings.Enabled"/>, the time of each part is kept in <see cref="Timings"/>, by <see cref="TickPhase"/>.
    /// Objects created during a frame get their <c>Start</c> at the next start point, so a component never
    /// runs a per-frame callback before its <c>Start</c>.
    /// </summary>
    public void Tick(float unscaledSeconds)
    {
        _current = this;
        // Everything a frame changes in the settings lands in one write after it (a frame that threw is
        // released at the start of the next).
        _heldSettings?.Release();
        _heldSettings = Services.Settings;
        _heldSettings.Hold();

        Timings.Begin(TickPhase.Start);
        Time.BeginFrame(unscaledSeconds);
        Log.Frame = (int)Time.FrameCount;
        Input.BeginFrame();

        FlushStarts();

        Timings.Enter(TickPhase.FixedSteps);
        Time.FixedAccumulator += Time.DeltaTime;
        int steps = 0;
        float fixedDt = Time.FixedDeltaTime;
        if (fixedDt > 0f)
        {
            while (Time.FixedAccumulator + 1e-9 >= fixedDt && steps < Time.MaximumFixedStepsPerFrame)
            {
                Time.FixedAccumulator -= fixedDt;
                steps++;
                RunFixedStep();
            }
            if (steps == Time.MaximumFixedStepsPerFrame && Time.FixedAccumulator >= fixedDt)
                Time.FixedAccumulator = 0; // drop the backlog rather than spiral
        }

        Timings.Enter(TickPhase.Start);
        FlushStarts();

        Timings.Enter(TickPhase.Update);
        for (int i = 0; i < _systems.Count; i++) _systems[i].PreUpdate();
        RunList(_update, CallbackKind.Update);
        Timings.Enter(TickPhase.Routines);
        Routines.RunFrame();
        Timings.Enter(TickPhase.Tweens);
        for (int i = 0; i < _systems.Count; i++) _systems[i].Update();
        Timings.Enter(TickPhase.LateUpdate);
        RunList(_lateUpdate, CallbackKind.LateUpdate);
        for (int i = 0; i < _systems.Count; i++) _systems[i].LateUpdate();

        Timings.Enter(TickPhase.Destruction);
        EndOfFrame();

        _heldSettings.Release();
        _heldSettings = null;
        Timings.End();
    }

    private void RunFixedStep()
    {
        Time.InFixedStep = true;
        try
        {
            Time.FixedTotalTime += Time.FixedDeltaTime;
            RunList(_fixedUpdate, CallbackKind.FixedUpdate);
            for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep();
            Routines.RunFixed();
        }
        finally { Time.InFixedStep = false; }
    }

    private enum CallbackKind { Update, LateUpdate, FixedUpdate }

    private void RunList(CallbackList list, CallbackKind kind)
    {
        list.Commit();
        var items = list.Items;
        int n = items.Count; // components added meanwhile join at the next commit
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c == null || !c.Started || !c.InUpdateLists || !c.IsAlive) continue;
            switch (kind)
            {
                case CallbackKind.Update: c.InvokeUpdate(); break;
                case CallbackKind.LateUpdate: c.InvokeLateUpdate(); break;
                default: c.InvokeFixedUpdate(); break;
            }
        }
    }

    private void FlushStarts()
    {
        // Starts may create objects whose starts belong to this same point: loop until none are left.
        while (_pendingStart.Count > 0)
        {
            _startScratch.Clear();
            _startScratch.AddRange(_pendingStart);
            _pendingStart.Clear();
            _startScratch.Sort(CompareOrder);
            for (int i = 0; i < _startScratch.Count; i++)
            {
                var c = _startScratch[i];
                c.StartQueued = false;
                if (c.Started || !c.IsAlive) continue;
                if (!c.IsActiveAndEnabled) continue; // re-queued by its next enable
                c.Started = true;
                c.InvokeStart();
            }
        }
        _startScratch.Clear();
    }

    internal static int CompareOrder(Component a, Component b)
    {
        int o = a.ExecutionOrder.CompareTo(b.ExecutionOrder);
        return o != 0 ? o : a.CreationId.CompareTo(b.CreationId);
    }

    private void EndOfFrame()
    {
        // Teardown callbacks may destroy more; keep going until the queues are empty.
        int guard = 0;
        while ((_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0) && guard++ < 64)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in comps) TearDownComponent(c);
            }
            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var go in objs) TearDownObject(go);
            }
        }
        if (_destroyedInList * 2 > _allComponents.Count)
        {
            _allComponents.RemoveAll(static c => c.Destroyed);
            _destroyedInList = 0;
        }
        Scenes.ApplyPendingLoad();
    }

    // ---------------------------------------------------------------- creation

    /// <summary>Creates an empty object, a root unless a parent is given (local placement at the origin).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        _roots.Add(go);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>
    /// Defers awake and enable callbacks until the returned scope ends, so a builder can fill in fields first.
    /// Scopes nest; callbacks run when the outermost one ends, in creation order.
    /// </summary>
    public BuildScope BeginBuild()
    {
        _batchDepth++;
        return new BuildScope(this);
    }

    public readonly struct BuildScope : IDisposable
    {
        private readonly World _world;
        internal BuildScope(World w) => _world = w;
        public void Dispose() => _world.EndBuild();
    }

    private void EndBuild()
    {
        if (--_batchDepth > 0) return;
        // Awakes may add components (and so more pending awakes): index loop over a growing list.
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            if (c.Destroyed || c.Awoken || !c.GameObject.IsAlive || !c.GameObject.ActiveInHierarchy) continue;
            AwakeAndEnable(c);
        }
        _pendingAwake.Clear();
    }

    /// <summary>Instantiates the template keeping its stored local placement, under <paramref name="parent"/> if given.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        using (BeginBuild())
        {
            var root = CreateObject(template.Name);
            template.Build(root);
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
            return root;
        }
    }

    /// <summary>Instantiates the template at a world position and rotation, under <paramref name="parent"/> if given.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using (BeginBuild())
        {
            var root = CreateObject(template.Name);
            template.Build(root);
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
            root.Transform.Rotation = rotation;
            root.Transform.Position = position;
            return root;
        }
    }

    public T Instantiate<T>(Template<T> template, Transform? parent = null) where T : Component =>
        RootComponent<T>(Instantiate((Template)template, parent), template);

    public T Instantiate<T>(Template<T> template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        RootComponent<T>(Instantiate((Template)template, position, rotation, parent), template);

    private static T RootComponent<T>(GameObject root, Template template) where T : Component =>
        root.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{template.Name}' built no {typeof(T).Name} on its root.");

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys the object and its descendants: gone at once for every holder, torn down at the end of the frame.</summary>
    public void Destroy(GameObject? go)
    {
        if (go == null || !go.IsAlive) return;
        go.MarkDestroyed();
        Routines.StopAllOf(go);
        _destroyQueue.Add(go);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.Destroyed || c.GameObjectOrNull == null) return;
        c.Destroyed = true;
        HierarchyChanged(c.GameObjectOrNull, below: ShapesLayout(c));
        _componentDestroyQueue.Add(c);
    }

    private void TearDownObject(GameObject go)
    {
        // Disable bottom-up, then destroy callbacks top-down, then unlink.
        DisableTree(go);
        DestroyCallbacks(go);
        go.Transform.DetachFromParentForDestroy();
        _roots.Remove(go);
    }

    private void DisableTree(GameObject go)
    {
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) DisableTree(children[i].GameObject);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.InUpdateLists) { RemoveFromLists(c); c.InvokeOnDisable(); }
        }
    }

    private void DestroyCallbacks(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            bool awoken = c.Awoken;
            c.Destroyed = true;
            HierarchyChanged(go);
            if (awoken) c.InvokeOnDestroy();
        }
        _destroyedInList += comps.Count;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) DestroyCallbacks(children[i].GameObject);
        Routines.StopAllOf(go);
    }

    private void TearDownComponent(Component c)
    {
        if (c.InUpdateLists) { RemoveFromLists(c); c.InvokeOnDisable(); }
        if (c.Awoken) c.InvokeOnDestroy();
        c.GameObjectOrNull?.RemoveComponent(c);
        _destroyedInList++;
    }

    /// <summary>Removes every object that does not survive scene loads, at once (scene loads call this at the end of a frame).</summary>
    internal void UnloadScene()
    {
        foreach (var root in _roots.ToArray())
        {
            if (root.SurvivesSceneLoad || !root.IsAlive) continue;
            root.MarkDestroyed();
            Routines.StopAllOf(root);
            TearDownObject(root);
        }
        _pendingStart.RemoveAll(static c => c.Destroyed);
        _allComponents.RemoveAll(static c => c.Destroyed);
        _destroyedInList = 0;
        foreach (var s in _systems) s.SceneUnloaded();
    }

    // ---------------------------------------------------------------- lifecycle plumbing

    internal void OnComponentAdded(Component c)
    {
        HierarchyChanged(c.GameObject, below: ShapesLayout(c));
        _allComponents.Add(c);
        if (!c.GameObject.ActiveInHierarchy) return;
        if (_batchDepth > 0) { _pendingAwake.Add(c); return; }
        AwakeAndEnable(c);
    }

    private void AwakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.InvokeAwake();
        }
        if (c.Enabled && c.IsAlive && c.GameObject.ActiveInHierarchy && !c.InUpdateLists) Enable(c);
    }

    private void Enable(Component c)
    {
        AddToLists(c);
        c.InvokeOnEnable();
        if (!c.Started && !c.StartQueued && c.IsActiveAndEnabled)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        UiStateChanged();
        if (!c.Awoken || !c.IsAlive) return;
        if (c.Enabled && c.GameObject.ActiveInHierarchy && !c.InUpdateLists) Enable(c);
        else if (!c.Enabled && c.InUpdateLists) { RemoveFromLists(c); c.InvokeOnDisable(); }
    }

    internal void OnObjectActivated(GameObject go)
    {
        if (!go.IsAlive) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            if (_batchDepth > 0 && !c.Awoken) { _pendingAwake.Add(c); continue; }
            AwakeAndEnable(c);
        }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        Routines.StopAllOf(go);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.InUpdateLists) { RemoveFromLists(c); c.InvokeOnDisable(); }
        }
    }

    internal void OnParentChanged(GameObject go)
    {
        HierarchyChanged(go, below: true);
        bool isRoot = go.Transform.Parent == null;
        if (isRoot) { if (!_roots.Contains(go)) _roots.Add(go); }
        else _roots.Remove(go);
    }

    private void AddToLists(Component c)
    {
        c.InUpdateLists = true;
        if ((c.Callbacks & CallbackMask.Update) != 0) _update.Add(c);
        if ((c.Callbacks & CallbackMask.LateUpdate) != 0) _lateUpdate.Add(c);
        if ((c.Callbacks & CallbackMask.FixedUpdate) != 0) _fixedUpdate.Add(c);
    }

    private void RemoveFromLists(Component c)
    {
        c.InUpdateLists = false;
        if ((c.Callbacks & CallbackMask.Update) != 0) _update.Remove(c);
        if ((c.Callbacks & CallbackMask.LateUpdate) != 0) _lateUpdate.Remove(c);
        if ((c.Callbacks & CallbackMask.FixedUpdate) != 0) _fixedUpdate.Remove(c);
    }

    // ---------------------------------------------------------------- finding

    /// <summary>The first active object with the tag, in creation order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in AllObjects(includeInactive: false)) if (go.CompareTag(tag)) return go;
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in AllObjects(includeInactive: false)) if (go.CompareTag(tag)) list.Add(go);
        return list;
    }

    public GameObject? FindByName(string name, bool includeInactive = false)
    {
        foreach (var go in AllObjects(includeInactive)) if (go.Name == name) return go;
        return null;
    }

    /// <summary>The first live component of the type, in creation order; active and enabled only unless told otherwise.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _allComponents.Count; i++)
        {
            var c = _allComponents[i];
            if (c is T t && c.IsAlive && (includeInactive || c.IsActiveAndEnabled)) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _allComponents.Count; i++)
        {
            var c = _allComponents[i];
            if (c is T t && c.IsAlive && (includeInactive || c.IsActiveAndEnabled)) list.Add(t);
        }
        return list;
    }

    /// <summary>Every live object, depth-first from the roots in order.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive = true)
    {
        var stack = new Stack<GameObject>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            if (!go.IsAlive || (!includeInactive && !go.ActiveInHierarchy)) continue;
            yield return go;
            var ch = go.Transform.Children;
            for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].GameObject);
        }
    }

    /// <summary>Depth-first walk from the roots without allocating; the visitor may not change the hierarchy.</summary>
    public void VisitObjects(Action<GameObject> visitor, bool includeInactive = false)
    {
        for (int i = 0; i < _roots.Count; i++) Visit(_roots[i], visitor, includeInactive);
    }

    private static void Visit(GameObject go, Action<GameObject> visitor, bool includeInactive)
    {
        if (!go.IsAlive || (!includeInactive && !go.ActiveInHierarchy)) return;
        visitor(go);
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) Visit(ch[i].GameObject, visitor, includeInactive);
    }
}

/// <summary>
/// A callback list sorted by execution order then creation order. Adds and removes made while it is being
/// walked are queued and committed at the start of the next walk.
/// </summary>
internal sealed class CallbackList
{
    private readonly List<Component?> _items = new();
    private readonly List<Component> _adds = new();
    private int _removed;

    public List<Component?> Items => _items;

    public void Add(Component c) => _adds.Add(c);

    public void Remove(Component c)
    {
        int i = _adds.IndexOf(c);
        if (i >= 0) { _adds.RemoveAt(i); return; }
        i = _items.IndexOf(c);
        if (i >= 0) { _items[i] = null; _removed++; }
    }

    public void Commit()
    {
        if (_removed > 0) { _items.RemoveAll(static c => c == null); _removed = 0; }
        if (_adds.Count == 0) return;
        foreach (var c in _adds)
        {
            // Mostly appends (creation order rises); binary search keeps the order otherwise.
            int lo = 0, hi = _items.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (World.CompareOrder(_items[mid]!, c) <= 0) lo = mid + 1; else hi = mid;
            }
            _items.Insert(lo, c);
        }
        _adds.Clear();
    }
}

/// <summary>Size of the drawing surface in pixels (the portrait reference size unless the host says otherwise).</summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Portrait { get; set; } = true;
    /// <summary>The window fills the screen; the game may switch it, and the host follows (and keeps it for next time).</summary>
    public bool Fullscreen { get; set; }
    /// <summary>The game asked to close (its quit button); the host ends the run after the frame.</summary>
    public bool QuitRequested { get; private set; }
    public void RequestQuit() => QuitRequested = true;
}

/// <summary>Scene-wide drawing settings: the sky and the fog colour.</summary>
public sealed class RenderSettings
{
    /// <summary>The sky drawn behind the scene; none draws the main camera's clear colour down to the fog colour.</summary>
    public Rendering.SkyMaterial? SkyMaterial { get; set; }
    public Color FogColor { get; set; } = new(0.75f, 0.82f, 0.95f, 1f);
    public bool Fog { get; set; } = true;
}
