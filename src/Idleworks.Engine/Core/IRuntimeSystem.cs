namespace Idleworks.Engine.Core;

/// <summary>
/// An engine service stepped by the runtime (physics, navigation, tweens, animators, UI).
/// Get one with <see cref="EngineRuntime.GetSystem{T}"/>; it is created on first use, lives as long as the runtime and
/// steps in the fixed order the runtime documents (<see cref="EngineRuntime.SystemRank"/>), not in the order of creation.
/// </summary>
public interface IRuntimeSystem
{
    /// <summary>After the components' fixed pass, once per fixed step.</summary>
    void OnFixedStep(float fixedDelta) { }

    /// <summary>After the components' frame pass, before the routines resume.</summary>
    void OnFrame(float delta) { }

    /// <summary>After the components' late pass.</summary>
    void OnLateFrame() { }

    /// <summary>After the old scene's objects were destroyed, before the new scene is built.</summary>
    void OnSceneUnloaded() { }
}
