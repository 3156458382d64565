using System.Collections.Concurrent;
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
/// <remarks>A content's library is shared by every world that plays it, worlds that build their levels on several
/// threads at once: look-ups take no lock.</remarks>
public sealed class SpriteLibrary
{
    private readonly ConcurrentDictionary<string, Sprite> _byName = new(StringComparer.Ordinal);

    public int Count => _byName.Count;

    /// <summary>A snapshot of the sprites, safe to walk while others are added.</summary>
    public IEnumerable<Sprite> All => _byName.Values.ToArray();

    /// <summary>The sprite of that name, created (whole texture, default pixels per unit) on first request.</summary>
    public Sprite Get(string name) => _byName.GetOrAdd(name, static n => new Sprite(n));

    public bool TryGet(string name, out Sprite sprite) => _byName.TryGetValue(name, out sprite!);

    /// <summary>Adds a sprite built by the caller (an atlas cell, say); a different sprite of the same name is refused.</summary>
    public Sprite Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var held = _byName.GetOrAdd(sprite.Name, sprite);
        if (ReferenceEquals(held, sprite)) return sprite;
        throw new InvalidOperationException($"A different sprite named '{sprite.Name}' is already in the library.");
    }
}
