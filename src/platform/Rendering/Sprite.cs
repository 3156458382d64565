namespace Platform.Rendering; public sealed class Sprite { public Sprite(string name) => Name = name; public string Name { get; } public float PixelsPerUnit { get; set; } = 100f; }
