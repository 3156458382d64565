using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweens;
using Platform.UI;

/// <summary>
/// Makes a pop-up rise and fade over its short life. One that would appear on a pop-up still being read
/// (two changes in quick succession) starts a line above it, so the two never print over each other.
/// </summary>
internal sealed class PopUpRise : Component
{
    public float riseUnits = 160f;
    public float seconds = 1.4f;
    /// <summary>Height of one line of pop-ups, in the parent's units; 0 lets them overlap.</summary>
    public float lineUnits = 120f;

    // Low: a pop-up fades slowly, and even a pale one shows through another printed over it.
    private const float StillReadAlpha = 0.12f;

    protected override void Start()
    {
        MoveClearOfOthers();
        Transform.TweenLocalPosition(Transform.LocalPosition + new Vector3(0f, riseUnits, 0f), seconds).SetEase(Ease.OutCubic);
        if (GetComponent<CanvasGroup>() is { } group) group.TweenAlpha(0f, seconds).SetEase(Ease.InQuad);
    }

    private void MoveClearOfOthers()
    {
        if (lineUnits <= 0f || Transform.Parent is not { } parent) return;
        var p = Transform.LocalPosition;
        var siblings = parent.Children;
        for (int pass = 0; pass < siblings.Count; pass++)
        {
            bool moved = false;
            for (int i = 0; i < siblings.Count; i++)
            {
                var other = siblings[i];
                if (other == Transform || !other.GameObject.ActiveInHierarchy || other.GameObject.GetComponent<PopUpRise>() == null) continue;
                if (other.GameObject.GetComponent<CanvasGroup>() is { } g && g.Alpha < StillReadAlpha) continue;
                float y = other.LocalPosition.Y;
                if (MathF.Abs(y - p.Y) >= lineUnits) continue;
                p.Y = y + lineUnits;
                moved = true;
            }
            if (!moved) break;
        }
        Transform.LocalPosition = p;
    }
}
