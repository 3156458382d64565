using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

/// <summary>A gem on the track: touched by the hand, it flies to the HUD's gem icon.</summary>
internal sealed class TrackGem : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        var feedback = CollectibleVisualFeedback.Instance;
        var camera = Camera.Main(World);
        if (feedback?.canvas?.GameObject.GetComponent<Canvas>() is not { } canvas || camera == null) return;
        var screen = camera.WorldToScreenPoint(Transform.Position);
        feedback.ShowFeedback(canvas.ScreenToWorld(new Vector2(screen.X, screen.Y)));
    }
}
