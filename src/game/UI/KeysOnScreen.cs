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
public sealed class UIKeyHint : Component
{
    public Button? _button;
    public GameObject? _hint;
    public Text? _text;
    public RectTransform? _label;
    private InputDevice? _shownFor;

    /// <summary>A hint pill on the right end of <paramref name="button"/>.</summary>
    public static UIKeyHint Add(World world, Button button)
    {
        var rt = UiFactory.Rect(world, "KeyHint", button.Transform, new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(HintWidth, 58f));
        UiFactory.Image(rt, GameContent.Sprites.Get("pill"), new Color(0f, 0f, 0f, 0.3f));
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
    // The pill's right margin plus its width, halved: the label moves over that far while the pill shows, so a long one ("TRY AGAIN") stays clear of it.
    private const float LabelShift = (22f + HintWidth) / 2f;

    public static string HintFor(Button button, InputDevice device) => device switch
    {
        InputDevice.Gamepad => button.IsDefault ? "A" : button.IsCancel ? "B" : "",
        InputDevice.Keyboard => button.IsDefault ? "ENTER" : button.IsCancel ? "ESC" : "",
        _ => "",
    };

    protected override void LateUpdate()
    {
        var device = Input.LastDevice;
        if (_shownFor == device || _button == null || _hint == null) return;
        _shownFor = device;
        string label = HintFor(_button, device);
        if (_text != null) _text.Value = label;
        _hint.SetActive(label.Length > 0);
        if (_label != null)
        {
            // The label's box gives up the pill's room: the same centre as a shift, and a label too long for
            // what is left shrinks to fit instead of running under the pill.
            float shift = label.Length > 0 ? -LabelShift : 0f;
            _label.OffsetMax = new Vector2(2f * shift, _label.OffsetMax.Y);
        }
    }
}

/// <summary>
/// The ring around the button that keys and pads act on. It lives under that button, so it follows its
/// place, size and animations; it is hidden while the player uses the pointer.
/// </summary>
public sealed class UIFocusRing : Component
{
    private const float Thickness = 10f;
    private const float Gap = 10f;
    private static readonly Color RingColor = new(1f, 0.9f, 0.35f, 1f);

    private RectTransform? _ring;
    private Image[] _sides = Array.Empty<Image>();
    private Button? _on;

    public Button? FocusedButton => _on;

    protected override void LateUpdate()
    {
        var nav = World.UI.Navigation;
        var target = nav.FocusVisible ? nav.Focused : null;
        if (_ring is not { IsAlive: true }) { _ring = null; _on = null; }
        if (target != _on)
        {
            _on = target;
            var ring = _ring ??= Build();
            if (target == null) ring.GameObject.SetActive(false);
            else
            {
                ring.Transform.SetParent(target.Transform, worldPositionStays: false);
                ring.Transform.SetAsLastSibling();
                ring.GameObject.SetActive(true);
            }
        }
        if (_on == null) return;
        // A slow glow on unscaled time: the ring lives on pause panels too.
        float a = 0.75f + 0.25f * MathF.Sin((float)Time.UnscaledTotalTime * 5f);
        foreach (var side in _sides) side.Color = new Color(RingColor.R, RingColor.G, RingColor.B, a);
    }

    private RectTransform Build()
    {
        var ring = UiFactory.Stretch(World, "FocusRing", Transform, -Gap);
        _sides = new[]
        {
            Side(ring, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f)),
            Side(ring, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f)),
            Side(ring, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f)),
            Side(ring, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f)),
        };
        return ring;
    }

    private Image Side(RectTransform ring, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = RectTransform.Create(World, name, ring.Transform);
        rt.SetAnchors(anchorMin, anchorMax);
        rt.Pivot = UiFactory.Center;
        bool horizontal = anchorMin.Y == anchorMax.Y;
        rt.OffsetMin = horizontal ? new Vector2(-Thickness, -Thickness / 2f) : new Vector2(-Thickness / 2f, -Thickness / 2f);
        rt.OffsetMax = horizontal ? new Vector2(Thickness, Thickness / 2f) : new Vector2(Thickness / 2f, Thickness / 2f);
        return UiFactory.Image(rt, null, RingColor);
    }
}
