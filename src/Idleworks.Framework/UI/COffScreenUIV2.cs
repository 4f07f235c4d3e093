using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>
/// Keeps a HUD element over a world point and, when the point is off screen, at the screen's border, clear of the
/// settings button at the top left and the money counter at the top right. A point behind the camera is mirrored, so
/// the element goes to the side the player has to turn to.
/// </summary>
public class COffScreenUIV2 : Component
{
    public UiImage? mImage;
    public float BorderSizePixel = 75f;
    public Vector3 TargetPosOnWorldSpace;
    public bool IsActive = true;
    [NonSerialized] public bool IsOffScreen;
    [NonSerialized] public bool IsOffScreenOnUp;
    [NonSerialized] public bool IsOffScreenOnMoneyUI;
    [NonSerialized] public bool IsOffScreenOnSettingsUI;

    public void SetVisible(bool is_visible)
    {
        if (mImage != null) mImage.Enabled = is_visible && IsActive;
    }

    public void SetTargetPosOnWorldSpace(Vector3 target_on_world_space) => TargetPosOnWorldSpace = target_on_world_space;

    public Vector3 GetTargetPos() => TargetPosOnWorldSpace;

    public bool GetIsOffScreen() => IsOffScreen;

    protected override void OnLateFrame()
    {
        var cam = SceneCamera.Main;
        if (cam == null) return;
        var target = Place(cam.WorldToScreenPoint(TargetPosOnWorldSpace), SceneCamera.ScreenWidth, SceneCamera.ScreenHeight);
        var pos = Transform.Position;
        Transform.Position = pos + (target - pos) * Math.Clamp(10f * EngineTime.Delta, 0f, 1f);
    }

    /// <summary>Where the element goes for a screen point of the target on a W × H screen; sets the off-screen flags.</summary>
    public Vector3 Place(Vector3 s, float w, float h)
    {
        float b = BorderSizePixel;
        float k = s.Z >= 0f ? 1f : -1f;
        float x = k * s.X, y = k * s.Y;
        IsOffScreen = false;
        if (x <= b)
        {
            IsOffScreen = true;
            x = b;
            IsOffScreenOnUp = y >= h - (b + 150f);
            if (IsOffScreenOnUp) x = b + 170f;
        }
        if (y >= h - (b + 25f))
        {
            IsOffScreen = true;
            IsOffScreenOnMoneyUI = x >= w - (b + 270f);
            IsOffScreenOnSettingsUI = x <= b + 170f;
            y = h - (b + 25f);
            if (IsOffScreenOnMoneyUI) x = w - (b + 270f);
            else if (IsOffScreenOnSettingsUI) x = b + 170f;
        }
        if (x >= w - b)
        {
            IsOffScreen = true;
            IsOffScreenOnUp = y >= h - (b + 150f);
            x = IsOffScreenOnUp ? w - (b + 270f) : w - b;
        }
        if (y <= b)
        {
            IsOffScreen = true;
            y = b;
        }
        return new Vector3(x, y, k * s.Z);
    }
}
