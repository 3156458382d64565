namespace Platform.Animation;

public enum AnimationEventArgument { None, String, Int, Float }

/// <summary>
/// A call made when playback crosses <see cref="Time"/> (seconds): the void instance method
/// <see cref="MethodName"/> (public or private) of the first component of the animated object that has one,
/// taking the event's argument or nothing.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string methodName)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, $"Event '{methodName}' needs a finite time of 0 or more.");
        if (string.IsNullOrWhiteSpace(methodName)) throw new ArgumentException("An animation event needs a method name.", nameof(methodName));
        Time = time;
        MethodName = methodName;
    }

    public float Time { get; }
    public string MethodName { get; }
    public AnimationEventArgument Argument { get; private init; }
    public string? StringArgument { get; private init; }
    public int IntArgument { get; private init; }
    public float FloatArgument { get; private init; }

    public static AnimationEvent WithString(float time, string methodName, string argument) =>
        new(time, methodName) { Argument = AnimationEventArgument.String, StringArgument = argument };
    public static AnimationEvent WithInt(float time, string methodName, int argument) =>
        new(time, methodName) { Argument = AnimationEventArgument.Int, IntArgument = argument };
    public static AnimationEvent WithFloat(float time, string methodName, float argument) =>
        new(time, methodName) { Argument = AnimationEventArgument.Float, FloatArgument = argument };

    public override string ToString() => $"{MethodName}@{Time}";
}
