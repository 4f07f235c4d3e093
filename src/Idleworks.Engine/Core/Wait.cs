namespace Idleworks.Engine.Core;

/// <summary>What a routine yields to wait. The instances may be kept and yielded again to avoid allocating per wait.</summary>
public abstract class Wait
{
    internal Wait() { }

    public static WaitSeconds Seconds(float seconds) => new(seconds, false);
    public static WaitSeconds UnscaledSeconds(float seconds) => new(seconds, true);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());

    /// <summary>Yield null or this to resume next frame.</summary>
    public static readonly object? NextFrame = null;
}

/// <summary>Resumes once the given seconds of scaled (or unscaled) time have passed since the yield.</summary>
public sealed class WaitSeconds : Wait
{
    public float Duration;
    public bool Unscaled;

    public WaitSeconds(float seconds, bool unscaled)
    {
        Duration = seconds;
        Unscaled = unscaled;
    }
}

/// <summary>Resumes on the first frame the condition holds, checked once a frame after the frame pass.</summary>
public sealed class WaitUntil : Wait
{
    public readonly Func<bool> Condition;

    public WaitUntil(Func<bool> condition) => Condition = condition;
}
