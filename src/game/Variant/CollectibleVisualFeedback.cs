using System.Collections;
using System.Numerics;
using Platform;
using Platform.Tweens;
using Platform.UI;

public delegate void VisualFeedbackDelegate();

/// <summary>Flies collectible images across the screen to a HUD icon; each finished flight calls back.</summary>
public sealed class CollectibleVisualFeedback : Component
{
    /// <summary>The current world's; the first of a world stays its own until it is destroyed.</summary>
    public static CollectibleVisualFeedback? Instance => World.Current?.Services.Get<CollectibleVisualFeedback>();

    public float feedbackDuration;
    public Ease animationEase;
    public Transform? canvas;
    public RectTransform? UIIconTransform;
    public Template? feedbackImageTemplate;
    public VisualFeedbackDelegate? onVisualFeedbackComplete;
    public Vector3 screenDestination;

    protected override void Awake()
    {
        if (World.Services.Get<CollectibleVisualFeedback>() == null) World.Services.Set(this);
    }

    protected override void OnDestroy() => World.Services.Set<CollectibleVisualFeedback>(null);

    protected override void Start() => StartRoutine(GetDestinationAfterDelay());

    // The icon's place is only settled once the canvas has been laid out.
    public IEnumerator GetDestinationAfterDelay()
    {
        yield return Wait.Seconds(0.15f);
        if (UIIconTransform != null) screenDestination = UIIconTransform.Transform.Position;
    }

    /// <summary>Before the destination is known (0.15 s after start) the image flies to the origin.</summary>
    public void ShowFeedback(Vector3 screenOrigin) => StartRoutine(Flight(screenOrigin));

    private IEnumerator Flight(Vector3 screenOrigin)
    {
        if (feedbackImageTemplate == null) yield break;
        var image = Instantiate(feedbackImageTemplate, canvas);
        var rect = RectTransform.Ensure(image);
        rect.Transform.Position = screenOrigin;
        yield return rect.Transform.TweenPosition(screenDestination, feedbackDuration).SetEase(animationEase);
        Destroy(image);
        onVisualFeedbackComplete?.Invoke();
    }
}
