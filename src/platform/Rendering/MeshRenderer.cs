namespace Platform.Rendering;

public enum MeshShape { Box, Plane, Sphere, Cylinder }

/// <summary>A simple coloured shape drawn at its object's placement (unit size, scaled by the transform).</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Box;
    public Color Color { get; set; } = Color.White;
    /// <summary>Optional texture name the renderer resolves; null draws the plain colour.</summary>
    public string? Texture { get; set; }
}
