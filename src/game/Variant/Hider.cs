using Platform;
using Platform.Physics;

/// <summary>Removes its object at the first contact, whatever touched it.</summary>
public sealed class Hider : Component
{
    protected override void OnTriggerEnter(Collider other) => Destroy(GameObject);
}
