namespace Platform;

/// <summary>
/// A node of the scene graph: a name, a tag, an active flag, a transform and attached components.
/// Created through <see cref="World.CreateObject"/> or by instantiating a <see cref="Template"/>.
/// After <see cref="World.Destroy(GameObject)"/> it reads as gone (<see cref="IsAlive"/> false) at once,
/// while its teardown callbacks run at the end of the frame.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        Id = world.NextId();
        world.ObjectsCreated++;
    }

    public World World { get; }
    public Transform Transform { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    internal long Id { get; }

    /// <summary>False from the moment the object (or an ancestor) is destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Survives scene loads; only meaningful on a root object.</summary>
    public bool SurvivesSceneLoad { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor is active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Read-only view of the components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Components here that handle trigger contacts, enabled or not; contacts of objects with none go untracked.</summary>
    internal int TriggerListeners { get; private set; }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component built by the caller; its awake and enable follow the world's batch rules.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        if (component.GameObjectOrNull != null) throw new InvalidOperationException($"{typeof(T).Name} is already attached to '{component.GameObjectOrNull.Name}'.");
        component.Attach(this, World.NextId());
        _components.Add(component);
        if ((component.Callbacks & CallbackMask.Trigger) != 0 && TriggerListeners++ == 0) World.TriggerListenersChanged(this);
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && _components[i].IsAttached) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && _components[i].IsAttached) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth-first, this object first, children in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        if (!_components.Remove(c)) return;
        if ((c.Callbacks & CallbackMask.Trigger) != 0 && --TriggerListeners == 0) World.TriggerListenersChanged(this);
        World.HierarchyChanged(this, below: World.ShapesLayout(c));
    }

    internal void MarkDestroyed()
    {
        if (!IsAlive) return;
        IsAlive = false;
        World.HierarchyChanged(this);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.MarkDestroyed();
    }

    internal void OnParentChanged()
    {
        World.OnParentChanged(this);
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        bool parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        bool now = _activeSelf && parentActive;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        World.HierarchyChanged(this);
        // Parents before children when activating, children before parents when deactivating,
        // so a child never sees an inactive parent in its enable callback.
        if (now)
        {
            World.OnObjectActivated(this);
            var children = Transform.Children;
            for (int i = 0; i < children.Count && ActiveInHierarchy; i++) children[i].GameObject.RefreshActiveInHierarchy();
        }
        else
        {
            var children = Transform.Children;
            for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActiveInHierarchy();
            World.OnObjectDeactivated(this);
        }
    }

    public override string ToString() => $"GameObject({Name})";
}
