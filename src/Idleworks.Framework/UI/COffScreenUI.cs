using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>
/// Eases its object toward the main camera's screen point of itself, held <see cref="BorderSizePixel"/> inside the
/// screen edges; a point behind the camera is mirrored.
/// </summary>
public class COffScreenUI : Component
{
    public float BorderSizePixel = 200f;

    protected override void OnLateFrame()
    {
        var cam = SceneCamera.Main;
        if (cam == null) return;
        var s = cam.WorldToScreenPoint(Transform.Position);
        float k = s.Z >= 0f ? 1f : -1f;
        var screen = UiCanvas.ScreenSize;
        float b = BorderSizePixel;
        float x = MathF.Min(MathF.Max(k * s.X, b), screen.X - b);
        float y = MathF.Min(MathF.Max(k * s.Y, b), screen.Y - b);
        var target = new Vector3(x, y, k * s.Z);
        Transform.Position = Vector3.Lerp(Transform.Position, target, Math.Clamp(10f * EngineTime.Delta, 0f, 1f));
    }
}
