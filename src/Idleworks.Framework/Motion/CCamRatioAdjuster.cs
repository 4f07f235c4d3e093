
namespace Idleworks.Framework.Motion;

/// <summary>
/// Fits the level's virtual camera to the screen's proportions, so that framing designed for the 1080 x 1920 portrait
/// reference holds elsewhere: the first override whose range holds the screen's height over width sets the field of view;
/// otherwise the reference field of view (or orthographic size, for an orthographic main camera) is scaled by how much
/// taller the screen is than the reference (<see cref="ECamAdjusterMode.WidthAndHeightRef"/>), or by how much narrower it
/// is (<see cref="ECamAdjusterMode.OnlyWidth"/>, perspective only); <see cref="ECamAdjusterMode.OnlyHeight"/> keeps the lens.
/// </summary>
public class CCamRatioAdjuster : Component
{
    static readonly SingletonSlot<CCamRatioAdjuster> s_instance = new();
    public static CCamRatioAdjuster? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public bool EnableAdjuster = true;
    public ECamAdjusterMode CamAdjusterMode = ECamAdjusterMode.WidthAndHeightRef;
    public int DefaultScreenHeight = 1920;
    public int DefaultScreenWidth = 1080;

    /// <summary>The field of view for the reference proportions, in degrees.</summary>
    public float DefaultCamFOW = 60f;

    /// <summary>The orthographic size for the reference proportions.</summary>
    public float DefaultCamSize = 10f;

    public List<COverridedAspectRatioEntity> OverridedAspectRatioEntities = new();

    /// <summary>The last field of view (or orthographic size) applied.</summary>
    [NonSerialized] public float CalculatedFOW;

    protected override void OnCreated() => s_instance.Claim(this);

    protected override void OnDestroyed() => s_instance.Release(this);

    public float GetCalculatedFOW() => CalculatedFOW;

    public void AdjustCamRatio(VirtualCamera? virtual_camera)
    {
        if (!EnableAdjuster) return;
        if (virtual_camera == null)
        {
            Log.Error("Cannot find virtual camera");
            return;
        }
        float ratio = (float)SceneCamera.ScreenHeight / SceneCamera.ScreenWidth;
        var overrides = OverridedAspectRatioEntities;
        if (overrides != null)
        {
            for (int i = 0; i < overrides.Count; i++)
            {
                var entry = overrides[i];
                if (entry == null || ratio < entry.MinFOVLimit || ratio > entry.MaxFOVLimit) continue;
                CalculatedFOW = virtual_camera.FieldOfView = entry.FieldOfView;
                return;
            }
        }
        float reference = DefaultScreenWidth > 0 ? (float)DefaultScreenHeight / DefaultScreenWidth : 0f;
        if (reference <= 0f)
        {
            Log.Error("CCamRatioAdjuster on " + Name + ": the reference screen size must be positive");
            return;
        }
        if (SceneCamera.Main is { Orthographic: true })
        {
            if (CamAdjusterMode == ECamAdjusterMode.WidthAndHeightRef)
                CalculatedFOW = virtual_camera.OrthographicSize = DefaultCamSize * ratio / reference;
            return;
        }
        switch (CamAdjusterMode)
        {
            case ECamAdjusterMode.WidthAndHeightRef:
                CalculatedFOW = virtual_camera.FieldOfView = DefaultCamFOW * ratio / reference;
                break;
            case ECamAdjusterMode.OnlyWidth:
                CalculatedFOW = virtual_camera.FieldOfView = DefaultCamFOW * ((float)DefaultScreenWidth / SceneCamera.ScreenWidth);
                break;
        }
    }
}

/// <summary>Which of the reference screen's sides the camera fitting keeps.</summary>
public enum ECamAdjusterMode
{
    WidthAndHeightRef = 0,
    OnlyWidth = 1,
    OnlyHeight = 2,
}
