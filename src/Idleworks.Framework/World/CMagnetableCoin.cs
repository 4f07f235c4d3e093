/*
 * Flies a coin to a target once two independent conditions hold: ApplyForceTowards has named the
 * target and SetCanCollectable has allowed collection. OnFrame then lets CCoinFlight.Step move it
 * and keeps the returned flight time for the next frame.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>A second pulled coin: it flies at once, faster and with a wider wobble, while it may be collected.</summary>
public class CMagnetableCoin : Component
{
    public float MoveSpeedMeterSec = 25f;
    /// <summary>
    /// A negative frequency and a direction of 10 mean "not drawn yet". Repeated pulls may change
    /// the target but keep the wobble.
    /// </summary>
    [NonSerialized] public float OscillationFreq = -1f;
    [NonSerialized] public int OscillationDirection = 10;
    [NonSerialized] public Transform? TargetTransform;
    [NonSerialized] public bool StartFlying;
    [NonSerialized] public float TotalFlyTimeSec;
    [NonSerialized] public bool CanCollectable;

    public void ApplyForceTowards(Transform target_transform)
    {
        TargetTransform = target_transform;
        StartFlying = true;
        if (OscillationFreq < 0f) OscillationFreq = CEngineUtil.GetRandomRange(1f, 1.5f);
        if (OscillationDirection == 10) OscillationDirection = Rng.Value < 0.5f ? -1 : 1;
    }

    public void SetCanCollectable(bool val) => CanCollectable = val;

    /// <summary>
    /// Restores both markers as well, so that the next pull draws a new wobble.
    /// </summary>
    public void AdjustInitialSettings()
    {
        StartFlying = false;
        TargetTransform = null;
        CanCollectable = false;
        OscillationFreq = -1f;
        OscillationDirection = 10;
        TotalFlyTimeSec = 0f;
    }

    protected override void OnFrame()
    {
        if (!StartFlying || !CanCollectable || TargetTransform == null) return;
        TotalFlyTimeSec = CCoinFlight.Step(Transform, TargetTransform.Position, MoveSpeedMeterSec, 0.75f * OscillationDirection, OscillationFreq,
            TotalFlyTimeSec);
    }
}
