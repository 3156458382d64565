using System.Numerics;
using System.Runtime.InteropServices;
using Platform;
using Platform.Input;
using Raylib_cs;

namespace Desktop;

/// <summary>Feeds the mouse and keyboard into the engine; the pointer is reported in reference pixels.</summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter),
        (Key.Space, KeyboardKey.Space), (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        // Keys are read by their place (A is the key right of Caps Lock on any layout); Q counts as A too, so the
        // key marked A on an AZERTY keyboard, where QWERTY has Q, steers left as the hint says.
        (Key.A, KeyboardKey.A), (Key.A, KeyboardKey.Q), (Key.D, KeyboardKey.D), (Key.R, KeyboardKey.R), (Key.S, KeyboardKey.S),
        (Key.T, KeyboardKey.T), (Key.W, KeyboardKey.W),
        (Key.F1, KeyboardKey.F1), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftShift, KeyboardKey.RightShift),
    ];

    private static readonly (Key Key, GamepadButton Pad)[] PadMap =
    [
        (Key.GamepadA, GamepadButton.RightFaceDown), (Key.GamepadB, GamepadButton.RightFaceRight),
        (Key.GamepadStart, GamepadButton.MiddleRight), (Key.GamepadBack, GamepadButton.MiddleLeft),
        (Key.DpadUp, GamepadButton.LeftFaceUp), (Key.DpadDown, GamepadButton.LeftFaceDown),
        (Key.DpadLeft, GamepadButton.LeftFaceLeft), (Key.DpadRight, GamepadButton.LeftFaceRight),
    ];

    /// <summary>The pads raylib reads (its MAX_GAMEPADS): any of them steers and navigates.</summary>
    public const int MaxPads = 4;

    /// <summary>Stick travel below this reads as centred: worn sticks rest a little off the middle.</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>The window-to-reference mapping of the frame being shown; the host updates it when the window changes.</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(540, 960, 540, 960);

    private readonly Log? _log;
    private readonly MissedClicks _missedClicks = new();
    private readonly List<bool> _rawButtons = new();
    private readonly List<KeyboardKey> _keysPressed = new(16);
    private XRawButtons? _raw;
    private bool _rawTried;

    /// <param name="log">Where to say whether clicks shorter than a frame can be seen; without it they are not looked for.</param>
    public RaylibInput(Log? log = null)
    {
        _log = log;
        _isKeyDown = k => Raylib.IsKeyDown(k) || _keysPressed.Contains(k);
    }

    // Made once: a lambda built in Sample would be new garbage every frame.
    private readonly Func<KeyboardKey, bool> _isKeyDown;

    public void Sample(ref InputSample sample)
    {
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool missedClick = MissedClick(mouseDown);

        sample.Wheel = Raylib.GetMouseWheelMove();
        // A key pressed and released since the last frame is only in the queue; it counts as held for this one.
        sample.KeysHeld = KeysOf(_isKeyDown);
        sample.HorizontalAxis = KeyAxis(sample.KeysHeld);
        sample.AxisFromGamepad = false;
        if (sample.HorizontalAxis == 0f) SamplePads(ref sample);
        sample.WindowUnfocused = !Raylib.IsWindowFocused();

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
        }
        else if (missedClick && Raylib.IsCursorOnScreen())
        {
            // Pressed and released between two frames: a click where the pointer is.
            sample.PointerHeld = false;
            sample.PointerTapped = true;
            sample.PointerPosition = Letterbox.ToReference(Raylib.GetMousePosition());
        }
        else
        {
            // A held axis becomes the engine's virtual finger (InputState.AxisSteersPointer), one kind of steering for all.
            sample.PointerHeld = false;
            sample.PointerPosition = Letterbox.ToReference(Raylib.GetMousePosition());
        }
    }

    /// <summary>The engine's keys held, from raylib's keys held.</summary>
    internal static KeySet KeysOf(Func<KeyboardKey, bool> down)
    {
        var keys = new KeySet();
        foreach (var (key, raylibKey) in KeyMap)
            if (down(raylibKey)) keys.Add(key);
        return keys;
    }

    /// <summary>The steering the keys give: the arrows, or A and D.</summary>
    internal static float KeyAxis(in KeySet keys) =>
        Axis(keys.Contains(Key.Left) || keys.Contains(Key.A), keys.Contains(Key.Right) || keys.Contains(Key.D));

    private static void SamplePads(ref InputSample sample)
    {
        // Every connected pad counts, whichever slot it landed in; the first stick pushed past the dead zone steers.
        float axis = 0f;
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            foreach (var (key, button) in PadMap)
                if (Raylib.IsGamepadButtonDown(pad, button) && !sample.KeysHeld.Contains(key)) sample.KeysHeld.Add(key);
            float stick = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
            if (axis == 0f && MathF.Abs(stick) >= StickDeadZone) axis = stick;
        }
        // The d-pad steers like the arrow keys; the stick steers as far as it is pushed.
        if (axis == 0f) axis = Axis(sample.KeysHeld.Contains(Key.DpadLeft), sample.KeysHeld.Contains(Key.DpadRight));
        if (axis != 0f)
        {
            sample.HorizontalAxis = axis;
            sample.AxisFromGamepad = true;
        }
    }

    /// <summary>
    /// Takes the keys pressed since the last frame from raylib's queue; call once a frame, after the frame is
    /// shown, so the next <see cref="Sample"/> sees them too. The queue keeps a key pressed and released
    /// within one frame, which the key state does not.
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
