namespace Idleworks.Framework.App;

/// <summary>Produces haptic pulses for <see cref="CVibrationManager"/>.</summary>
public interface IVibrationImplementor
{
    void Haptic(EHapticTypes type);
}
