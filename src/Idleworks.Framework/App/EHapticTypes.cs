namespace Idleworks.Framework.App;

/// <summary>The ten kinds of haptic pulse, in the haptics package's own order.</summary>
public enum EHapticTypes
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
    None = 9,
}
