using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A named image. The renderer resolves <see cref="Name"/> to a texture; an optional source rectangle picks
/// a part of it (an atlas cell). Sprites are shared objects and compared by identity, so content and code
/// should get them from one <see cref="SpriteLibrary"/>.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, UI.Rect? sourcePixels = null, float pixelsPerUnit = 100f)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A sprite needs a name.", nameof(name));
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, $"Sprite '{name}': pixels per unit must be positive.");
        Name = name;
        SourcePixels = sourcePixels;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }

    /// <summary>The part of the texture to show, in texture pixels (top left, y down); null shows all of it.</summary>
    public UI.Rect? SourcePixels { get; }

    /// <summary>Size in pixels: the source rectangle's, or the texture's once the renderer has reported it.</summary>
    public Vector2? PixelSize => SourcePixels is UI.Rect r ? r.Size : TexturePixelSize;

    /// <summary>Set by whoever loads the texture; lets layout code size images natively without a renderer.</summary>
    public Vector2? TexturePixelSize { get; set; }

    /// <summary>World units are pixels divided by this (for sprites drawn in the scene).</summary>
    public float PixelsPerUnit { get; }

    public override string ToString() => $"Sprite({Name})";
}

/// <summary>One sprite object per name, so that sprites looked up in different places compare equal.</summary>
/// <remarks>The game's content library is one per process and is filled while content loads, which tests and
/// worker runs do on several threads at once, so every access takes the lock. It is never taken in a steady
/// frame's hot path: sprites are resolved when content and templates are built.</remarks>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public int Count { get { lock (_gate) return _byName.Count; } }

    /// <summary>A snapshot of the sprites, safe to walk while others are added.</summary>
    public IEnumerable<Sprite> All { get { lock (_gate) return _byName.Values.ToArray(); } }

    /// <summary>The sprite of that name, created (whole texture, default pixels per unit) on first request.</summary>
    public Sprite Get(string name)
    {
        lock (_gate)
        {
            if (_byName.TryGetValue(name, out var sprite)) return sprite;
            sprite = new Sprite(name);
            _byName.Add(name, sprite);
            return sprite;
        }
    }

    public bool TryGet(string name, out Sprite sprite)
    {
        lock (_gate) return _byName.TryGetValue(name, out sprite!);
    }

    /// <summary>Adds a sprite built by the caller (an atlas cell, say); a different sprite of the same name is refused.</summary>
    public Sprite Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        lock (_gate)
        {
            if (_byName.TryGetValue(sprite.Name, out var existing))
            {
                if (ReferenceEquals(existing, sprite)) return sprite;
                throw new InvalidOperationException($"A different sprite named '{sprite.Name}' is already in the library.");
            }
            _byName.Add(sprite.Name, sprite);
            return sprite;
        }
    }
}
