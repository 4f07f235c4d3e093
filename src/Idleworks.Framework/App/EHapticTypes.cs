namespace Idleworks.Framework.App;

/// <summary>
/// The ten kinds of haptic pulse, in the haptics package's own order. Each takes its value from the platform's kind of
/// the same name, so the two lists cannot drift apart and a pulse is handed on kind for kind.
/// </summary>
public enum EHapticTypes
{
    Selection = HapticKind.Selection,
    Success = HapticKind.Success,
    Warning = HapticKind.Warning,
    Failure = HapticKind.Failure,
    LightImpact = HapticKind.LightImpact,
    MediumImpact = HapticKind.MediumImpact,
    HeavyImpact = HapticKind.HeavyImpact,
    RigidImpact = HapticKind.RigidImpact,
    SoftImpact = HapticKind.SoftImpact,
    None = HapticKind.None,
}
