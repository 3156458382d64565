namespace Platform.Tweens;

/// <summary>
/// Tweens laid out on one timeline and driven together. <see cref="Append"/> places a tween at the current end,
/// <see cref="Join"/> at the start of the last placed item, <see cref="Insert"/> at a given time. Children keep
/// their own delay, loops and easing, which must be set before they are added; they cannot loop for ever.
/// A restart loop rewinds every child that has run, latest first, so each loop begins from the start values
/// captured on the first run; children's completion callbacks run each time they reach their end.
/// Items can be added until the sequence starts.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public float Start;
        public float End;
        public Tween Tween;
    }

    private readonly List<Item> _items = new();   // ascending start, insertion order among equals
    private float _lastPlaced;
    private bool _laidOut;

    // Where the children were last shown, within the loop _loop; _cameBackward: children starting exactly at
    // _position are un-run (arrived backward or never run), otherwise children ending there have run.
    private float _position;
    private bool _cameBackward = true;
    private long _loop;

    internal Sequence() : base(0f, "duration") { }

    public int Count => _items.Count;

    public Sequence Append(Tween tween) => Place(Duration, tween, moveLast: true);

    /// <summary>Runs <paramref name="tween"/> alongside the last appended or inserted item.</summary>
    public Sequence Join(Tween tween) => Place(_lastPlaced, tween, moveLast: false);

    public Sequence Insert(float atSeconds, Tween tween) => Place(CheckSeconds(atSeconds, "insert time"), tween, moveLast: true);

    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        _lastPlaced = Duration;
        Duration += CheckSeconds(seconds, "interval");
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var step = new CallbackStep();
        step.SetCompleteCore(callback);
        return Place(Duration, step, moveLast: true);
    }

    private Sequence Place(float start, Tween tween, bool moveLast)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (tween == this || tween.Sequence != null) throw new InvalidOperationException("This tween already belongs to a sequence.");
        if (tween.HasRun) throw new InvalidOperationException("A tween that has started running cannot join a sequence.");
        if (double.IsInfinity(tween.TotalDuration)) throw new InvalidOperationException("A tween inside a sequence cannot loop for ever.");
        for (var s = this; s != null; s = s.Sequence)
            if (s == tween) throw new InvalidOperationException("A sequence cannot contain itself.");

        float end = start + (float)tween.TotalDuration;
        int i = _items.Count;
        while (i > 0 && _items[i - 1].Start > start) i--;
        _items.Insert(i, new Item { Start = start, End = end, Tween = tween });
        tween.Sequence = this;
        if (moveLast) _lastPlaced = start;
        if (end > Duration) Duration = end;
        return this;
    }

    private void CheckOpen()
    {
        if (_laidOut || HasRun) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    internal override bool TargetsAlive()
    {
        if (!OwnTargetAlive()) return false;
        for (int i = 0; i < _items.Count; i++)
            if (!_items[i].Tween.TargetsAlive()) return false;
        return true;
    }

    private protected override void CaptureStart() => _laidOut = true;

    private protected override void ShowLoop(long loop, float p, bool backward, bool fire)
    {
        float d = Duration;
        if (loop > _loop)
        {
            // Finish the loop being left, then go to where the new one begins: a restart rewinds to 0,
            // a yoyo turn is already there.
            GoTo(IsReversed(_loop) ? 0f : d, fire, preferBackward: false);
            _loop = loop;
            GoTo(IsReversed(loop) ? d : 0f, fire, preferBackward: true);
        }
        else if (loop < _loop)
        {
            // Only an enclosing sequence running backward gets here: rewind, then replay silently.
            Rewind();
            if (loop > 0) ShowLoop(loop, 0f, backward: false, fire: false);
        }
        if (IsKilled) return;
        float local = IsReversed(loop) ? d * (1f - p) : d * p;
        GoTo(local, fire, preferBackward: backward);
    }

    private protected override void Rewind()
    {
        GoTo(0f, fire: false, preferBackward: true);
        _loop = 0;
    }

    /// <summary>Moves the children from <see cref="_position"/> to <paramref name="to"/>, earliest first going forward.</summary>
    private void GoTo(float to, bool fire, bool preferBackward)
    {
        float from = _position;
        bool forward = to > from || (to == from && !preferBackward);
        if (forward)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var it = _items[i];
                if (it.Start > to) break;
                if (_cameBackward ? it.End < from : it.End <= from) continue;
                it.Tween.Render(to - it.Start, backward: false, fire);
                if (IsKilled) return;
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var it = _items[i];
                if (it.Start > from || it.End < to) continue;
                it.Tween.Render(Math.Max(0f, to - it.Start), backward: true, fire: false);
                if (IsKilled) return;
            }
        }
        _position = to;
        _cameBackward = !forward;
    }

    /// <summary>A zero-length item whose completion callback is the appended callback.</summary>
    private sealed class CallbackStep : Tween
    {
        public CallbackStep() : base(0f, "duration") { }
    }
}
