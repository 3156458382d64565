using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A sprite drawn as a quad facing the object's -z (towards a camera behind it), centred on the object,
/// <see cref="Size"/> world units before the transform's scale. Higher sorting orders draw on top of lower ones.
/// </summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>Null draws nothing.</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>Tint multiplied with the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
}
