using System.Numerics;
using Game.Scripts.Core;
using Platform;
using Platform.Input;
using Platform.UI;
using Color = Platform.Color;

namespace Game.Scripts.UI;

/// <summary>
/// The key that presses a button ("ENTER", "ESC"; "A", "B" on a pad), shown on it only while the player
/// is on keys or a pad: a mouse or touch player never sees them.
/// </summary>
internal sealed class UIKeyHint : Component
{
    public Button? _button;
    internal GameObject? _hint;
    public Text? _text;
    internal RectTransform? _label;
    private InputDevice? _shownFor;
    private int _shownIn = -1;

    /// <summary>A hint pill on the right end of <paramref name="button"/>.</summary>
    public static UIKeyHint Add(World world, Button button)
    {
        var rt = UiFactory.Rect(world, "KeyHint", button.Transform, new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(HintWidth, 58f));
        UiFactory.Image(rt, world.Sprites.Get("pill"), new Color(0f, 0f, 0f, 0.3f));
        var text = UiFactory.Text(UiFactory.Stretch(world, "Key", rt.Transform), "", 30f, Color.White, bold: true);
        rt.GameObject.SetActive(false);
        var hint = button.GameObject.AddComponent<UIKeyHint>();
        hint._button = button;
        hint._hint = rt.GameObject;
        hint._text = text;
        hint._label = button.Transform.Find("Label")?.GameObject.GetComponent<RectTransform>();
        return hint;
    }

    private const float HintWidth = 116f;
    /// <summary>The pill's right margin plus its width: the room the label gives up while the pill shows.</summary>
    public const float PillRoom = 22f + HintWidth;
    /// <summary>
    /// What the label keeps clear at each side while the pill shows: from the button's rounded end and from the
    /// pill, so a long label ("TRY AGAIN" at the larger text size) shrinks instead of touching either.
    /// </summary>
    public const float LabelGap = 26f;

    public static string HintFor(Button button, InputDevice device, Platform.Languages.Localizer texts) => device switch
    {
        InputDevice.Gamepad => button.IsDefault ? texts.Get(TextKeys.KeysPadA) : button.IsCancel ? texts.Get(TextKeys.KeysPadB) : "",
        InputDevice.Keyboard => button.IsDefault ? texts.Get(TextKeys.KeysEnter) : button.IsCancel ? texts.Get(TextKeys.KeysEsc) : "",
        _ => "",
    };

    protected override void LateUpdate()
    {
        var device = Input.LastDevice;
        var texts = World.Services.Texts;
        if ((_shownFor == device && _shownIn == texts.Version) || _button == null || _hint == null) return;
        _shownFor = device;
        _shownIn = texts.Version;
        string label = HintFor(_button, device, texts);
        if (_text != null) _text.Value = label;
        _hint.SetActive(label.Length > 0);
        if (_label != null)
        {
            // The label's box gives up the pill's room: the same centre as a shift, and a label too long for
            // what is left shrinks to fit instead of running under the pill.
            bool shown = label.Length > 0;
            _label.OffsetMin = new Vector2(shown ? LabelGap : 0f, _label.OffsetMin.Y);
            _label.OffsetMax = new Vector2(shown ? -(PillRoom + LabelGap) : 0f, _label.OffsetMax.Y);
        }
    }
}

/// <summary>The steering hint in the words of the device the player is using: a drag, the keys or a pad.</summary>
internal sealed class UISteerHint : Component
{
    public Text? _text;

    // The keys steer by their place on the keyboard, and Q counts as A too: on AZERTY the key marked A sits where Q is.
    public static TextKey KeyFor(InputDevice device) => device switch
    {
        InputDevice.Keyboard => TextKeys.SteerKeyboard,
        InputDevice.Gamepad => TextKeys.SteerGamepad,
        _ => TextKeys.SteerPointer,
    };

    protected override void LateUpdate()
    {
        if (_text == null) return;
        string wanted = World.Services.Texts.Get(KeyFor(Input.LastDevice));
        if (!ReferenceEquals(_text.Value, wanted)) _text.Value = wanted;
    }
}

/// <summary>
/// The ring around the button that keys and pads act on, hidden while the player uses the pointer. It takes
/// the button's own outline: two silhouettes of the button's sprite lie just behind it (in its parent, right
/// before it), grown by a light band and a dark band. Whatever lies behind, one of the two stands out from it
/// by 3:1 or more, and each band is 2 pixels or more in the window a small laptop screen opens (387 pixels wide). The silhouettes copy the button's
/// place, size and scale every frame, so they follow its animations.
/// </summary>
internal sealed class UIFocusRing : Component
{
    /// <summary>The inner band, next to the button: light, for dark backgrounds.</summary>
    public static readonly Color LightBand = new(1f, 0.85f, 0.25f, 1f);
    /// <summary>The outer band: dark, for light backgrounds (the pale track, panels, white buttons).</summary>
    public static readonly Color DarkBand = new(0.08f, 0.06f, 0.16f, 1f);
    /// <summary>Widths of the bands in reference pixels (the 1080-wide canvas).</summary>
    public const float LightWidth = 8f;
    public const float DarkWidth = 7f;

    private RectTransform? _anchor;
    private Image? _dark;
    private Image? _light;
    private Button? _on;

    public Button? FocusedButton => _on;

    /// <summary>The silhouettes behind the focused button: the dark one first (outermost), then the light one.</summary>
    public (Image? Dark, Image? Light) Bands => (_dark, _light);

    protected override void LateUpdate()
    {
        var nav = World.UI.Navigation;
        var target = nav.FocusVisible ? nav.Focused : null;
        if (_anchor is not { IsAlive: true }) { _anchor = null; _on = null; }
        if (target != _on)
        {
            _on = target;
            var anchor = _anchor ??= Build();
            if (target?.Transform.Parent is not { } parent) _on = null;
            else
            {
                anchor.Transform.SetParent(parent, worldPositionStays: false);
                PlaceBehind(anchor.Transform, target.Transform);
                var shape = ShapeOf(target);
                _dark!.Sprite = shape;
                _light!.Sprite = shape;
                anchor.GameObject.SetActive(true);
            }
        }
        if (_anchor == null) return;
        // A screen that switches its children on and off (the pause panel) must not bring back a ring without focus.
        if (_anchor.GameObject.ActiveSelf != (_on != null)) _anchor.GameObject.SetActive(_on != null);
        if (_on == null) return;
        // A screen may reorder its children (a panel brought to the front): stay right behind the button.
        if (_anchor.Transform.GetSiblingIndex() + 1 != _on.Transform.GetSiblingIndex()) PlaceBehind(_anchor.Transform, _on.Transform);
        Follow(_anchor, _on.GameObject.GetComponent<RectTransform>());
    }

    private static void PlaceBehind(Transform ring, Transform button)
    {
        // Last first, so the button's index no longer counts the ring; then into the button's place, pushing it on one.
        ring.SetAsLastSibling();
        ring.SetSiblingIndex(button.GetSiblingIndex());
    }

    /// <summary>The sprite that draws the button's outline: its own image's, else that of the first full-size picture on it.</summary>
    private static Platform.Rendering.Sprite? ShapeOf(Button button)
    {
        if (button.TargetGraphic is Image { Sprite: { } own }) return own;
        foreach (var child in button.Transform.Children)
        {
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<Image>() is not { Sprite: { } sprite }) continue;
            if (child.GameObject.GetComponent<RectTransform>() is { AnchorMin: var min, AnchorMax: var max } && min == Vector2.Zero && max == Vector2.One)
                return sprite;
        }
        return button.World.Sprites.Get("pill");
    }

    private static void Follow(RectTransform ring, RectTransform? button)
    {
        if (button == null) return;
        if (ring.AnchorMin != button.AnchorMin || ring.AnchorMax != button.AnchorMax) ring.SetAnchors(button.AnchorMin, button.AnchorMax);
        if (ring.Pivot != button.Pivot) ring.Pivot = button.Pivot;
        if (ring.AnchoredPosition != button.AnchoredPosition) ring.AnchoredPosition = button.AnchoredPosition;
        if (ring.SizeDelta != button.SizeDelta) ring.SizeDelta = button.SizeDelta;
        var t = ring.Transform;
        if (t.LocalScale != button.Transform.LocalScale) t.LocalScale = button.Transform.LocalScale;
        if (t.LocalRotation != button.Transform.LocalRotation) t.LocalRotation = button.Transform.LocalRotation;
    }

    private RectTransform Build()
    {
        var anchor = RectTransform.Create(World, "FocusRing", Transform);
        _dark = UiFactory.Image(UiFactory.Stretch(World, "Dark", anchor.Transform, -(LightWidth + DarkWidth)), null, DarkBand);
        _light = UiFactory.Image(UiFactory.Stretch(World, "Light", anchor.Transform, -LightWidth), null, LightBand);
        return anchor;
    }
}
