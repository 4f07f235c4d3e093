/*
 * Starts one coroutine from OnEnabled or ForceStart: it waits InDelay, reads the follow offset
 * once, blends from that offset to one of the asked length, then invokes CallMethods after
 * OutDelay.
 */
using System.Collections;
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Pulls the camera along its follow offset until it is <see cref="TargetDistanceFromCam"/> metres from its target,
/// along the move's curve (clamped to 0..1).
/// </summary>
public class CVirtualCamMoveTowards : CVirtualCamMoveAction
{
    public float TargetDistanceFromCam;

    [NonSerialized] public Routine? MainCr;

    protected override void OnEnabled()
    {
        if (StartOnEnabled) StartRoutine(CrMoveTowards(TargetDistanceFromCam, Speed));
    }

    public override void ForceStart() => MainCr = StartRoutine(CrMoveTowards(TargetDistanceFromCam, Speed));

    protected override void OnDestroyed()
    {
        StopRoutine(MainCr);
        MainCr = null;
    }

    IEnumerator CrMoveTowards(float distance, float speed)
    {
        yield return Wait.Seconds(InDelay);
        var f0 = VirtualCamTransposer?.FollowOffset ?? Vector3.Zero;
        float len = f0.Length();
        // Keeps the direction and changes the length: offset (0, 3, -4) has length 5, so distance
        // 10 gives (0, 6, -8). A near-zero offset has no direction to keep, and dividing by its
        // length would break the result.
        var goal = len < CMath.ZERO_TEST_LIMIT ? Vector3.Zero : f0 / len * distance;
        float t = 0f;
        // The test comes last, so the step that carries t to 1 or past it is still applied.
        do
        {
            t += MoveDelta * speed;
            float k = Math.Clamp(Curve.Evaluate(t), 0f, 1f);
            if (VirtualCamTransposer != null) VirtualCamTransposer.FollowOffset = f0 + (goal - f0) * k;
            yield return null;
        } while (t < 1f);
        Log.Info("Cam Move Towards Complete");
        if (OutDelay > 0f) yield return Wait.Seconds(OutDelay);
        CallMethods.Invoke();
    }
}
