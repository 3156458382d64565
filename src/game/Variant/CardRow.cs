using Platform;
using Platform.Physics;
using Platform.Rendering;

/// <summary>A row of track cards; once the hand has left it, its cards draw over what was drawn above them.</summary>
public sealed class CardRow : Component
{
    public SpriteRenderer[] sRends = [];

    protected override void Start() => sRends = GetComponentsInChildren<SpriteRenderer>(includeInactive: true);

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        foreach (var r in sRends) r.SortingOrder = 1;
    }
}
