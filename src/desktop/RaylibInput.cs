using System.Numerics;
using Platform.Input;
using Raylib_cs;

namespace Desktop;

/// <summary>Feeds the mouse and keyboard into the engine; the pointer is reported in reference pixels.</summary>
public sealed class RaylibInput : IInputSource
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

    public void Sample(ref InputSample sample)
    {
        sample.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        sample.PointerPosition = Letterbox.ToReference(Raylib.GetMousePosition());

        sample.KeysHeld.Clear();
        foreach (var (key, raylibKey) in KeyMap)
            if (Raylib.IsKeyDown(raylibKey)) sample.KeysHeld.Add(key);

        sample.HorizontalAxis = Axis(
            sample.KeysHeld.Contains(Key.Left) || sample.KeysHeld.Contains(Key.A),
            sample.KeysHeld.Contains(Key.Right) || sample.KeysHeld.Contains(Key.D));
    }

    /// <summary>Both directions held cancel out.</summary>
    public static float Axis(bool left, bool right) => (right ? 1f : 0f) - (left ? 1f : 0f);
}
