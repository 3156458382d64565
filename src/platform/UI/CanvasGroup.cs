namespace Platform.UI;

/// <summary>An alpha applied to this object and its children on a canvas; nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _blocksRaycasts = true;

    public float Alpha
    {
        get => _alpha;
        set
        {
            float a = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (a == _alpha) return;
            // The pointer pass only asks whether a group is see-through: a fade moves it once, at nought.
            bool crossed = (a <= 0f) != (_alpha <= 0f);
            _alpha = a;
            if (crossed) GameObjectOrNull?.World.UiStateChanged();
        }
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (value == _blocksRaycasts) return;
            _blocksRaycasts = value;
            GameObjectOrNull?.World.UiStateChanged();
        }
    }
}
