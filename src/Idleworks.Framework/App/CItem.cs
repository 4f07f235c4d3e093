namespace Idleworks.Framework.App;

/// <summary>A carryable item of the character framework; characters stack items by their heights.</summary>
public class CItem : Component
{
    public float CaptureTimeSec;
    public float MinDamagePercent;

    public virtual float GetHeight() => 0.2f;
}
