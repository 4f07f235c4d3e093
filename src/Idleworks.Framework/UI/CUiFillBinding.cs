using Idleworks.Engine;

namespace Idleworks.Framework.UI;

/// <summary>The fill amount (0..1) of a HUD bar or slider, written by the HUD and drawn by the canvas image on the same object.</summary>
public class CUiFillBinding : Component
{
    public float Fill;

    public void SetFill(float value) => Fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
