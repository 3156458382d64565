namespace Platform.Tweens;

/// <summary>
/// Advances every top-level tween once per frame, after behaviours and routines, on scaled frame time.
/// Tweens created while it runs (from completion callbacks) are queued and join at the next frame; finished
/// tweens are compacted out in the same pass, so a steady frame allocates nothing.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<Tween> _running = new();
    private readonly List<Tween> _joining = new();
    private bool _updating;

    public TweenSystem(World world) : base(world) { }

    /// <summary>Top-level tweens still alive, including those queued to join.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _running.Count; i++) if (_running[i].Sequence == null && _running[i].IsActive) n++;
            for (int i = 0; i < _joining.Count; i++) if (_joining[i].Sequence == null && _joining[i].IsActive) n++;
            return n;
        }
    }

    public Sequence Sequence() => Register(new Sequence());

    /// <summary>Kills every top-level tween; with <paramref name="complete"/> each first jumps to its end.</summary>
    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < _running.Count; i++) if (_running[i].Sequence == null) _running[i].Kill(complete);
        for (int i = 0; i < _joining.Count; i++) if (_joining[i].Sequence == null) _joining[i].Kill(complete);
    }

    internal T Register<T>(T tween) where T : Tween
    {
        (_updating ? _joining : _running).Add(tween);
        return tween;
    }

    public override void Update()
    {
        float dt = World.Time.DeltaTime;
        _updating = true;
        int kept = 0, i = 0;
        try
        {
            for (; i < _running.Count; i++)
            {
                var t = _running[i];
                // Tweens moved into a sequence since they were created are driven by it from now on.
                if (t.Sequence != null || !t.Step(dt)) continue;
                _running[kept++] = t;
            }
        }
        finally
        {
            // After a throwing callback, keep the tween that threw (if still alive) and the ones not yet visited.
            for (; i < _running.Count; i++)
            {
                var t = _running[i];
                if (t.Sequence == null && t.IsActive) _running[kept++] = t;
            }
            _running.RemoveRange(kept, _running.Count - kept);
            for (int j = 0; j < _joining.Count; j++) _running.Add(_joining[j]);
            _joining.Clear();
            _updating = false;
        }
    }
}
