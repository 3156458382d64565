/*
 * Stores fade and pointer settings for a canvas subtree; setting a new alpha or raycast value
 * tells the world that UI state changed.
 */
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
            // NaN and both infinities become 0, while 1.5 clamps to 1.
            float a = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            // Compared after clamping, so writing 3 over 1 notifies nothing.
            if (a == _alpha) return;
            _alpha = a;
            GameObjectOrNull?.World.UiStateChanged();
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
