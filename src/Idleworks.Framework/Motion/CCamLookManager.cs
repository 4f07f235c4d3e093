using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;

namespace Idleworks.Framework.Motion;

/// <summary>Called when a camera look has ended, with the virtual camera it steered.</summary>
public delegate void OnCompleteCamLook(VirtualCamera? cam);

/// <summary>
/// The level's queue of camera looks: gameplay points the camera at something for a moment by queuing a request, and
/// the requests run one at a time, first in first out, each by a <see cref="CCamLookerJob"/> added for it. From the
/// moment a request is queued until the last one has completed <see cref="HasLookTask"/> is true: the joystick driver
/// stops the player and the HUD's full-stack label is drawn transparent. Being a job, the queue advances only while
/// the round runs.
/// </summary>
public class CCamLookManager : CJobBase
{
    public enum ECamLookState
    {
        WaitJob = 0,
        Execute = 1,
        Complete = 2,
    }

    /// <summary>One queued look.</summary>
    public class CCamLookRequest
    {
        public VirtualCamera? Cam;
        public Transform? Target;
        public float DurationToSwitchTargetSec;
        public float LookTargetDuration;
        public float RestoreToOrigianalTargetDurationDec;
        public OnCompleteCamLook? Callback;
        public CCamLookerJob? Job;
        public bool RestoreToOriginalTarget;
    }

    static readonly SingletonSlot<CCamLookManager> s_instance = new();

    public static CCamLookManager? Instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    [NonSerialized] public ECamLookState CamLookState = ECamLookState.WaitJob;
    [NonSerialized] public readonly List<CCamLookRequest> RequestList = new(8);
    [NonSerialized] public CCamLookRequest? CurrentRequest;
    [NonSerialized] public bool IsCurrentJobComplete;

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    /// <summary>Queues a look with the given camera; it runs after every request already queued.</summary>
    public void SetTarget(VirtualCamera? cam, Transform? target, float duration_to_switch_target_sec, float look_target_duration,
        float retore_to_origianal_target_duration_sec, OnCompleteCamLook? callback, bool restore_to_original_target)
    {
        RequestList.Add(new CCamLookRequest
        {
            Cam = cam,
            Target = target,
            DurationToSwitchTargetSec = duration_to_switch_target_sec,
            LookTargetDuration = look_target_duration,
            RestoreToOrigianalTargetDurationDec = retore_to_origianal_target_duration_sec,
            Callback = callback,
            RestoreToOriginalTarget = restore_to_original_target,
        });
    }

    /// <summary>Queues a look that glides back afterwards, on the camera the brain shows now.</summary>
    public void SetTarget(Transform? target, float duration_to_switch_target_sec, float look_target_duration,
        float retore_to_origianal_target_duration_sec, OnCompleteCamLook? callback) =>
        SetTarget(ActiveVirtualCamera(), target, duration_to_switch_target_sec, look_target_duration,
            retore_to_origianal_target_duration_sec, callback, true);

    /// <summary>The brain's live camera (a state-driven group's live child) as a plain virtual camera.</summary>
    static VirtualCamera? ActiveVirtualCamera()
    {
        var round = CGameManagerBase.Instance;
        var brain = Exists(round) && round!.mVirtualCamBrain != null ? round.mVirtualCamBrain : SceneObject.FindFirstOfType<CameraBrain>();
        VirtualCameraBase? active = brain?.ActiveCamera;
        if (active is StateDrivenCameraGroup group) active = group.LiveChild;
        return active?.GetComponentInChildren<VirtualCamera>(true);
    }

    public bool HasLookTask() => RequestList.Count > 0;

    public override void OnUpdate()
    {
        switch (CamLookState)
        {
            case ECamLookState.WaitJob:
                if (RequestList.Count > 0) StartRequest(RequestList[0]);
                break;
            case ECamLookState.Execute:
                if (IsCurrentJobComplete) CamLookState = ECamLookState.Complete;
                break;
            case ECamLookState.Complete:
                CamLookState = ECamLookState.WaitJob;
                break;
            default:
                throw new NotImplementedException("camera look state " + (int)CamLookState);
        }
        var hud = CGameplayUIBase.Instance;
        if (Exists(hud)) hud!.SetMaxTextUITransparent(HasLookTask());
    }

    void StartRequest(CCamLookRequest request)
    {
        CurrentRequest = request;
        IsCurrentJobComplete = false;
        var job = Owner.AddComponent<CCamLookerJob>();
        // A look steps when its queue does, so a queue set to step outside a round runs its looks there too.
        job.UpdateStartMode = UpdateStartMode;
        request.Job = job;
        job.SetTarget(this, request.Cam, request.Target, request.DurationToSwitchTargetSec, request.LookTargetDuration,
            request.RestoreToOrigianalTargetDurationDec, request.RestoreToOriginalTarget);
        CamLookState = ECamLookState.Execute;
    }

    /// <summary>The running look has ended: its callback (which may queue more looks), then the next request.</summary>
    public void OnComplete(CCamLookerJob job)
    {
        var request = CurrentRequest;
        request?.Callback?.Invoke(job.GetVirtualCamera());
        Destroy(request?.Job ?? job);
        IsCurrentJobComplete = true;
        if (RequestList.Count > 0) RequestList.RemoveAt(0);
        CurrentRequest = null;
    }
}
