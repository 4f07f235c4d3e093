using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Flies its object from <see cref="StartPoint"/> to <see cref="EndPoint"/> (world positions; pixels for HUD objects)
/// in <see cref="TravelTimeSec"/> on the game clock, then ends it. The flight timer starts before the first frame and
/// again whenever the object is enabled, so an object reused from the pool flies its whole way.
/// </summary>
public class CObjectTransformer : Component
{
    public bool DestroyObjectWhenFinished = true;
    public Vector3 StartPoint;
    public Vector3 EndPoint;
    public float TravelTimeSec;
    [NonSerialized] public LifeTimeNotifierDelegate? LifeTimeNotifier;
    [NonSerialized] public CTickTock Timer = new();
    public bool UseObjectPoolingSystem = true;
    public bool Repool = true;
    /// <summary>A one-shot request: when positive, the flight curves in from that many × 1.5 screen widths aside and shrinks to half.</summary>
    public float Offset;
    public Vector3 EndOffset;
    public float EndScale = 1f;

    protected override void OnEnabled() => Timer = new CTickTock();

    protected override void OnFirstFrame() => Timer = new CTickTock();

    protected override void OnFrame() => Fly();

    /// <summary>One frame of the flight; on arrival the object is put exactly on the end point and then ended.</summary>
    protected void Fly()
    {
        float elapsed = Timer.Tock();
        if (Offset > 0f)
        {
            EndOffset = new Vector3(ScreenWidth * 1.5f * Offset, 0f, 0f);
            Offset = 0f;
            EndScale = 0.5f;
        }
        if (elapsed >= TravelTimeSec)
        {
            Transform.Position = EndPoint;
            if (EndScale != 1f) Transform.LocalScale = new Vector3(EndScale);
            EndFlight();
            return;
        }
        float t = elapsed / TravelTimeSec;
        float c = CMath.Clamp01(t);
        Transform.Position = StartPoint + (EndPoint - EndOffset * (1f - t) - StartPoint) * c;
        if (EndScale != 1f) Transform.LocalScale = Vector3.One + (new Vector3(EndScale) - Vector3.One) * c;
    }

    protected void EndFlight() => CSelfEnding.End(this, LifeTimeNotifier, DestroyObjectWhenFinished, UseObjectPoolingSystem, Repool);

    protected static float ScreenWidth => EngineRuntime.Current.Input.ScreenWidth;
}
