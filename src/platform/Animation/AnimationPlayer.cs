namespace Platform.Animation;

/// <summary>
/// Plays one clip on its object and descendants, with the same curves and events as the animator.
/// A clip that does not loop stops at its end, leaving its last pose in place.
/// </summary>
public sealed class AnimationPlayer : AnimatedComponent
{
    private readonly Playhead _head = new();
    private AnimationClip? _clip;

    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            _clip = value;
            Stop();
        }
    }

    /// <summary>Starts the clip before the object's first frame.</summary>
    public bool PlayOnStart { get; set; } = true;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip (within the current loop).</summary>
    public float TimeSeconds => _head.TimeSeconds;

    /// <summary>Starts the clip from its beginning, also while it is playing.</summary>
    public void Play()
    {
        if (_clip == null)
        {
            if (IsAttached) WarnOnce(WarnKind.Other, "clip", $"Animation player on '{GameObject.Name}' has no clip to play.");
            return;
        }
        _head.Start(IsAttached ? Bind(_clip) : null, 0, 1f, _clip.Loop, 0f);
        IsPlaying = true;
        Serial++;
        StepsChanged();
    }

    /// <summary>Stops where it is; the pose stays as last written.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Serial++;
        StepsChanged();
    }

    // A card's help arrow waits all level long for its turn: only a playing clip is stepped.
    internal override bool WantsSteps => IsPlaying;

    protected override void Start()
    {
        if (PlayOnStart && !IsPlaying && _clip != null) Play();
    }

    internal override void Step(float deltaSeconds)
    {
        if (!IsPlaying || _clip == null) return;
        if (_head.Binding == null || _head.Binding.Clip != _clip) _head.Binding = Bind(_clip);
        int serial = Serial;
        if (!_head.Advance(ScaledDelta(deltaSeconds), this, serial))
        {
            if (IsActiveAndEnabled && IsPlaying) _head.Apply(this);
            return;
        }
        if (!_head.Apply(this)) return;
        if (_head.ReachedEnd)
        {
            IsPlaying = false;
            StepsChanged();
        }
    }
}
