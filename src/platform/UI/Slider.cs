using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A bar whose value, 0..1, sets the right anchor of <see cref="FillRect"/> (so a fill stretched between
/// anchors 0 and the value covers that part of the bar). Not interactable by default: a progress bar.
/// When interactable, a press on it or a drag that started on it sets the value from the pointer's x.
/// </summary>
public sealed class Slider : Component
{
    private float _value;
    private RectTransform? _fillRect;

    public event Action<float>? OnValueChanged;

    public bool Interactable { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public RectTransform? FillRect
    {
        get => _fillRect;
        set { _fillRect = value; ApplyFill(); }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        if (v == _value) return;
        _value = v;
        ApplyFill();
        if (notify) OnValueChanged?.Invoke(v);
    }

    private void ApplyFill()
    {
        if (_fillRect is not { IsAlive: true }) return;
        var max = _fillRect.AnchorMax;
        _fillRect.AnchorMax = new Vector2(_value, max.Y);
    }

    /// <summary>Value from a pointer position (screen pixels) across this slider's screen rectangle.</summary>
    internal void DragTo(Vector2 screenPixels)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || !rt.TryGetScreenRect(out var r) || r.Width <= 0f) return;
        Value = (screenPixels.X - r.X) / r.Width;
    }
}
