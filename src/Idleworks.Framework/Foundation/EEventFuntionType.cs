namespace Idleworks.Framework.Foundation;

/// <summary>A lifecycle point of a component, at which a scene trigger acts.</summary>
public enum EEventFuntionType
{
    Created = 0,
    Enabled = 1,
    Started = 2,
    FixedStep = 3,
    Frame = 4,
    LateFrame = 5,
    Disabled = 6,
    Destroyed = 7,
}
