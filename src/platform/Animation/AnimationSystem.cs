namespace Platform.Animation;

/// <summary>
/// Steps every enabled animator and playing clip player once per frame with the scaled frame time, after the
/// frame's routines and before the late callbacks, in the order they were enabled (a clip player: in the order
/// it started playing while enabled).
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<AnimatedComponent?> _items = new();
    private int _holes;

    public AnimationSystem(World world) : base(world) { }

    public int Count => _items.Count - _holes;

    internal void Register(AnimatedComponent a)
    {
        if (a.SystemIndex >= 0) return;
        a.SystemIndex = _items.Count;
        _items.Add(a);
    }

    internal void Unregister(AnimatedComponent a)
    {
        int i = a.SystemIndex;
        if (i < 0) return;
        _items[i] = null;
        a.SystemIndex = -1;
        _holes++;
    }

    public override void Update()
    {
        // Compact only here, never while walking: handlers may enable or disable animators mid-walk.
        if (_holes > 0)
        {
            int w = 0;
            for (int r = 0; r < _items.Count; r++)
            {
                var a = _items[r];
                if (a == null) continue;
                a.SystemIndex = w;
                _items[w++] = a;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = 0;
        }
        float dt = World.Time.DeltaTime;
        int n = _items.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _items[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            a.Step(a.UnscaledTime ? World.Time.UnscaledDeltaTime : dt);
        }
    }
}
