namespace Platform;

public sealed partial class World
{
    /// <summary>
    /// Bumped whenever a parent link, a component list, a destroyed flag or an active-in-hierarchy flag changes, so a per-frame
    /// walk (UI layout) can keep lookups that only such a change can make stale.
    /// </summary>
    internal int HierarchyVersion { get; private set; }

    /// <summary>
    /// Something changed at <paramref name="at"/>: the version moves on, and the UI hears where, so only the canvases
    /// above it (and, with <paramref name="below"/>, those under it) lay out again.
    /// </summary>
    internal void HierarchyChanged(GameObject? at, bool below = false)
    {
        HierarchyVersion++;
        (_ui ??= GetSystem<global::Platform.UI.UISystem>())?.HierarchyChangedAt(at, below);
    }

    /// <summary>Components whose arrival or departure changes how the objects under them are laid out.</summary>
    internal static bool ShapesLayout(Component c) => c is global::Platform.UI.RectTransform or global::Platform.UI.Canvas;
}
