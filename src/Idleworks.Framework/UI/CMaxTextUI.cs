using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>The MAX label that marks a full stack; it plays its clip whenever it is shown.</summary>
public class CMaxTextUI : Component
{
    public UiText? MaxText;
    [NonSerialized] public ClipAnimation? mAnimation;

    /// <summary>How far the label moves toward its target per second of frame time, pixels.</summary>
    const float LerpSpeedPixelPerSec = 1000f;

    protected override void OnCreated() => mAnimation = GetComponent<ClipAnimation>();

    protected override void OnEnabled() => mAnimation?.Play();

    /// <summary>Moves toward a screen point by at most 1000 pixels per second; lands on it once closer than a step.</summary>
    public void SetTargetScreenPosLerp(Vector3 target_screen_pos)
    {
        var pos = Transform.Position;
        var delta = target_screen_pos - pos;
        float step = LerpSpeedPixelPerSec * EngineTime.Delta;
        float dist = delta.Length();
        Transform.Position = dist <= step || dist == 0f ? target_screen_pos : pos + delta / dist * step;
        WorldLabelPlacement.KeepOffHud(Transform);
    }

    public void SetTargetScreenPosImmediate(Vector3 target_screen_pos)
    {
        Transform.Position = target_screen_pos;
        WorldLabelPlacement.KeepOffHud(Transform);
    }

    public void SetTextVisibilityActive(bool isActive)
    {
        if (MaxText != null) MaxText.Enabled = isActive;
    }

    public void SetMaxTextUIAsTransparent()
    {
        if (MaxText != null) MaxText.Color = MaxText.Color.WithAlpha(0f);
    }

    public void SetMaxTextUIAsOpaque()
    {
        if (MaxText != null) MaxText.Color = MaxText.Color.WithAlpha(1f);
    }
}
