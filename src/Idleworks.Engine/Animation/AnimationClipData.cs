namespace Idleworks.Engine.Animation;

/// <summary>The transform value a <see cref="ClipCurve"/> drives, in its object's local space.</summary>
public enum ClipProperty
{
    LocalPositionX = 0,
    LocalPositionY = 1,
    LocalPositionZ = 2,
    LocalScaleX = 3,
    LocalScaleY = 4,
    LocalScaleZ = 5,
    LocalEulerX = 6,
    LocalEulerY = 7,
    LocalEulerZ = 8,
}

/// <summary>One animated value of a clip: a curve over the clip's seconds, applied to an object of the animated tree.</summary>
public sealed class ClipCurve
{
    /// <summary>Path of child names from the animated object ("Body/Arm"); empty for the object itself.</summary>
    public string Path = "";
    public ClipProperty Property;
    public KeyframeCurve Curve = new();
}

/// <summary>A clip of a <see cref="ClipAnimation"/> (level data): its length, how it repeats, its curves and events.</summary>
public sealed class AnimationClipData
{
    public string Name = "";

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length = 1f;

    /// <summary>Clamp plays once and stops on its last pose; Loop and PingPong repeat until stopped.</summary>
    public CurveWrapMode Wrap = CurveWrapMode.Clamp;

    public float Speed = 1f;

    public List<ClipCurve> Curves = new();

    /// <summary>Moments of a pass (normalised time) that call a method by name on the object's components.</summary>
    public List<AnimationEventMark> Events = new();

    public AnimationClipData() { }

    public AnimationClipData(string name, float length, CurveWrapMode wrap = CurveWrapMode.Clamp)
    {
        Name = name;
        Length = length;
        Wrap = wrap;
    }
}
