using System.Numerics;

namespace Platform.UI;

/// <summary>
/// One graphic to draw, as <see cref="UISystem.VisitDrawables"/> hands it out: valid only during the visit.
/// </summary>
public readonly struct UIDrawItem
{
    public Canvas Canvas { get; init; }
    public Graphic Graphic { get; init; }
    public RectTransform RectTransform { get; init; }

    /// <summary>World corners: bottom left, top left, top right, bottom right (screen space: pixels from the bottom left, y up).</summary>
    public Vector3 BottomLeft { get; init; }
    public Vector3 TopLeft { get; init; }
    public Vector3 TopRight { get; init; }
    public Vector3 BottomRight { get; init; }

    /// <summary>Screen-space canvases: the bounds in pixels, origin top left, y down. Default for world space.</summary>
    public Rect ScreenRect { get; init; }

    /// <summary>The product of the enabled canvas groups above the graphic (always above 0: hidden items are not visited).</summary>
    public float Alpha { get; init; }

    /// <summary>The state colour of the button this graphic shows, white otherwise.</summary>
    public Color Tint { get; init; }

    /// <summary>When set, draw only inside <see cref="ClipRect"/> (screen pixels, top left, y down).</summary>
    public bool HasClip { get; init; }
    public Rect ClipRect { get; init; }

    /// <summary>Position in the draw order of this visit, from 0.</summary>
    public int Order { get; init; }

    /// <summary>The graphic's colour times the tint, with the group alpha folded into the alpha.</summary>
    public Color FinalColor
    {
        get
        {
            var c = Graphic.Color;
            return new Color(c.R * Tint.R, c.G * Tint.G, c.B * Tint.B, c.A * Tint.A * Alpha);
        }
    }
}

public delegate void UIDrawVisitor(in UIDrawItem item);
