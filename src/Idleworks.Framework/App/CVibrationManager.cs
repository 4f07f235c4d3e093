using Idleworks.Engine;

namespace Idleworks.Framework.App;

/// <summary>Haptics, reduced to the player's vibration setting that the app root applies.</summary>
public class CVibrationManager : Component
{
    public static CVibrationManager? Instance;

    public bool VibrationOff;

    protected override void OnCreated() => Instance = this;
}
