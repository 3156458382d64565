namespace Platform.UI;

/// <summary>
/// Something the renderer draws in its object's rectangle. Disabling the component hides it and stops it
/// from catching the pointer.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    private bool _raycastTarget = true;

    /// <summary>Whether the pointer stops at this graphic (its alpha does not matter: an invisible image still catches it).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (value == _raycastTarget) return;
            _raycastTarget = value;
            GameObjectOrNull?.World.UiStateChanged();
        }
    }

    public RectTransform RectTransform => _rect is { IsAlive: true } ? _rect : _rect = RectTransform.Ensure(GameObject);

    /// <summary>The button whose state tints this graphic, if it is one's target.</summary>
    internal Button? TintSource;
}
