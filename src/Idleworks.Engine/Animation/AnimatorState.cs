namespace Idleworks.Engine.Animation;

/// <summary>One state of an animator layer: a clip of some length, looping or played once (level data).</summary>
public sealed class AnimatorState
{
    public string Name = "";

    /// <summary>Seconds of one pass of the clip at speed 1.</summary>
    public float Length = 1f;

    public bool Loop = true;
    public float Speed = 1f;

    /// <summary>Optional float parameter that multiplies <see cref="Speed"/> (empty for none).</summary>
    public string SpeedParameter = "";

    public List<AnimationEventMark> Events = new();

    /// <summary>Hooks called when the state is entered, every frame it plays, and when it is left.</summary>
    public List<AnimatorStateBehaviour> Behaviours = new();

    public AnimatorState() { }

    public AnimatorState(string name, float length = 1f, bool loop = true)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }
}
