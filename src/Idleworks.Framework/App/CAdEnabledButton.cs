using System.Numerics;

namespace Idleworks.Framework.App;

/// <summary>Decorates an ad button: the ad icon while a rewarded video is ready, else a turning loading icon.</summary>
public class CAdEnabledButton : Component
{
    public float RotationRateDegPerSec = 360f;
    public SceneObject? AdsIcon;
    public SceneObject? LoadingIcon;
    [NonSerialized] public Quaternion RotationQua = Quaternion.Identity;

    protected override void OnFrame()
    {
        var ads = CAdsManager.Instance;
        bool ready = Exists(ads) && ads!.GetHasRewardedVideoReady();
        AdsIcon?.SetActive(ready);
        LoadingIcon?.SetActive(!ready);
        if (ready || LoadingIcon == null) return;
        float radians = RotationRateDegPerSec * EngineTime.Delta * (MathF.PI / 180f);
        var t = LoadingIcon.Transform;
        t.Rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
    }
}
