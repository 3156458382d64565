namespace Platform.UI;

/// <summary>
/// A clickable element. A click is a press and a release over the button while it is interactable
/// (see <see cref="UISystem"/>). The state colours multiply the target graphic's colour when drawn.
/// </summary>
public sealed class Button : Component
{
    private Graphic? _targetGraphic;
    private bool _targetSet;

    public SceneEvent OnClick { get; } = new();

    /// <summary>The screen's main button: Enter, Space and a pad's A press it when no other button has the focus (<see cref="UINavigation"/>).</summary>
    public bool IsDefault { get; set; }
    /// <summary>The button that closes its panel: Esc, a pad's B and Back press it.</summary>
    public bool IsCancel { get; set; }

    /// <summary>False greys the button out and ignores presses; an enclosing non-interactable canvas group does the same.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The pointer went down on this button and has not been released yet.</summary>
    public bool IsPressed { get; internal set; }
    /// <summary>The pointer is over this button (and nothing covers it).</summary>
    public bool IsHovered { get; internal set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic that shows the button's state; the first graphic on its object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            // Looked up until found, so the graphic may be added after the button.
            if (!_targetSet && _targetGraphic is not { IsAlive: true } && IsAttached) SetTarget(GameObject.GetComponent<Graphic>());
            return _targetGraphic;
        }
        set { _targetSet = true; SetTarget(value); }
    }

    /// <summary>Interactable itself and not inside a non-interactable canvas group.</summary>
    public bool IsInteractable() => Interactable && UIHierarchy.GroupsAllowInteraction(Transform);

    /// <summary>The tint for the current state.</summary>
    public Color StateColor
    {
        get
        {
            if (!IsInteractable()) return DisabledColor;
            if (IsPressed && IsHovered) return PressedColor;
            if (IsHovered || IsPressed) return HighlightedColor;
            return NormalColor;
        }
    }

    private void SetTarget(Graphic? graphic)
    {
        if (_targetGraphic != null && _targetGraphic.TintSource == this) _targetGraphic.TintSource = null;
        _targetGraphic = graphic;
        if (graphic != null) graphic.TintSource = this;
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
    }
}
