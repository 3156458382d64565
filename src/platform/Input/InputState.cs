using System.Numerics;

namespace Platform.Input;

/// <summary>Keys the game and the hosts know about.</summary>
public enum Key
{
    None = 0,
    Escape, Enter, Space, Backspace, Tab,
    Left, Right, Up, Down,
    A, D, R, S, T, W,
    F1, F11, F12,
    LeftShift,
    // A gamepad's buttons, by place (A is the bottom face button, B the right one).
    GamepadA, GamepadB, GamepadStart, GamepadBack,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>The kind of device the player touched last.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>What an input backend reports once per frame.</summary>
public interface IInputSource
{
    /// <summary>Fills in the state of this frame.</summary>
    void Sample(ref InputSample sample);
}

public struct InputSample
{
    public bool PointerHeld;
    /// <summary>
    /// The pointer went down and up again within this frame (a tap, or a click shorter than a frame), at
    /// <see cref="PointerPosition"/>; only counts while the pointer is not held. It lasts one frame.
    /// </summary>
    public bool PointerTapped;
    /// <summary>Screen pixels, origin at the top left, y down.</summary>
    public Vector2 PointerPosition;
    /// <summary>−1 (left) .. 1 (right).</summary>
    public float HorizontalAxis;
    /// <summary>Mouse wheel turned this frame, in notches; positive away from the player.</summary>
    public float Wheel;
    /// <summary>Keys held this frame.</summary>
    public KeySet KeysHeld;
    /// <summary>The window lost the keyboard focus (another window came to the front).</summary>
    public bool WindowUnfocused;
    /// <summary>The horizontal axis came from a gamepad's stick or d-pad, not from keys.</summary>
    public bool AxisFromGamepad;
}

/// <summary>A small set of <see cref="Key"/> values, allocation-free.</summary>
public struct KeySet
{
    private ulong _bits;
    public readonly bool Contains(Key k) => (_bits & (1UL << (int)k)) != 0;
    public void Add(Key k) => _bits |= 1UL << (int)k;
    public void Remove(Key k) => _bits &= ~(1UL << (int)k);
    public void Clear() => _bits = 0;
    public readonly bool IsEmpty => _bits == 0;
}

/// <summary>
/// The input of the current frame, sampled once at its start from the world's <see cref="Source"/>.
/// Game code reads only this, so a script, a bot or a person drive the game the same way.
/// </summary>
public sealed class InputState
{
    private readonly World _world;
    private InputSample _now;
    private InputSample _before;
    private KeySet _used;
    private bool _virtualPointer;
    private readonly VirtualFinger _finger = new();

    internal InputState(World world) => _world = world;

    public IInputSource? Source { get; set; }

    /// <summary>
    /// While no real pointer is held, a held horizontal axis steers as a finger dragging across the screen
    /// (<see cref="VirtualFinger"/>). On for a person's input; off where the axis itself is the steering.
    /// </summary>
    public bool AxisSteersPointer { get; set; }

    /// <summary>The pointer this frame is the axis's virtual finger: the UI does not take it for a press.</summary>
    public bool PointerIsVirtual => _virtualPointer;

    /// <summary>What the player touched last: keys or a pad show key hints and the focus ring, the pointer hides them.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>The window lost its focus this frame.</summary>
    public bool FocusLost => _now.WindowUnfocused && !_before.WindowUnfocused;

    public bool PointerHeld => _now.PointerHeld;
    public Vector2 PointerPosition => _now.PointerPosition;
    /// <summary>The pointer went down and came up again within this frame: it counts as both pressed and released.</summary>
    public bool PointerTapped => _now.PointerTapped && !_now.PointerHeld && !_before.PointerHeld;
    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed => (_now.PointerHeld && !_before.PointerHeld) || PointerTapped;
    /// <summary>The pointer was released this frame.</summary>
    public bool PointerReleased => (!_now.PointerHeld && _before.PointerHeld) || PointerTapped;
    public float HorizontalAxis => _now.HorizontalAxis;
    public float Wheel => _now.Wheel;

    public bool GetKey(Key k) => _now.KeysHeld.Contains(k);
    /// <summary>The key went down this frame, and nothing earlier in the frame took it (see <see cref="Use"/>).</summary>
    public bool GetKeyDown(Key k) => _now.KeysHeld.Contains(k) && !_before.KeysHeld.Contains(k) && !_used.Contains(k);

    /// <summary>Takes this frame's press of <paramref name="k"/>: later readers see no press (a panel closed by Esc does not also pause).</summary>
    public void Use(Key k) => _used.Add(k);

    public static bool IsGamepadKey(Key k) => k >= Key.GamepadA;

    internal void BeginFrame()
    {
        _before = _now;
        var next = _now;
        next.PointerTapped = false; // a tap is one frame's news, never carried over
        Source?.Sample(ref next);
        next.HorizontalAxis = Math.Clamp(float.IsFinite(next.HorizontalAxis) ? next.HorizontalAxis : 0f, -1f, 1f);
        _used.Clear();
        bool virtualBefore = _virtualPointer;
        _virtualPointer = false;
        if (AxisSteersPointer)
        {
            if (next.PointerHeld || next.PointerTapped) _finger.Release();
            else if (_finger.Step(next.HorizontalAxis, _world.Time.UnscaledDeltaTime, _world.Screen.Width, out var at))
            {
                next.PointerHeld = true;
                next.PointerPosition = at;
                _virtualPointer = true;
            }
        }
        TrackDevice(in next, virtualBefore);
        _now = next;
    }

    private void TrackDevice(in InputSample next, bool virtualBefore)
    {
        // A real pointer that pressed or moved (the virtual finger coming and going moves it too: not counted).
        bool real = !_virtualPointer && !virtualBefore;
        if (real && (next.PointerTapped || (next.PointerHeld && !_now.PointerHeld) || next.PointerPosition != _now.PointerPosition))
            LastDevice = InputDevice.Pointer;
        if (next.HorizontalAxis != 0f) LastDevice = next.AxisFromGamepad ? InputDevice.Gamepad : InputDevice.Keyboard;
        for (var k = Key.Escape; k <= Key.DpadRight; k++)
            if (next.KeysHeld.Contains(k) && !_now.KeysHeld.Contains(k))
                LastDevice = IsGamepadKey(k) ? InputDevice.Gamepad : InputDevice.Keyboard;
    }
}

/// <summary>
/// Input for tests and bots: set the state directly, or give a script that sets it per frame.
/// The state persists from frame to frame until changed.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private InputSample _state;

    /// <summary>Called at the start of every frame with the frame number, before the state is read.</summary>
    public Action<long, ScriptedInput>? Script { get; set; }
    private readonly World? _world;

    public ScriptedInput(World? world = null) => _world = world;

    public bool PointerHeld { get => _state.PointerHeld; set => _state.PointerHeld = value; }
    public Vector2 PointerPosition { get => _state.PointerPosition; set => _state.PointerPosition = value; }
    public float HorizontalAxis { get => _state.HorizontalAxis; set => _state.HorizontalAxis = value; }
    public float Wheel { get => _state.Wheel; set => _state.Wheel = value; }
    public bool AxisFromGamepad { get => _state.AxisFromGamepad; set => _state.AxisFromGamepad = value; }
    public bool WindowUnfocused { get => _state.WindowUnfocused; set => _state.WindowUnfocused = value; }

    public void Press(Vector2 at) { _state.PointerPosition = at; _state.PointerHeld = true; }
    /// <summary>A press and release at <paramref name="at"/> within the next frame.</summary>
    public void Tap(Vector2 at) { _state.PointerPosition = at; _state.PointerTapped = true; }
    public void MoveTo(Vector2 at) => _state.PointerPosition = at;
    public void Release() => _state.PointerHeld = false;
    public void HoldKey(Key k) => _state.KeysHeld.Add(k);
    public void ReleaseKey(Key k) => _state.KeysHeld.Remove(k);

    public void Sample(ref InputSample sample)
    {
        Script?.Invoke(_world?.Time.FrameCount ?? 0, this);
        sample = _state;
        _state.PointerTapped = false;
    }
}
