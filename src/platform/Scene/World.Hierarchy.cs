namespace Platform;

public sealed partial class World
{
    /// <summary>
    /// Bumped whenever a parent link, a component list, a destroyed flag or an active-in-hierarchy flag changes, so a per-frame
    /// walk (UI layout) can keep lookups that only such a change can make stale.
    /// </summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;
}
