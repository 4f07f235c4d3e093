namespace Idleworks.Engine.Services;

/// <summary>The desktop has no vibration motor: each pulse is written to the engine log and nothing else happens.</summary>
public sealed class DesktopHaptics : IHaptics, IRuntimeSystem
{
    /// <summary>Pulses played so far (a read-out for debugging).</summary>
    public int PulseCount { get; private set; }

    public void Play(HapticKind kind, bool overrideMute = false, bool allowWhileBusy = false, SceneObject? origin = null, float strength = -1f)
    {
        if (kind < HapticKind.Selection || kind > HapticKind.None)
        {
            Log.Error("haptics: unknown haptic kind " + (int)kind);
            return;
        }
        PulseCount++;
        if (Log.Writes(LogLevel.Info)) Log.Info(origin == null ? "haptic " + kind : "haptic " + kind + " from " + origin.Name);
    }
}
