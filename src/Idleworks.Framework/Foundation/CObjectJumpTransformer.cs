using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// First jumps in a half-sine arc to a random point of an ellipse around the start (half-axes Radius and
/// Radius × Ratio), holds for <see cref="MidDelay"/>, then flies to the end point as its base does.
/// <see cref="JumpOffset"/> -1 flies straight instead; a positive value is a one-shot request for a downward arc
/// shifted aside. Every enable starts over with a new jump, so an object reused from the pool jumps (or, straight,
/// flies) its whole way again and ends.
/// </summary>
public class CObjectJumpTransformer : CObjectTransformer
{
    public float JumpDurationSec = 0.5f;
    public float JumpHeightMin = 150f;
    public float JumpHeightMax = 200f;
    public float Radius = 180f;
    public float Ratio = 0.4f;
    [NonSerialized] public bool JumpFinished;
    [NonSerialized] public Vector3 JumpPoint;
    [NonSerialized] public Vector3 JumpHeight;
    public float MidDelay;
    public float JumpOffset;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        JumpFinished = false;
        var p = Rng.InsideUnitCircle;
        JumpPoint = new Vector3(StartPoint.X + p.X * Radius, StartPoint.Y + p.Y * Radius * Ratio, StartPoint.Z);
        JumpHeight = new Vector3(0f, CEngineUtil.GetRandomRange(JumpHeightMin, JumpHeightMax), 0f);
    }

    protected override void OnFrame()
    {
        if (JumpOffset > 0f)
        {
            JumpHeight = -JumpHeight;
            JumpPoint.X -= ScreenWidth * 0.25f * JumpOffset;
            JumpOffset = 0f;
        }
        else if (JumpOffset == -1f)
        {
            if (JumpFinished) return;
            float straight = Timer.Tock();
            Transform.Position = StartPoint + (EndPoint - StartPoint) * CMath.Clamp01(straight / JumpDurationSec);
            if (straight >= TravelTimeSec) EndFlight();
            return;
        }

        if (JumpFinished)
        {
            Fly();
            return;
        }

        float elapsed = Timer.Tock();
        if (elapsed >= JumpDurationSec + MidDelay)
        {
            Timer.Tick();
            JumpFinished = true;
            StartPoint = JumpPoint;
        }
        else if (elapsed < JumpDurationSec)
        {
            float t = elapsed / JumpDurationSec;
            Transform.Position = JumpHeight * MathF.Sin(t * MathF.PI) + StartPoint + (JumpPoint - StartPoint) * CMath.Clamp01(t);
        }
    }
}
