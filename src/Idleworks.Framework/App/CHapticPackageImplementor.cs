
namespace Idleworks.Framework.App;

/// <summary>Hands each pulse to the platform's haptics service, kind for kind.</summary>
public class CHapticPackageImplementor : Component, IVibrationImplementor
{
    public void Haptic(EHapticTypes type)
    {
        if (type < EHapticTypes.Selection || type > EHapticTypes.None)
            throw new NotSupportedException("haptic type " + (int)type + " is not supported");
        // The framework's kinds are defined by the platform's (see EHapticTypes), so the value is the same kind.
        PlatformServices.Haptics.Play((HapticKind)type, false, false, null, -1f);
    }
}
