using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Turns a held horizontal axis (arrow keys, A/D, a stick, a d-pad) into a finger dragging across the lower
/// screen, so the game sees one kind of steering. The finger goes down at the middle and moves sideways at
/// <see cref="PixelsPerSecond"/> times the axis. The game never moves the hand on the frame a touch begins,
/// so the travel of that frame (and of a re-grip at an edge) is owed and paid on the next one: a held key
/// moves the hand the same distance per second at any frame rate.
/// </summary>
internal sealed class VirtualFinger
{
    public const float PixelsPerSecond = 420f;
    /// <summary>Height of the finger, in reference pixels from the top.</summary>
    public const float Y = 640f;
    // A stall (a dragged window, a debugger) must not fling the hand across the track.
    private const float LongestStepSeconds = 0.1f;

    private bool _down;
    private bool _liftNext;
    private float _x;
    private float _owedPixels;

    public bool IsDown => _down;

    public void Release()
    {
        _down = false;
        _liftNext = false;
        _owedPixels = 0f;
    }

    /// <summary>One frame: returns whether the finger is down this frame, and where.</summary>
    public bool Step(float axis, float seconds, float screenWidth, out Vector2 position)
    {
        position = default;
        if (axis == 0f || !float.IsFinite(axis))
        {
            Release();
            return false;
        }
        _owedPixels += axis * PixelsPerSecond * Math.Clamp(float.IsFinite(seconds) ? seconds : 0f, 0f, LongestStepSeconds);
        if (_liftNext)
        {
            // At an edge with more to go: the finger lifts for a frame and comes down in the middle, as a person re-grips.
            _liftNext = false;
            _down = false;
            return false;
        }
        if (!_down)
        {
            _down = true;
            _x = screenWidth * 0.5f;
            position = new Vector2(_x, Y);
            return true;
        }
        float next = Math.Clamp(_x + _owedPixels, 0f, screenWidth);
        _owedPixels -= next - _x;
        _x = next;
        if ((_x <= 0f && _owedPixels < 0f) || (_x >= screenWidth && _owedPixels > 0f)) _liftNext = true;
        position = new Vector2(_x, Y);
        return true;
    }
}
