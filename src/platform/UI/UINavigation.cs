using System.Numerics;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// Keys and pads on the UI: Enter, Space or pad A press the focused button, or else the screen's main one
/// (<see cref="Button.IsDefault"/>); Esc, pad B or Back press its <see cref="Button.IsCancel"/> button; arrows,
/// Tab (Shift+Tab back) and the d-pad walk the focus between the buttons a player can reach. A button can be
/// reached when it is active, interactable and nothing covers its centre (a modal panel's backdrop hides the
/// screen behind it). Presses it handles are taken (<see cref="InputState.Use"/>) so no game code reads them too.
/// </summary>
public sealed class UINavigation
{
    private readonly UISystem _ui;
    private readonly List<Button> _reachable = new();
    private Button? _focused;

    internal UINavigation(UISystem ui) => _ui = ui;

    /// <summary>The button the keys act on, or null until keys or a pad walk the menu.</summary>
    public Button? Focused => _focused is { IsAlive: true, IsActiveAndEnabled: true } ? _focused : null;

    /// <summary>The focus ring is shown: a button has focus and the last input came from keys or a pad.</summary>
    public bool FocusVisible => Focused != null && _ui.World.Input.LastDevice != InputDevice.Pointer;

    public void Focus(Button? button) => _focused = button;

    internal void Step()
    {
        var input = _ui.World.Input;
        if (_focused != null && Focused == null) _focused = null;
        bool submit = Down(input, Key.Enter) || Down(input, Key.Space) || Down(input, Key.GamepadA);
        bool cancel = Down(input, Key.Escape) || Down(input, Key.GamepadB) || Down(input, Key.GamepadBack);
        var dir = Vector2.Zero;
        if (Down(input, Key.Up) || Down(input, Key.DpadUp)) dir = new Vector2(0f, -1f);
        else if (Down(input, Key.Down) || Down(input, Key.DpadDown)) dir = new Vector2(0f, 1f);
        else if (Down(input, Key.Left) || Down(input, Key.DpadLeft)) dir = new Vector2(-1f, 0f);
        else if (Down(input, Key.Right) || Down(input, Key.DpadRight)) dir = new Vector2(1f, 0f);
        bool tab = Down(input, Key.Tab);
        if (!submit && !cancel && !tab && dir == Vector2.Zero) return; // the usual frame: nothing to collect

        CollectReachable();
        if (_focused != null && !_reachable.Contains(_focused)) _focused = null;

        if (submit)
        {
            var target = _focused ?? Last(b => b.IsDefault);
            if (target != null)
            {
                Take(input, Key.Enter, Key.Space, Key.GamepadA);
                target.OnClick.Invoke();
            }
            return;
        }
        if (cancel)
        {
            var target = Last(b => b.IsCancel);
            if (target != null)
            {
                Take(input, Key.Escape, Key.GamepadB, Key.GamepadBack);
                target.OnClick.Invoke();
            }
            return;
        }
        if (_reachable.Count == 0) return;
        Take(input, Key.Tab, Key.Up, Key.Down, Key.DpadUp, Key.DpadDown, Key.DpadLeft, Key.DpadRight);
        if (_focused == null)
        {
            // The first key only shows where the focus is: on the main button, else the first in reading order.
            _focused = Last(b => b.IsDefault) ?? ReadingOrder()[0];
            return;
        }
        if (tab)
        {
            var order = ReadingOrder();
            int i = order.IndexOf(_focused);
            int step = input.GetKey(Key.LeftShift) ? -1 : 1;
            _focused = order[(i + step + order.Count) % order.Count];
            return;
        }
        _focused = Nearest(_focused, dir) ?? _focused;
    }

    private static bool Down(InputState input, Key k) => input.GetKeyDown(k);

    private static void Take(InputState input, params Key[] keys)
    {
        foreach (var k in keys) input.Use(k);
    }

    private Button? Last(Func<Button, bool> which)
    {
        // Collected in draw order: the last is the topmost.
        for (int i = _reachable.Count - 1; i >= 0; i--) if (which(_reachable[i])) return _reachable[i];
        return null;
    }

    private List<Button> ReadingOrder()
    {
        var order = new List<Button>(_reachable);
        order.Sort((a, b) =>
        {
            Vector2 ca = Centre(a), cb = Centre(b);
            // Rows first (top to bottom, with some slack for buttons that do not line up exactly), then left to right.
            if (MathF.Abs(ca.Y - cb.Y) > 24f) return ca.Y.CompareTo(cb.Y);
            return ca.X.CompareTo(cb.X);
        });
        return order;
    }

    /// <summary>The nearest reachable button whose centre lies in <paramref name="dir"/> (screen, y down), off-axis distance costing double.</summary>
    private Button? Nearest(Button from, Vector2 dir)
    {
        var c = Centre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _reachable)
        {
            if (b == from) continue;
            var d = Centre(b) - c;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X * d.Y - dir.Y * d.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private Vector2 Centre(Button b)
    {
        var rt = UILookup.RectTransformOf(b.GameObject);
        if (rt == null) return Vector2.Zero;
        Span<Vector3> c = stackalloc Vector3[4];
        rt.CornersAsLaidOut(c);
        var r = RectTransform.ScreenBounds(c, _ui.World.Screen.Height);
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>Every button a player could click now, in draw order.</summary>
    private void CollectReachable()
    {
        _reachable.Clear();
        foreach (var canvas in _ui.Canvases)
        {
            if (canvas.RenderMode != RenderMode.ScreenSpace || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            Collect(canvas.Transform);
        }
    }

    private void Collect(Transform t)
    {
        var go = t.GameObject;
        if (!go.IsAlive || !go.ActiveInHierarchy) return;
        var button = go.GetComponent<Button>();
        if (button is { IsActiveAndEnabled: true } && button.IsInteractable() && UILookup.RectTransformOf(go) != null
            && _ui.HandlerAt(Centre(button)) == go)
            _reachable.Add(button);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }
}
