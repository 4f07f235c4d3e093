using System.Collections;
using System.Numerics;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Blends the camera's follow offset to <see cref="ToOffset"/> and its aim's tracked-object offset to
/// <see cref="ObjOffset"/> along the move's curve; with a <see cref="CVirtualCamMoveAction.Speed"/> of 0 or less both
/// are set in one step. A new blend does not stop one already running.
/// </summary>
public class CVirtualCamLerpOffset : CVirtualCamMoveAction
{
    public Vector3 ToOffset;
    public Vector3 ObjOffset;

    protected override void OnEnabled()
    {
        if (StartOnEnabled) StartOffset();
    }

    public override void ForceStart() => StartOffset();

    public void StartOffset() => StartRoutine(Speed > 0f ? CrLerpOffset() : CrSetOffset());

    IEnumerator CrLerpOffset()
    {
        // Always one yield first, so that a blend started on enabling finds the camera taken over before its first frame.
        yield return Wait.Seconds(InDelay);
        var f0 = VirtualCamTransposer?.FollowOffset ?? Vector3.Zero;
        var a0 = VirtualCamCompose?.TrackedObjectOffset ?? Vector3.Zero;
        float t = 0f;
        do
        {
            t += MoveDelta * Speed;
            float k = Curve.Evaluate(t);
            if (VirtualCamTransposer != null) VirtualCamTransposer.FollowOffset = f0 + (ToOffset - f0) * k;
            if (VirtualCamCompose != null) VirtualCamCompose.TrackedObjectOffset = a0 + (ObjOffset - a0) * k;
            yield return null;
        } while (t < 1f);
        Log.Info("Cam Lerp Offset Complete");
        if (OutDelay > 0f) yield return Wait.Seconds(OutDelay);
        CallMethods.Invoke();
    }

    IEnumerator CrSetOffset()
    {
        yield return Wait.Seconds(InDelay);
        if (VirtualCamTransposer != null) VirtualCamTransposer.FollowOffset = ToOffset;
        if (VirtualCamCompose != null) VirtualCamCompose.TrackedObjectOffset = ObjOffset;
        if (OutDelay > 0f) yield return Wait.Seconds(OutDelay);
        CallMethods.Invoke();
    }
}
