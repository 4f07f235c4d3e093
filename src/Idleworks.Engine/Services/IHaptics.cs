namespace Idleworks.Engine.Services;

/// <summary>The ten haptic pulse kinds, in this fixed order.</summary>
public enum HapticKind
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

/// <summary>A haptics service: one pulse of a kind per call.</summary>
public interface IHaptics
{
    /// <summary>
    /// Plays one pulse. <paramref name="overrideMute"/> plays it even while the device mutes haptics;
    /// <paramref name="allowWhileBusy"/> lets it cut into a pulse still running; <paramref name="origin"/> names the
    /// object that caused it, for diagnostics; <paramref name="strength"/> is 0 to 1, or -1 for the kind's own strength.
    /// </summary>
    void Play(HapticKind kind, bool overrideMute = false, bool allowWhileBusy = false, SceneObject? origin = null, float strength = -1f);
}
