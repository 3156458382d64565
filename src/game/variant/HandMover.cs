using System.Numerics;
using Platform;
using Platform.Physics;

/// <summary>Carries the hand forward and steers it sideways by the horizontal input.</summary>
public sealed class HandMover : Component
{
    public bool isRecording;
    public float speed = 3f;
    public float sensitivity = 0.1f;

    private Rigidbody? _body;
    private readonly DragAxis _drag = new();

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _ = _body; // taken as the scene expects; the hand moves by its transform
        if (isRecording)
        {
            speed *= 2f;
            sensitivity *= 2f;
        }
    }

    protected override void Update()
    {
        float h = _drag.Horizontal(Input, World.Screen);
        // The sideways step is per frame, the forward step per second.
        var step = Vector3.UnitX * (h * sensitivity) + Vector3.UnitZ * (Time.DeltaTime * speed);
        Transform.Position += Vector3.Transform(step, Transform.Rotation);
    }
}

/// <summary>
/// The horizontal axis: the keyboard's when it is held, else a pointer drag, where a drag of
/// <see cref="FullInputScreenFraction"/> of the screen width in one frame is full input.
/// </summary>
public sealed class DragAxis
{
    public const float FullInputScreenFraction = 0.025f;

    private bool _wasHeld;
    private float _lastX;

    public float Horizontal(Platform.Input.InputState input, Screen screen)
    {
        bool held = input.PointerHeld;
        float x = input.PointerPosition.X;
        float drag = held && _wasHeld ? x - _lastX : 0f;
        _wasHeld = held;
        _lastX = x;
        if (input.HorizontalAxis != 0f) return input.HorizontalAxis;
        float full = MathF.Max(1f, screen.Width * FullInputScreenFraction);
        return Math.Clamp(drag / full, -1f, 1f);
    }
}
