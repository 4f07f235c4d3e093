namespace Idleworks.Engine.Rendering;

/// <summary>
/// Full-screen passes the view applies after drawing the world, placed on the main camera's object: a blur and a
/// lens distortion, each switched on and off with a strength. Blur strength runs from 0 (none) to 1 (heaviest) and
/// beyond for stronger; distortion strength is signed, positive bulging the picture out (barrel) and negative pinching
/// it in, with about ±1 as the strongest sensible amount. A switched-on pass of strength 0 changes nothing.
/// </summary>
public sealed class ScreenEffects : Component
{
    public bool BlurEnabled;
    public float BlurAmount;
    public bool LensDistortionEnabled;
    public float LensDistortionAmount;

    public bool IsBlurVisible => BlurEnabled && BlurAmount > 0f;
    public bool IsLensDistortionVisible => LensDistortionEnabled && LensDistortionAmount != 0f;

    /// <summary>The enabled effects on the main camera's object, or null.</summary>
    public static ScreenEffects? OfMainCamera
    {
        get
        {
            var fx = SceneCamera.Main?.GetComponent<ScreenEffects>();
            return fx != null && fx.IsActiveAndEnabled ? fx : null;
        }
    }
}
