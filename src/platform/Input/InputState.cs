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
}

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
    /// <summary>Keys held this frame.</summary>
    public KeySet KeysHeld;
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

    internal InputState(World world) => _world = world;

    public IInputSource? Source { get; set; }

    public bool PointerHeld => _now.PointerHeld;
    public Vector2 PointerPosition => _now.PointerPosition;
    /// <summary>The pointer went down and came up again within this frame: it counts as both pressed and released.</summary>
    public bool PointerTapped => _now.PointerTapped && !_now.PointerHeld && !_before.PointerHeld;
    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed => (_now.PointerHeld && !_before.PointerHeld) || PointerTapped;
    /// <summary>The pointer was released this frame.</summary>
    public bool PointerReleased => (!_now.PointerHeld && _before.PointerHeld) || PointerTapped;
    public float HorizontalAxis => _now.HorizontalAxis;

    public bool GetKey(Key k) => _now.KeysHeld.Contains(k);
    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key k) => _now.KeysHeld.Contains(k) && !_before.KeysHeld.Contains(k);

    internal void BeginFrame()
    {
        _before = _now;
        var next = _now;
        next.PointerTapped = false; // a tap is one frame's news, never carried over
        Source?.Sample(ref next);
        next.HorizontalAxis = Math.Clamp(float.IsFinite(next.HorizontalAxis) ? next.HorizontalAxis : 0f, -1f, 1f);
        _now = next;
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
