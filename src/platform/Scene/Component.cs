using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Platform;

/// <summary>
/// Base of everything attached to a scene object. The engine calls the overridden callbacks in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component first sits on an object active in the hierarchy
/// (at once, or when the template or scene being built is complete, or when its object is first activated);</item>
/// <item><see cref="OnEnable"/> right after it, and whenever it becomes enabled and active again;</item>
/// <item><see cref="Start"/> once, before its first fixed or per-frame callback, at the next start point of the frame;</item>
/// <item>every fixed step: <see cref="FixedUpdate"/>, then trigger <see cref="OnTriggerEnter"/>/<see cref="OnTriggerExit"/>;</item>
/// <item>every frame: <see cref="Update"/>, then routines, then <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed;</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which it or its object was destroyed, if it had awoken.</item>
/// </list>
/// Within one kind of callback, components run in ascending <see cref="ExecutionOrder"/>, ties in creation order.
/// The full frame is documented on <see cref="World.Tick"/>.
/// </summary>
// Every component type keeps its methods through trimming: the callback mask and animation events find them by name.
[DynamicallyAccessedMembers(ComponentMethods.Kept)]
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    internal long CreationId;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool Destroyed;
    internal bool InUpdateLists;
    internal CallbackMask Callbacks;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    internal GameObject? GameObjectOrNull => _gameObject;
    internal bool IsAttached => _gameObject != null && !Destroyed;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => _gameObject != null && !Destroyed && _gameObject.IsAlive;

    /// <summary>Ordering key for every callback kind: lower runs first, ties in creation order.</summary>
    public virtual int ExecutionOrder => 0;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _gameObject?.World.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAlive && _gameObject!.ActiveInHierarchy;

    internal void Attach(GameObject go, long id)
    {
        _gameObject = go;
        CreationId = id;
        Callbacks = CallbackMaskCache.For(GetType());
    }

    // Lifecycle callbacks. Internal invokers keep the protected surface small and the order in one place (World).
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();

    // Conveniences for game code: everything forwards to the owning world.
    protected GameTime Time => World.Time;
    protected RandomSource Random => World.Random;
    protected Log Log => World.Log;
    protected Input.InputState Input => World.Input;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    protected GameObject Instantiate(Template template, Transform? parent = null) => World.Instantiate(template, parent);
    protected GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) => World.Instantiate(template, position, rotation, parent);
    protected T Instantiate<T>(Template<T> template, Transform? parent = null) where T : Component => World.Instantiate(template, parent);
    protected T Instantiate<T>(Template<T> template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component => World.Instantiate(template, position, rotation, parent);
    protected void Destroy(GameObject obj) => World.Destroy(obj);
    protected void Destroy(Component component) => World.Destroy(component);

    /// <summary>Runs the routine up to its first wait at once; it ends when this object is destroyed or deactivated.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => World.Routines.StopAll(this);

    public override string ToString() => _gameObject == null ? GetType().Name : $"{GetType().Name}({_gameObject.Name})";
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Start = 8,
    /// <summary>Handles trigger contacts (enter or leave): the physics tracks only pairs where one side has such a component.</summary>
    Trigger = 16,
}

internal static class ComponentMethods
{
    public const DynamicallyAccessedMemberTypes Kept = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;
}

internal static class CallbackMaskCache
{
    // Read at every component's creation, by worlds on several threads at once: no lock on the way.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, CallbackMask> Cache = new();

    public static CallbackMask For([DynamicallyAccessedMembers(ComponentMethods.Kept)] Type type)
    {
        if (Cache.TryGetValue(type, out var mask)) return mask;
        mask = CallbackMask.None;
        if (Overrides(type, "Update")) mask |= CallbackMask.Update;
        if (Overrides(type, "LateUpdate")) mask |= CallbackMask.LateUpdate;
        if (Overrides(type, "FixedUpdate")) mask |= CallbackMask.FixedUpdate;
        if (Overrides(type, "Start")) mask |= CallbackMask.Start;
        if (Overrides(type, "OnTriggerEnter", typeof(Physics.Collider)) || Overrides(type, "OnTriggerExit", typeof(Physics.Collider))) mask |= CallbackMask.Trigger;
        return Cache.GetOrAdd(type, mask);
    }

    // Only components that override a callback join its list, so a scene of plain widgets costs nothing per frame.
    private static bool Overrides([DynamicallyAccessedMembers(ComponentMethods.Kept)] Type type, string name, params Type[] parameters)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, parameters);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
