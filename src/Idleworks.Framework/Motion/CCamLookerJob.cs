using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Performs one queued camera look: glides the camera's target to the requested one, holds it, and, when asked, glides
/// back to what the camera looked at before. Times are the engine's scaled time. At its end the camera is put back on
/// a real object (the one it came back to, or the looked-at target when it stays), and the changer and its anchors go
/// with the job, so looks leave nothing behind however many run.
/// </summary>
public class CCamLookerJob : CJobBase
{
    public enum ELookState
    {
        Idle = 0,
        CheckCost = 1,
        Started = 2,
        WaitSwitchToTarget = 3,
        Looking = 4,
        LookRestore = 5,
        LookRestoreWait = 6,
        End = 7,
    }

    [NonSerialized] public ELookState LookState = ELookState.Idle;
    /// <summary>The queue that runs this look (the engine's <c>Owner</c> is the scene object).</summary>
    [NonSerialized] public CCamLookManager? OwnerManager;
    [NonSerialized] public VirtualCamera? Cam;
    [NonSerialized] public Transform? TargetTransform;
    [NonSerialized] public float SwitchToTargetDuration;
    [NonSerialized] public float LookDurationSec;
    [NonSerialized] public float RestoreToOriginalTargetDuration;
    [NonSerialized] public bool RestoreToOriginalTarget;
    [NonSerialized] public Transform? PrevLookAt;
    [NonSerialized] public CVirtualCamFollowLookAtTargetChanger? Looker;
    [NonSerialized] public float LookAtStartTimeSec;
    [NonSerialized] public float LookRestoreWaitTimeRefSec;

    public void SetTarget(CCamLookManager owner, VirtualCamera? cam, Transform? target, float switch_to_target_duration,
        float keep_look_sec, float return_to_original_target_sec, bool restore_to_original_target)
    {
        OwnerManager = owner;
        Cam = cam;
        TargetTransform = target;
        SwitchToTargetDuration = switch_to_target_duration;
        LookDurationSec = keep_look_sec;
        RestoreToOriginalTargetDuration = return_to_original_target_sec;
        RestoreToOriginalTarget = restore_to_original_target;
    }

    public VirtualCamera? GetVirtualCamera() => Cam;

    public override void OnUpdate()
    {
        float now = EngineTime.Now;
        switch (LookState)
        {
            case ELookState.Idle:
                LookState = ELookState.CheckCost;
                break;
            case ELookState.CheckCost:
                LookState = ELookState.Started;
                break;
            case ELookState.Started:
                StartLook(now);
                break;
            case ELookState.WaitSwitchToTarget:
                if (now - LookAtStartTimeSec >= SwitchToTargetDuration)
                {
                    LookAtStartTimeSec = now;
                    LookState = ELookState.Looking;
                }
                break;
            case ELookState.Looking:
                if (now - LookAtStartTimeSec >= LookDurationSec)
                    LookState = RestoreToOriginalTarget && PrevLookAt != null ? ELookState.LookRestore : ELookState.End;
                break;
            case ELookState.LookRestore:
                Looker!.Speed = 1f / RestoreToOriginalTargetDuration;
                Looker.SetTarget(PrevLookAt!.Owner);
                Looker.ForceStart();
                LookRestoreWaitTimeRefSec = now;
                LookState = ELookState.LookRestoreWait;
                break;
            case ELookState.LookRestoreWait:
                if (now - LookRestoreWaitTimeRefSec > RestoreToOriginalTargetDuration) LookState = ELookState.End;
                break;
            case ELookState.End:
                EndLook();
                OwnerManager?.OnComplete(this);
                break;
            default:
                throw new NotImplementedException("camera look state " + (int)LookState);
        }
    }

    void StartLook(float now)
    {
        if (Cam == null || TargetTransform == null)
        {
            Log.Error("Camera look on " + Name + " has no " + (Cam == null ? "camera" : "target") + "; it is skipped");
            LookState = ELookState.End;
            return;
        }
        // A look waits its turn behind the others, and what it was to show may be gone by then (a thief's fall, a
        // short-lived marker): nothing is wrong, there is just nothing left to look at.
        if (!SceneObject.Exists(TargetTransform.Owner))
        {
            Log.Warning("Camera look on " + Name + ": its target is gone; it is skipped");
            LookState = ELookState.End;
            return;
        }
        PrevLookAt = Cam.LookAt;
        LookAtStartTimeSec = now;
        LookState = ELookState.WaitSwitchToTarget;
        Looker = Owner.AddComponent<CVirtualCamFollowLookAtTargetChanger>();
        Looker.StartOnEnabled = false;
        Looker.UseMainCamera = false;
        Looker.Speed = 1f / SwitchToTargetDuration;
        Looker.SetCamera(Cam.GetComponentInChildren<VirtualCameraFollow>(true), Cam.GetComponentInChildren<VirtualCameraAim>(true));
        Looker.SetTarget(TargetTransform.Owner);
        Looker.ForceStart();
    }

    /// <summary>
    /// Each glide leaves its anchor exactly on the object it reached, parented to it; pointing the camera at that object
    /// itself shows the same and lets the anchors go, instead of nesting a new anchor under the last one on every look.
    /// </summary>
    void EndLook()
    {
        if (Looker == null) return;
        var settled = RestoreToOriginalTarget && PrevLookAt != null ? PrevLookAt : TargetTransform;
        if (Cam != null && settled != null && SceneObject.Exists(settled.Owner))
        {
            Cam.LookAt = settled;
            Cam.Follow = settled;
        }
        Looker.DestroyAnchors();
        Destroy(Looker);
        Looker = null;
    }
}
