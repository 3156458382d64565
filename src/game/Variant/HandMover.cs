using System.Numerics;
using Platform;
using Platform.Input;
using Platform.Physics;

/// <summary>Carries the hand forward and steers it sideways by the horizontal input.</summary>
public sealed class HandMover : Component
{
    public bool isRecording;
    public float speed = 3f;
    public float sensitivity = 0.1f;
    /// <summary>
    /// How far the hand may be steered either way from the line it starts on; unlimited unless the scene sets it.
    /// Steering past what the camera shows would also carry the hand round the finish line.
    /// </summary>
    public float steerLimit = float.PositiveInfinity;

    private Rigidbody? _body;
    private readonly DragAxis _drag = new();
    private Vector3 _startLine;

    protected override void Start()
    {
        _startLine = Transform.Position;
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
        float h = _drag.Horizontal(Input, World.Screen, Time.DeltaTime);
        // The sideways step is per frame, the forward step per second.
        float side = h * sensitivity;
        if (!float.IsPositiveInfinity(steerLimit))
        {
            float offset = Vector3.Dot(Transform.Position - _startLine, Vector3.Transform(Vector3.UnitX, Transform.Rotation));
            // Never pushed back in if the scene placed it beyond the limit, only kept from going further.
            side = Math.Clamp(offset + side, Math.Min(-steerLimit, offset), Math.Max(steerLimit, offset)) - offset;
        }
        var step = Vector3.UnitX * side + Vector3.UnitZ * (Time.DeltaTime * speed);
        Transform.Position += Vector3.Transform(step, Transform.Rotation);
    }
}

/// <summary>
/// The horizontal axis: the axis when it is pushed, else a pointer drag, where a drag of
/// <see cref="FullInputScreenFraction"/> of the screen width in one frame is full input.
/// </summary>
internal sealed class DragAxis
{
    /// <summary>At the shipped scene's sensitivity, a drag across the screen moves the hand about the track's width.</summary>
    public const float FullInputScreenFraction = 0.05f;
    /// <summary>
    /// A held steering key is full input in a frame this long and a share of it in a shorter one. The axis steers
    /// by the frame, so a key held at full input would steer faster the faster the frames come.
    /// </summary>
    public const float KeyFullInputSeconds = 1f / 30f;

    private bool _wasHeld;
    private float _lastX;

    public float Horizontal(Platform.Input.InputState input, Screen screen, float frameSeconds)
    {
        bool held = input.PointerHeld;
        float x = input.PointerPosition.X;
        float drag = held && _wasHeld ? x - _lastX : 0f;
        _wasHeld = held;
        _lastX = x;
        float axis = input.HorizontalAxis;
        if (axis != 0f) return SteeringKeyHeld(input) ? axis * Math.Clamp(frameSeconds / KeyFullInputSeconds, 0f, 1f) : axis;
        float full = MathF.Max(1f, screen.Width * FullInputScreenFraction);
        return Math.Clamp(drag / full, -1f, 1f);
    }

    private static bool SteeringKeyHeld(Platform.Input.InputState input) =>
        input.GetKey(Key.Left) || input.GetKey(Key.Right) || input.GetKey(Key.A) || input.GetKey(Key.D);
}
