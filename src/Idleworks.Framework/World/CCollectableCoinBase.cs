using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// A coin a collector can pull: once pulled, and not before 2 s after it appeared, it flies to the collector with a
/// sideways wobble. Collecting it is the collecting character's business.
/// </summary>
public class CCollectableCoinBase : Component
{
    public const float FirstFlightDelaySec = 2f;

    [NonSerialized] public float TotalFlyTimeSec;
    [NonSerialized] public Transform? PlayerTransform;
    [NonSerialized] public bool StartFlying;
    public float MoveSpeedMeterSec = 10f;
    public float OscillationMagnitude = 0.25f;
    public float MinOscillationFreq = 0.5f;
    public float MaxOscillationFreq = 1.5f;
    [NonSerialized] public float OscillationFreq = -1f;
    [NonSerialized] public int OscillationDirection = 10;
    [NonSerialized] public bool CanCollectable;
    [NonSerialized] public float FirstInitiliazeTimer = -1f;

    public void ApplyForceTowards(Transform player_transform)
    {
        PlayerTransform = player_transform;
        StartFlying = true;
        if (OscillationFreq < 0f) OscillationFreq = CEngineUtil.GetRandomRange(MinOscillationFreq, MaxOscillationFreq);
        if (OscillationDirection == 10) OscillationDirection = Rng.Value < 0.5f ? -1 : 1;
    }

    protected override void OnDisabled()
    {
        StartFlying = false;
        OscillationFreq = -1f;
        OscillationDirection = 10;
        FirstInitiliazeTimer = -1f;
    }

    protected override void OnFrame()
    {
        if (FirstInitiliazeTimer < 0f) FirstInitiliazeTimer = EngineTime.Now;
        if (!StartFlying || PlayerTransform == null || EngineTime.Now - FirstInitiliazeTimer < FirstFlightDelaySec) return;
        TotalFlyTimeSec = CCoinFlight.Step(Transform, PlayerTransform.Position, MoveSpeedMeterSec, OscillationMagnitude * OscillationDirection,
            OscillationFreq, TotalFlyTimeSec);
    }
}

/// <summary>The flight both pulled coins share: straight to the target with a sideways sine wobble.</summary>
internal static class CCoinFlight
{
    /// <summary>One frame of flight; returns the flight time after it.</summary>
    public static float Step(Transform coin, Vector3 target, float speed, float signed_magnitude, float freq, float fly_time)
    {
        var from = coin.Position;
        var away = from - target;
        var v = away.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(away);
        float step = speed * EngineTime.Delta;
        var to = target - from;
        var position = to.Length() <= step ? target : from + Vector3.Normalize(to) * step;
        position += Vector3.Cross(v, Vector3.UnitY) * (signed_magnitude * MathF.Sin(MathF.Tau * freq * fly_time));
        coin.Position = position;
        return fly_time + EngineTime.Delta;
    }
}
