using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Platform.Animation;

internal enum WarnKind { Parameter, State, Path, Method, Other }

/// <summary>
/// Shared machinery of the animator and the clip player: stepping by the animation system after the
/// frame's routines, target binding, event dispatch and once-only warnings.
/// </summary>
public abstract class AnimatedComponent : Component
{
    private Dictionary<AnimationClip, ClipBinding>? _bindings;
    private Dictionary<AnimationEvent, EventTarget>? _eventTargets;
    private HashSet<(WarnKind, object)>? _warned;

    internal int SystemIndex = -1;
    /// <summary>Bumped whenever playback is restarted or switched, so a running advance can tell an event handler did so.</summary>
    internal int Serial;

    /// <summary>Playback rate multiplier; negative values read as 0.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Plays on real time, not game time: a pause panel animates while the game stands still.</summary>
    public bool UnscaledTime { get; set; }

    protected override void OnEnable()
    {
        if (WantsSteps) World.Animators.Register(this);
    }

    protected override void OnDisable() => World.Animators.Unregister(this);

    /// <summary>Whether the animation system should step it while it is enabled; an idle one costs nothing per frame.</summary>
    internal virtual bool WantsSteps => true;

    /// <summary>Joins or leaves the animation system's steps when <see cref="WantsSteps"/> changes.</summary>
    internal void StepsChanged()
    {
        if (!IsAttached) return;
        if (WantsSteps && InUpdateLists) World.Animators.Register(this);
        else if (!WantsSteps) World.Animators.Unregister(this);
    }

    internal abstract void Step(float deltaSeconds);

    internal float ScaledDelta(float deltaSeconds) => deltaSeconds * (Speed > 0f && float.IsFinite(Speed) ? Speed : 0f);

    internal ClipBinding? Bind(AnimationClip? clip)
    {
        if (clip == null) return null;
        _bindings ??= new Dictionary<AnimationClip, ClipBinding>();
        if (!_bindings.TryGetValue(clip, out var b)) _bindings[clip] = b = new ClipBinding(clip);
        b.Resolve(this);
        return b;
    }

    internal void WarnOnce(WarnKind kind, object key, string message)
    {
        _warned ??= new HashSet<(WarnKind, object)>();
        if (_warned.Add((kind, key))) Log.Warning(message);
    }

    private readonly struct EventTarget
    {
        public EventTarget(Component? component, Delegate? call) { Component = component; Call = call; }
        public readonly Component? Component;
        public readonly Delegate? Call;
    }

    internal void Dispatch(AnimationEvent e)
    {
        _eventTargets ??= new Dictionary<AnimationEvent, EventTarget>();
        if (!_eventTargets.TryGetValue(e, out var target) || (target.Component != null && !target.Component.IsAlive))
        {
            target = Resolve(e);
            _eventTargets[e] = target;
        }
        switch (target.Call)
        {
            case Action a: a(); break;
            case Action<string> s: s(e.StringArgument ?? ""); break;
            case Action<int> i: i(e.IntArgument); break;
            case Action<float> f: f(e.FloatArgument); break;
        }
    }

    private EventTarget Resolve(AnimationEvent e)
    {
        Type? argType = e.Argument switch
        {
            AnimationEventArgument.String => typeof(string),
            AnimationEventArgument.Int => typeof(int),
            AnimationEventArgument.Float => typeof(float),
            _ => null,
        };
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive) continue;
            var m = AnimationEventMethods.Find(c.GetType(), e.MethodName, argType);
            if (m == null) continue;
            var ps = m.GetParameters();
            Delegate call = ps.Length == 0
                ? m.CreateDelegate<Action>(c)
                : ps[0].ParameterType == typeof(string) ? m.CreateDelegate<Action<string>>(c)
                : ps[0].ParameterType == typeof(int) ? m.CreateDelegate<Action<int>>(c)
                : m.CreateDelegate<Action<float>>(c);
            return new EventTarget(c, call);
        }
        WarnOnce(WarnKind.Method, e.MethodName, $"Animation event '{e.MethodName}' on '{GameObject.Name}': no component there has a void method of that name taking {(argType == null ? "nothing" : argType.Name)}.");
        return default;
    }
}

/// <summary>Finds the method an animation event names; kept off the component types, whose methods trimming keeps.</summary>
internal static class AnimationEventMethods
{
    // Exact argument match first, then a parameterless overload; private methods of base classes count too.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification =
        "Every base class walked here is a component type, and Component keeps the methods of all of them.")]
    public static MethodInfo? Find([DynamicallyAccessedMembers(ComponentMethods.Kept)] Type type, string name, Type? argType)
    {
        MethodInfo? fallback = null;
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (argType != null && ps.Length == 1 && ps[0].ParameterType == argType) return m;
                if (ps.Length == 0) fallback ??= m;
            }
        }
        return fallback;
    }
}
