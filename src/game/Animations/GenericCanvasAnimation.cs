using System.Numerics;
using System.Text.Json.Serialization;
using Platform.Tweens;
using Platform.UI;

namespace Game.Scripts.Gameplay.Animations;

/// <summary>A one-shot UI animation asset that starts one tween on a canvas group or its transform.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(FadeAway), "FadeAway")]
[JsonDerivedType(typeof(ScaleAway), "ScaleAway")]
[JsonDerivedType(typeof(SingleDirectionMoveCanvasAnimation), "SingleDirectionMoveCanvasAnimation")]
[JsonDerivedType(typeof(FadeAwayAfter), "FadeAwayAfter")]
public abstract class GenericCanvasAnimation
{
    public abstract void Execute(CanvasGroup canvasGroup);

    /// <summary>
    /// How long the tween that <see cref="Execute"/> starts runs, in seconds. An asset that does not say is taken
    /// to run for ever, so an owner that waits for its animations never cuts it short.
    /// </summary>
    [JsonIgnore] public virtual float DurationSeconds => float.PositiveInfinity;
}

public sealed class FadeAway : GenericCanvasAnimation
{
    [JsonInclude] public float _duration = 0.6f;

    public override float DurationSeconds => _duration;

    public override void Execute(CanvasGroup canvasGroup) => canvasGroup.TweenAlpha(0f, _duration);
}

/// <summary>Stays fully visible for <see cref="_delay"/>, then fades out: a message that must be read before it goes.</summary>
internal sealed class FadeAwayAfter : GenericCanvasAnimation
{
    [JsonInclude] public float _delay = 0.4f;
    [JsonInclude] public float _duration = 0.4f;

    public override float DurationSeconds => _delay + _duration;

    public override void Execute(CanvasGroup canvasGroup) => canvasGroup.TweenAlpha(0f, _duration).SetDelay(_delay);
}

public sealed class ScaleAway : GenericCanvasAnimation
{
    [JsonInclude] public float _duration = 0.6f;
    [JsonInclude] public Ease _easeOut = Ease.OutSine;

    public override float DurationSeconds => _duration;

    /// <summary>
    /// The target is absolute, so running it again at zero scale changes nothing.
    /// </summary>
    public override void Execute(CanvasGroup canvasGroup) =>
        canvasGroup.Transform.TweenLocalScale(Vector3.Zero, _duration).SetEase(_easeOut);
}

public sealed class SingleDirectionMoveCanvasAnimation : GenericCanvasAnimation
{
    [JsonInclude] public Vector3 _displacement;
    [JsonInclude] public float _duration = 0.6f;

    public override float DurationSeconds => _duration;

    public override void Execute(CanvasGroup canvasGroup)
    {
        // Read at each call, so runs add up: with 100 on x, a start at 0 ends at 100 and the next
        // run ends at 200.
        var q = canvasGroup.Transform.LocalPosition;
        canvasGroup.Transform.TweenLocalPosition(q + _displacement, _duration, snapping: false);
    }
}
