using Idleworks.Engine;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Fits the virtual camera's lens to the screen's aspect. Until the camera rig's lens is reachable from here it only
/// keeps the reference field of view and reports a missing camera.
/// </summary>
public class CCamRatioAdjuster : Component
{
    public static CCamRatioAdjuster? Instance;

    /// <summary>The field of view for the reference aspect, in degrees.</summary>
    public float DefaultCamFOW = 60f;

    protected override void OnCreated() => Instance = this;

    public void AdjustCamRatio(SceneObject? virtual_camera)
    {
        if (!Enabled) return;
        if (virtual_camera == null) Log.Error("Cannot find virtual camera");
    }
}
