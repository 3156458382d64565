namespace Platform.UI;

public enum TextAlignment
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
}

/// <summary>A line or block of text drawn in the object's rectangle, on either kind of canvas.</summary>
public sealed class Text : Graphic
{
    private string _value = "";

    // Labels sit on top of buttons and panels; letting them catch the pointer would swallow those clicks.
    public Text() => RaycastTarget = false;

    public string Value { get => _value; set => _value = value ?? ""; }

    /// <summary>Glyph height in layout units.</summary>
    public float FontSize { get; set; } = 36f;
    /// <summary>
    /// When the text does not fit its rectangle at <see cref="FontSize"/>, the renderer draws it at the largest
    /// size down to this one at which it does (texts from content, larger text in a tight box); 0 never shrinks.
    /// </summary>
    public float MinFontSize { get; set; }
    /// <summary>A font the renderer resolves by name; null uses its default font.</summary>
    public string? Font { get; set; }
    public bool Bold { get; set; }
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;
    /// <summary>A ring of this colour round the glyphs, so the text reads over a background that varies; null draws none.</summary>
    public Color? Outline { get; set; }
    /// <summary>Width of the outline in layout units.</summary>
    public float OutlineWidth { get; set; } = 4f;
}
