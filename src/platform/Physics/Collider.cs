namespace Platform.Physics;

/// <summary>Base of the colliders; a trigger reports contacts without a collision response.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
