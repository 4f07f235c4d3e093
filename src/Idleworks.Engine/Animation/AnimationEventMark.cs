namespace Idleworks.Engine.Animation;

/// <summary>
/// A moment of a state's clip (level data): when playback passes <see cref="Time"/>, the method named
/// <see cref="Method"/> is called on every component of the animator's object that has one. The method takes no argument
/// or one string, float, int or <see cref="AnimationEventMark"/> argument, filled from the matching field here. An event that
/// no component receives is reported once per animator.
/// </summary>
public sealed class AnimationEventMark
{
    /// <summary>Normalised time within one pass of the state, 0..1.</summary>
    public float Time;
    public string Method = "";
    public string StringArgument = "";
    public float FloatArgument;
    public int IntArgument;

    // Argument arrays built on the first call and reused, so repeated events do not allocate.
    [NonSerialized] internal object?[]? StringArgs;
    [NonSerialized] internal object?[]? FloatArgs;
    [NonSerialized] internal object?[]? IntArgs;
    [NonSerialized] internal object?[]? MarkArgs;

    public AnimationEventMark() { }

    public AnimationEventMark(float time, string method)
    {
        Time = time;
        Method = method;
    }
}
