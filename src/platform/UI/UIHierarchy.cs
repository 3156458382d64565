namespace Platform.UI;

/// <summary>What canvas groups above an object (and on it) make of it. Disabled groups are ignored.</summary>
internal static class UIHierarchy
{
    /// <summary>The product of the alphas of every enabled canvas group on the object and its ancestors.</summary>
    public static float EffectiveAlpha(Transform t)
    {
        float alpha = 1f;
        for (var p = t; p != null; p = p.Parent)
        {
            var g = EnabledGroup(p.GameObject);
            if (g != null) alpha *= g.Alpha;
        }
        return alpha;
    }

    /// <summary>False when any enabled group on the object or above it is not interactable.</summary>
    public static bool GroupsAllowInteraction(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var g = EnabledGroup(p.GameObject);
            if (g != null && !g.Interactable) return false;
        }
        return true;
    }

    /// <summary>False when any enabled group on the object or above it lets the pointer through.</summary>
    public static bool GroupsBlockRaycasts(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var g = EnabledGroup(p.GameObject);
            if (g != null && !g.BlocksRaycasts) return false;
        }
        return true;
    }

    internal static CanvasGroup? EnabledGroup(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.Enabled && g.IsAlive) return g;
        return null;
    }
}

/// <summary>
/// Component lookups for the per-frame layout walk. GetComponent&lt;T&gt; is shared generic code whose type test
/// goes through the runtime's cast helper for every component it passes; these test against one sealed type,
/// a single method-table compare. Same result as GetComponent: the first attached component of the type.
/// </summary>
internal static class UILookup
{
    public static RectTransform? RectTransformOf(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform r && r.IsAttached) return r;
        return null;
    }

    public static Canvas? CanvasOf(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && c.IsAttached) return c;
        return null;
    }

    public static RectMask? RectMaskOf(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectMask m && m.IsAttached) return m;
        return null;
    }
}
