/*
 * Packs one frame's input into a value that compares by content, with held keys as bits of one
 * number, which lets Replay write a run of equal frames as one line.
 */
using System.Numerics;
using Platform.Input;

namespace Game.Scripts.Core;

/// <summary>One frame of a replay: the time handed to the world's tick and the input sampled in it.</summary>
public readonly record struct ReplayFrame(float Seconds, bool PointerHeld, bool PointerTapped, Vector2 PointerPosition, float HorizontalAxis, ulong Keys)
{
    public static ReplayFrame Of(float seconds, in InputSample s)
    {
        ulong keys = 0;
        // A key sets the bit of its enum value: 3 gives 8. Shifts wrap at 64, so a value of 64
        // would share bit 0.
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None && s.KeysHeld.Contains(k)) keys |= 1UL << (int)k;
        return new(seconds, s.PointerHeld, s.PointerTapped, s.PointerPosition, s.HorizontalAxis, keys);
    }

    public InputSample ToSample()
    {
        var s = new InputSample { PointerHeld = PointerHeld, PointerTapped = PointerTapped, PointerPosition = PointerPosition, HorizontalAxis = HorizontalAxis };
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None && (Keys & (1UL << (int)k)) != 0) s.KeysHeld.Add(k);
        return s;
    }
}
