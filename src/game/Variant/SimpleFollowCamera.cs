using System.Numerics;
using Platform;

/// <summary>Follows only the depth (z) of its target; height, side and rotation stay as placed.</summary>
public sealed class SimpleFollowCamera : Component
{
    public Transform? target;

    // Late, so the target has moved for this frame before the camera reads it.
    protected override void LateUpdate()
    {
        if (target == null) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, target.Position.Z);
    }
}
