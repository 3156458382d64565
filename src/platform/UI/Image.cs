using System.Numerics;

namespace Platform.UI;

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left or Right; Vertical: Bottom or Top; radial: any of the four edges.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>A sprite (or a plain colour when it has none) stretched over the object's rectangle.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Rendering.Sprite? Sprite { get; set; }

    /// <summary>The drawn part, 0..1; 1 draws the whole image whatever the method.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    /// <summary>Radial fills sweep clockwise unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fit the sprite inside the rectangle keeping its aspect, rather than stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// For linear fills, the drawn part as fractions of the rectangle (0,0 bottom left, 1,1 top right); the
    /// texture coordinates follow the same fractions. Radial fills return the whole rectangle.
    /// </summary>
    public Rect FilledFraction
    {
        get
        {
            float f = _fillAmount;
            return FillMethod switch
            {
                FillMethod.Horizontal => FillOrigin == FillOrigin.Right ? new Rect(1f - f, 0f, f, 1f) : new Rect(0f, 0f, f, 1f),
                FillMethod.Vertical => FillOrigin == FillOrigin.Top ? new Rect(0f, 1f - f, 1f, f) : new Rect(0f, 0f, 1f, f),
                _ => new Rect(0f, 0f, 1f, 1f),
            };
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size (layout units are reference pixels).</summary>
    public void SetNativeSize()
    {
        if (Sprite?.PixelSize is Vector2 size) RectTransform.SizeDelta = size;
    }
}
