using System.Numerics;
using Platform;
using Platform.Services;
using Platform.Tweens;
using Platform.UI;

/// <summary>Press feedback for buttons: a scale pulse, an optional light haptic pulse and a callback.</summary>
public static class ExtensionMethods
{
    /// <summary>
    /// A plain button shrinks by <paramref name="pulseAmplitude"/> while pressed and comes back on release; the
    /// haptic pulse is asked of the service itself, not through the game's haptics switch.
    /// </summary>
    public static void ApplyBasicAttributes(this Button button, bool playHaptic, float pulseAmplitude, float pulseDuration, Action? onPointerDownCallback)
    {
        var t = button.Transform;
        float b = t.LocalScale.X;
        var trigger = FreshTrigger(button.GameObject);
        trigger.Add(EventTriggerType.PointerUp, () => t.TweenScale(b, pulseDuration * 0.5f));
        trigger.Add(EventTriggerType.PointerDown, () =>
        {
            t.TweenScale(b * (1f - pulseAmplitude), pulseDuration * 0.5f);
            if (playHaptic) button.World.Services.Haptics.Play(HapticKind.LightImpact, vibrationFallback: false);
            onPointerDownCallback?.Invoke();
        });
    }

    /// <summary>Press feedback for a <see cref="SelectionButton"/>: the pulse, a haptic pulse when it is selectable, and its two callbacks.</summary>
    public static void ApplySelectionAttributes(this SelectionButton selectionButton, Action pushCallback, Action releaseCallback,
        bool playHaptic, float pressDownscale, float pulseDuration)
    {
        var t = selectionButton.Transform;
        float b = t.LocalScale.X;
        var trigger = FreshTrigger(selectionButton.GameObject);
        trigger.Add(EventTriggerType.PointerUp, releaseCallback);
        trigger.Add(EventTriggerType.PointerDown, () =>
        {
            t.TweenScale(b * (1f - pressDownscale), pulseDuration * 0.5f);
            if (playHaptic && selectionButton.isSelectable)
                selectionButton.World.Services.Haptics.Play(HapticKind.LightImpact, vibrationFallback: false);
            pushCallback();
        });
    }

    private static EventTrigger FreshTrigger(GameObject go)
    {
        RemoveTriggers(go);
        return go.AddComponent<EventTrigger>();
    }

    /// <summary>Emptied at once (so it cannot fire again this frame) and destroyed with the frame.</summary>
    public static void RemoveTriggers(GameObject go)
    {
        foreach (var old in go.GetComponents<EventTrigger>())
        {
            old.Clear();
            go.World.Destroy(old);
        }
    }
}

/// <summary>
/// A button of a group of which at most one is selected (at 1.15× its scale). A press that drags further than
/// the strip's threshold becomes a scroll of the strip and selects nothing.
/// </summary>
public class SelectionButton : Component
{
    public Image? _icon;
    public SelectionGroupScrollRect? _groupScrollRect;
    public List<SelectionButton> _groupOtherButtons = new();
    public Vector3 touchPivot;
    public float baseScale;
    public bool isSelected;
    public bool isSelectable;
    public bool isPressing;
    public bool isScrollingInitiated;
    public int buttonIndex;
    public Button? Button;
    public Image? ButtonImage;
    private Action<int>? _selectionListener;

    protected override void Awake() => baseScale = Transform.LocalScale.X;

    protected override void OnDestroy() => _selectionListener = null;

    public void SetSelectionListener(Action<int>? listener) => _selectionListener = listener;

    public virtual void Initialize(List<SelectionButton> selectionGroupButtons)
    {
        Button = GetComponent<Button>();
        ButtonImage = GetComponent<Image>();
        _groupOtherButtons = selectionGroupButtons.Where(b => b != this).ToList();
        this.ApplySelectionAttributes(OnPressed, OnReleased, playHaptic: true, pressDownscale: 0f, pulseDuration: 0.3f);
    }

    public virtual void OnPressed()
    {
        var p = Input.PointerPosition;
        touchPivot = new Vector3(p.X, p.Y, 0f);
        isPressing = true;
        isScrollingInitiated = false;
    }

    protected override void Update()
    {
        if (!isPressing || _groupScrollRect == null || isScrollingInitiated) return;
        var p = Input.PointerPosition;
        if (Vector3.Distance(new Vector3(p.X, p.Y, 0f), touchPivot) > _groupScrollRect.scrollThreshold)
        {
            isScrollingInitiated = true;
            _groupScrollRect.StartScrolling();
        }
    }

    public virtual void OnReleased()
    {
        isPressing = false;
        if (isSelectable && isSelected) Transform.TweenScale(baseScale * 1.15f, 0.15f);
        if (!isScrollingInitiated) Select();
        else if (_groupScrollRect != null) _groupScrollRect.isScrolling = false;
    }

    public void Select()
    {
        if (!isSelectable) return;
        Transform.TweenScale(baseScale * 1.15f, 0.15f);
        OnSelected();
        isSelected = true;
    }

    public virtual void OnSelected()
    {
        foreach (var other in _groupOtherButtons) other.Deselect();
    }

    public void Deselect()
    {
        if (!isSelected) return;
        Transform.TweenScale(baseScale, 0.15f);
        OnDeselected();
        isSelected = false;
    }

    public virtual void OnDeselected() { }

    public virtual void ApplyInfo(Platform.Rendering.Sprite? iconSprite)
    {
        if (_icon != null) _icon.Sprite = iconSprite;
    }
}

/// <summary>A horizontal strip of buttons dragged sideways within its viewport, never past its ends.</summary>
public sealed class SelectionGroupScrollRect : Component
{
    public RectTransform? content;
    public RectTransform? viewport;
    public float scrollThreshold = 20f;
    public Vector2 touchPivot;
    public float scrollPivotCoordX;
    public float minScrollCoordX;
    public float maxScrollCoordX;
    public bool isScrolling;
    public bool isInitialized;

    public void Initialize()
    {
        if (isInitialized || content == null || viewport == null) return;
        // Left offset folded into the right: the centre stays, the width grows by twice the left offset.
        var min = content.OffsetMin;
        var max = content.OffsetMax;
        content.OffsetMax = new Vector2(max.X + min.X, max.Y);
        content.OffsetMin = new Vector2(0f, min.Y);

        float xv = viewport.Transform.LocalPosition.X, wv = viewport.Rect.Width;
        float xc = content.Transform.LocalPosition.X, wc = content.Rect.Width;
        minScrollCoordX = (xv + wv * 0.5f) - (xc + wc * 0.5f) + xc;
        maxScrollCoordX = (xv - wv * 0.5f) - (xc - wc * 0.5f) + xc;

        ExtensionMethods.RemoveTriggers(content.GameObject);
        var trigger = content.GameObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerUp, () => isScrolling = false);
        trigger.Add(EventTriggerType.PointerDown, StartScrolling);
        isInitialized = true;
    }

    public void StartScrolling()
    {
        touchPivot = Input.PointerPosition;
        scrollPivotCoordX = content?.Transform.LocalPosition.X ?? 0f;
        isScrolling = true;
    }

    public void StopScrolling() => isScrolling = false;

    protected override void Update()
    {
        if (!isScrolling || content == null) return;
        content.Transform.LocalPosition = new Vector3(Clamp(scrollPivotCoordX + Input.PointerPosition.X - touchPivot.X), 0f, 0f);
    }

    /// <summary>Below the lower bound gives it; otherwise above the upper gives that (so bounds the wrong way round give one of them).</summary>
    public float Clamp(float x) => x < minScrollCoordX ? minScrollCoordX : x > maxScrollCoordX ? maxScrollCoordX : x;
}
