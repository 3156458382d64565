using System.Collections;
using System.Numerics;
using System.Text.Json.Serialization;
using Game.Scripts.Utils;
using Platform;
using Platform.Tweens;

namespace Game.Scripts.Gameplay.Animations;

/// <summary>A reusable idle motion asset: <see cref="Execute"/> starts it on an object and returns at once.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(LevitateAnimation), "LevitateAnimation")]
[JsonDerivedType(typeof(MoveWithResetAnimation), "MoveWithResetAnimation")]
[JsonDerivedType(typeof(ScaleLoopAnimation), "ScaleLoopAnimation")]
public abstract class GenericAnimation
{
    public abstract void Execute(Transform transform);
}

/// <summary>A per-axis range: each of x, y and z lies between the two vectors' components.</summary>
public readonly record struct Vector3Range(Vector3 From, Vector3 To);

/// <summary>Drifts and turns at random around the initial pose, one straight leg at a time.</summary>
public sealed class LevitateAnimation : GenericAnimation
{
    [JsonInclude] public Vector3Range _rotations;
    [JsonInclude] public Vector3Range _displacement;
    [JsonInclude] public float _duration = 1f;
    [JsonInclude] public bool _randomizeStart = true;

    public override void Execute(Transform transform)
    {
        var player = transform.GameObject.GetComponent<GenericAnimationPlayer>();
        player?.StartRoutine(Levitate(player, transform));
    }

    private IEnumerator Levitate(GenericAnimationPlayer player, Transform transform)
    {
        var random = transform.GameObject.World.Random;
        var initialPosition = transform.Position;
        var initialOrientation = transform.Rotation;
        var initialRotation = transform.EulerAngles;
        Vector3 previousPosition = initialPosition, destinationPosition = initialPosition;
        // Kept as rotations: a round trip through Euler angles would nudge a pose that is meant to stay put.
        Quaternion previousRotation = initialOrientation, destinationRotation = initialOrientation;
        float timeElapsed = _duration;
        while (true)
        {
            if (!player.IsActiveAndEnabled) yield break;
            if (timeElapsed >= _duration)
            {
                previousPosition = transform.Position;
                previousRotation = transform.Rotation;
                destinationPosition = initialPosition + Draw(random, _displacement);
                var angles = Draw(random, _rotations);
                destinationRotation = angles == Vector3.Zero ? initialOrientation : Euler.ToQuaternion(initialRotation + angles);
                timeElapsed = 0f;
            }
            float t = _duration > 0f ? Math.Clamp(timeElapsed / _duration, 0f, 1f) : 1f;
            transform.Position = previousPosition + (destinationPosition - previousPosition) * t;
            transform.Rotation = previousRotation == destinationRotation ? destinationRotation : Quaternion.Slerp(previousRotation, destinationRotation, t);
            timeElapsed += transform.GameObject.World.Time.DeltaTime;
            yield return null;
        }
    }

    private static Vector3 Draw(RandomSource random, Vector3Range range) => new(
        random.Range(range.From.X, range.To.X),
        random.Range(range.From.Y, range.To.Y),
        random.Range(range.From.Z, range.To.Z));
}

/// <summary>Moves out to a local offset and back, for ever, optionally after a random delay.</summary>
public sealed class MoveWithResetAnimation : GenericAnimation
{
    [JsonInclude] public Vector3 _displacement;
    [JsonInclude] public float _durationIn = 1f;
    [JsonInclude] public float _durationOut = 1f;
    [JsonInclude] public Ease _easeInt = Ease.InSine;
    [JsonInclude] public Ease _easeOut = Ease.OutSine;
    [JsonInclude] public bool _randomizeStart = true;
    private readonly AllAtOnceDisposer _trash = new();

    public override void Execute(Transform transform)
    {
        var player = transform.GameObject.GetComponent<GenericAnimationPlayer>();
        if (player == null) return;
        player.StartRoutine(MoveRoutine(player, transform));
        _trash.Retain(player.SubscribeOnDestroyed(() =>
        {
            player.Sq?.Kill(complete: false);
            // Shared assets: the first player destroyed drops every player's kill handler; tweens of
            // destroyed objects still end on their own.
            _trash.Dispose();
        }));
    }

    private IEnumerator MoveRoutine(GenericAnimationPlayer player, Transform transform)
    {
        if (_randomizeStart) yield return Wait.Seconds(transform.GameObject.World.Random.Range(0f, 2f));
        var p = transform.LocalPosition;
        var sq = transform.GameObject.World.Tweens.Sequence();
        player.Sq = sq;
        sq.SetLoops(-1, LoopType.Restart);
        sq.Append(transform.TweenLocalPosition(p + _displacement, _durationIn).SetEase(_easeInt));
        sq.Append(transform.TweenLocalPosition(p, _durationOut).SetEase(_easeOut));
    }
}

/// <summary>Pulses the local scale to a peak and back, for ever.</summary>
public sealed class ScaleLoopAnimation : GenericAnimation
{
    [JsonInclude] public float _duration = 0.5f;
    [JsonInclude] public Vector3 _toScale = new(1.1f, 1.1f, 1.1f);

    public override void Execute(Transform transform)
    {
        var s = transform.LocalScale;
        var sq = transform.GameObject.World.Tweens.Sequence();
        sq.Append(transform.TweenLocalScale(_toScale, _duration));
        sq.Append(transform.TweenLocalScale(s, _duration));
        sq.SetLoops(-1, LoopType.Restart);
    }
}

/// <summary>Runs its list of animation assets on its own object.</summary>
public sealed class GenericAnimationPlayer : Component
{
    public List<GenericAnimation> _animations = new();
    public bool _playOnStart = true;
    public Sequence? Sq;

    private readonly HandlerList<Action> _onDestroyed = new();

    public event Action? OnDestroyed
    {
        add => _onDestroyed.Add(value);
        remove => _onDestroyed.Remove(value);
    }

    protected override void Start()
    {
        if (_playOnStart) Play();
    }

    public void Play()
    {
        foreach (var animation in _animations) animation.Execute(Transform);
    }

    public Disposable SubscribeOnDestroyed(Action call) => _onDestroyed.Subscribe(call);

    protected override void OnDestroy()
    {
        foreach (var call in _onDestroyed.Handlers) call();
    }
}
