namespace Platform;

/// <summary>
/// The closed set of things a routine may wait for. Yield one of these (or null for one frame, or a
/// <see cref="Routine"/> to wait for it to end, or any <see cref="IWaitable"/>).
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Waits this many seconds of scaled game time; always lasts at least until the next frame.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Waits for the next frame (same as yielding null).</summary>
    public static readonly Wait NextFrame = new WaitFrame();

    /// <summary>Resumes right after the next fixed step.</summary>
    public static readonly Wait FixedStep = new WaitFixedStep();

    /// <summary>Checked once per frame, from the next frame on.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
}

public sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds) => Duration = seconds;
    public float Duration { get; }
}

internal sealed class WaitFrame : Wait { }
internal sealed class WaitFixedStep : Wait { }

public sealed class WaitUntil : Wait
{
    public WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public Func<bool> Condition { get; }
}

/// <summary>Something a routine can wait on, such as a tween's completion.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}
