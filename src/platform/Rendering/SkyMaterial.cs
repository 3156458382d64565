namespace Platform.Rendering;

/// <summary>A vertical gradient sky, the only sky material the renderer knows: top, bottom, and the colour at the horizon.</summary>
public sealed record SkyMaterial(Color Top, Color Bottom, Color Horizon);
