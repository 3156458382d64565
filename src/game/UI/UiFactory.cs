using System.Numerics;
using Game.Scripts.Core;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>Small helpers that keep the authored UI layouts readable: one line per element.</summary>
internal static class UiFactory
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>An element anchored at one point of its parent, at <paramref name="position"/> from it, of a fixed size.</summary>
    public static RectTransform Rect(World world, string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(world, name, parent);
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = Center;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>An element that fills its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretch(World world, string name, Transform? parent, float inset = 0f)
    {
        var rt = RectTransform.Create(world, name, parent);
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.Pivot = Center;
        rt.OffsetMin = new Vector2(inset, inset);
        rt.OffsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    public static Image Image(RectTransform rt, Sprite? sprite, Color color, bool raycastTarget = false)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static Text Text(RectTransform rt, string value, float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        return text;
    }

    /// <summary>
    /// A bar drawn over <paramref name="bar"/>'s own back: a fill inset by <paramref name="inset"/> that grows from
    /// the left with the slider's value.
    /// </summary>
    public static Slider Bar(RectTransform bar, float inset, Color fillColor)
    {
        var world = bar.World;
        var fillArea = Stretch(world, "FillArea", bar.Transform, inset);
        var fill = RectTransform.Create(world, "Fill", fillArea.Transform);
        fill.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.OffsetMin = Vector2.Zero;
        fill.OffsetMax = Vector2.Zero;
        Image(fill, world.Sprites.Get("bar_fill"), fillColor);
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        return slider;
    }

    /// <summary>A text of the string tables, in the language in use now and after a switch.</summary>
    public static Text Text(RectTransform rt, TextKey key, float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false) =>
        Text(rt, "", fontSize, color, alignment, bold).Say(key);

    /// <summary>A button whose label is a text of the string tables.</summary>
    public static Button Button(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Sprite? sprite, Color color, TextKey label, float fontSize, Action onClick)
    {
        var button = Button(world, name, parent, anchor, position, size, sprite, color, "", fontSize, onClick);
        button.Transform.Find("Label")?.GameObject.GetComponent<Text>()?.Say(label);
        return button;
    }

    /// <summary>How far a button's label may shrink to fit, as a share of its size.</summary>
    public const float ButtonLabelFloor = 0.75f;

    /// <summary>A button with a background sprite and a centred label.</summary>
    public static Button Button(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Sprite? sprite, Color color, string label, float fontSize, Action onClick)
    {
        var rt = Rect(world, name, parent, anchor, position, size);
        var image = Image(rt, sprite, color, raycastTarget: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        var labelRt = Stretch(world, "Label", rt.Transform);
        // A label longer than its button (larger text, a key hint beside it) shrinks to fit rather than spill,
        // and stays on one line: two lines would fill the button from rim to rim.
        var text = Text(labelRt, label, fontSize, Color.White, bold: true);
        text.MinFontSize = fontSize * ButtonLabelFloor;
        text.WordWrap = false;
        return button;
    }

    /// <summary>A world-space canvas of <paramref name="size"/> canvas units, shown at <paramref name="unitsPerPixel"/> world units each.</summary>
    public static RectTransform WorldCanvas(World world, string name, Transform parent, Vector2 size, float unitsPerPixel)
    {
        var rt = RectTransform.Create(world, name, parent);
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        rt.SizeDelta = size;
        rt.Pivot = Center;
        rt.Transform.LocalScale = new Vector3(unitsPerPixel, unitsPerPixel, unitsPerPixel);
        return rt;
    }

    /// <summary>The dark ring round text that lies straight on the track or the sky, whose light and dark parts move under it.</summary>
    public static readonly Color TrackTextOutline = new(0.09f, 0.08f, 0.17f, 0.92f);

    /// <summary>Gives a text lying on the track its dark outline; returns the text.</summary>
    public static Text OnTrack(this Text text, float width = 5f)
    {
        text.Outline = TrackTextOutline;
        text.OutlineWidth = width;
        return text;
    }

    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
