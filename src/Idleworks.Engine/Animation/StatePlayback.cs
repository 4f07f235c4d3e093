namespace Idleworks.Engine.Animation;

/// <summary>Where a layer stands in one of its states.</summary>
public readonly struct StatePlayback
{
    public readonly string Name;
    public readonly int NameId;

    /// <summary>Passes completed plus the fraction of the current pass; keeps growing past 1 for a state played once.</summary>
    public readonly float NormalizedTime;

    /// <summary>Seconds of one pass at speed 1.</summary>
    public readonly float Length;
    public readonly bool Loop;

    public StatePlayback(string name, int nameId, float normalizedTime, float length, bool loop)
    {
        Name = name;
        NameId = nameId;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
    }

    public bool IsValid => Name != null;

    public bool IsName(string name) => Name == name;

    /// <summary>A state played once that has reached its end.</summary>
    public bool IsFinished => !Loop && NormalizedTime >= 1f;
}
