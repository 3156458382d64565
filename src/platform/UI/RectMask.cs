namespace Platform.UI;

/// <summary>
/// Clips the object's descendants to its rectangle: outside it they are not drawn (the renderer scissors
/// to <see cref="UIDrawItem.ClipRect"/>) and do not catch the pointer. Screen-space canvases only.
/// </summary>
public sealed class RectMask : Component
{
}
