using System.Numerics;
using System.Runtime.InteropServices;
using Platform;
using Platform.Input;
using Raylib_cs;

namespace Desktop;

/// <summary>Feeds the mouse and keyboard into the engine; the pointer is reported in reference pixels.</summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter),
        (Key.Space, KeyboardKey.Space), (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D), (Key.R, KeyboardKey.R), (Key.S, KeyboardKey.S),
        (Key.T, KeyboardKey.T), (Key.W, KeyboardKey.W),
        (Key.F1, KeyboardKey.F1), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
    ];

    /// <summary>The window-to-reference mapping of the frame being shown; the host updates it when the window changes.</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(540, 960, 540, 960);

    private readonly KeyboardDrag _keyboardDrag = new();
    private readonly Log? _log;
    private readonly MissedClicks _missedClicks = new();
    private readonly List<bool> _rawButtons = new();
    private readonly List<KeyboardKey> _keysPressed = new(16);
    private XRawButtons? _raw;
    private bool _rawTried;

    /// <param name="log">Where to say whether clicks shorter than a frame can be seen; without it they are not looked for.</param>
    public RaylibInput(Log? log = null) => _log = log;

    public void Sample(ref InputSample sample)
    {
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool missedClick = MissedClick(mouseDown);

        sample.KeysHeld.Clear();
        foreach (var (key, raylibKey) in KeyMap)
            if (Raylib.IsKeyDown(raylibKey)) sample.KeysHeld.Add(key);

        sample.HorizontalAxis = Axis(
            sample.KeysHeld.Contains(Key.Left) || sample.KeysHeld.Contains(Key.A),
            sample.KeysHeld.Contains(Key.Right) || sample.KeysHeld.Contains(Key.D));

        // A touch screen reports touches, not mouse buttons; the first touch is the pointer.
        if (Raylib.GetTouchPointCount() > 0)
        {
            sample.PointerHeld = true;
            sample.PointerPosition = Letterbox.ToReference(Raylib.GetTouchPosition(0));
        }
        else if (mouseDown)
        {
            sample.PointerHeld = true;
            sample.PointerPosition = Letterbox.ToReference(Raylib.GetMousePosition());
            _keyboardDrag.Release();
        }
        else if (missedClick && Raylib.IsCursorOnScreen())
        {
            // Pressed and released between two frames: a click where the pointer is.
            sample.PointerHeld = false;
            sample.PointerTapped = true;
            sample.PointerPosition = Letterbox.ToReference(Raylib.GetMousePosition());
            _keyboardDrag.Release();
        }
        else
        {
            // The keys steer like a finger dragging across the lower screen, so the game sees one kind of input.
            sample.PointerHeld = _keyboardDrag.Step(sample.HorizontalAxis, Raylib.GetFrameTime(), out var at);
            sample.PointerPosition = sample.PointerHeld ? at : Letterbox.ToReference(Raylib.GetMousePosition());
        }
    }

    /// <summary>
    /// Takes the keys pressed since the last frame from raylib's queue; call once a frame, after the frame is
    /// shown. The queue keeps a key pressed and released within one frame, which the key state does not.
    /// </summary>
    public void ReadKeyPresses()
    {
        _keysPressed.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) _keysPressed.Add((KeyboardKey)key);
    }

    /// <summary>The key went down in the frame last read by <see cref="ReadKeyPresses"/>, however briefly.</summary>
    public bool WasPressed(KeyboardKey key) => _keysPressed.Contains(key) || Raylib.IsKeyPressed(key);

    private bool MissedClick(bool mouseDown)
    {
        if (!_rawTried && _log != null)
        {
            // Opened on first use, so a bot-driven window never connects.
            _rawTried = true;
            _raw = XRawButtons.Open(_log);
        }
        if (_raw == null) return false;
        _rawButtons.Clear();
        _raw.Read(_rawButtons);
        return _missedClicks.Step(CollectionsMarshal.AsSpan(_rawButtons), mouseDown);
    }

    public void Dispose() => _raw?.Dispose();

    /// <summary>Both directions held cancel out.</summary>
    public static float Axis(bool left, bool right) => (right ? 1f : 0f) - (left ? 1f : 0f);
}

/// <summary>
/// Turns held arrow keys or A/D into a drag: the virtual finger goes down at the screen's middle and moves
/// sideways at a steady speed while a direction is held, then lifts.
/// </summary>
public sealed class KeyboardDrag
{
    public const float PixelsPerSecond = 420f;
    public const float Y = 640f;
    private bool _down;
    private float _x;

    public void Release() => _down = false;

    public bool Step(float axis, float seconds, out Vector2 position)
    {
        if (axis == 0f) { _down = false; position = default; return false; }
        if (!_down) { _down = true; _x = 270f; }
        else _x = Math.Clamp(_x + axis * PixelsPerSecond * Math.Clamp(seconds, 0f, 0.1f), 0f, 540f);
        // At an edge the finger lifts and comes down in the middle again, as a person would re-grip.
        if (_x <= 0f || _x >= 540f) { _down = false; position = default; return false; }
        position = new Vector2(_x, Y);
        return true;
    }
}
