/*
 * Runs the thief as a polled state machine: OnUpdate steps it once per update, while the trigger
 * and arrival callbacks only raise flags for a later step to read. StartEvent and StartThief work
 * through IsStarted, which StartRun consumes. A catch passes through Slap, the delayed Fall and
 * StandUp before IsCatched is set; an escape sets IsEscaped. Both results stay up until End clears
 * them. End has to come between two runs, because StartRun does not reset the results or the
 * contact and arrival flags, and a leftover flag would finish the new run at once.
 */
using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Factory.Workers;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Events;

/// <summary>
/// The thief event: a thief runs from a random spawn point to a random exit while the HUD warns of it. A player who
/// touches it first slaps it: the camera turns to it and shakes, and it falls as a ragdoll; that is the success the
/// scheduler rewards. Reaching the exit fails the event.
/// </summary>
public class CThief : CSpecialAccessibleEntity, ITriggerListener
{
    /// <summary>
    /// The numbers do not give the running order. A catch goes Escaping, CloseProximity, Slaped,
    /// SlapWait, Catched, Restore, HostWait, Idle; an escape goes Escaping, Escaped, HostWait,
    /// Idle.
    /// </summary>
    public enum EThiefState
    {
        Idle = 0,
        Started = 1,
        Escaping = 2,
        LookingArround = 3,
        CloseProximity = 4,
        Slaped = 5,
        SlapWait = 6,
        Catched = 7,
        Escaped = 8,
        Stoped = 9,
        HostWait = 10,
        Restore = 11,
    }

    const float ArrivalThresholdMeter = 0.5f;
    const float WalkingSpeedLimit = 0.1f;
    const float LookTargetDistanceMeter = 6f;
    /// <summary>
    /// Counted from the slap, as is RagdollDurationSec. With time at normal speed the fall comes at
    /// 0.35 s and the thief gets up after 2 s, so it lies for about 1.65 s. This delay must stay
    /// the shorter one, or StandUp would come before Fall.
    /// </summary>
    const float SlapDelaySec = 0.35f;
    const float RagdollDurationSec = 2f;
    const float AnimatorBackDelaySec = 0.1f;
    const float PushMeterPerSec = 120f;

    public float InitialSpeed = 1f;
    public List<CNavigationWayPointEntry?> SpawnPoints = new();
    public List<CNavigationWayPointEntry?> ExitPoints = new();
    public CSlapperHand? Hand;
    public SceneObject? ThiefModel;
    [NonSerialized] public CNavmeshBasedMotionController? MotionController;
    [NonSerialized] public CArcadeIdleAIBotPlayerAnimatorController? AnimatorController;
    [NonSerialized] public CRagdollBase? Ragdoll;
    [NonSerialized] public EThiefState ThiefState = EThiefState.Idle;
    [NonSerialized] public bool IsStarted;
    [NonSerialized] public bool IsArrivedExit;
    [NonSerialized] public float StartTimeRef;
    [NonSerialized] public CNavigationWayPointEntry? SpawnPoint;
    [NonSerialized] public CNavigationWayPointEntry? ExitPoint;
    [NonSerialized] public bool IsContactWithMainPlayer;
    [NonSerialized] public bool IsCatched;
    [NonSerialized] public bool IsEscaped;
    [NonSerialized] public float SlapRefTimeSec;
    // The empty object the camera turns to at a slap; it goes once the look is over.
    [NonSerialized] public SceneObject? LookTarget;
    // The hip carries the model while the thief lies as a ragdoll; getting up puts it back where it rests.
    [NonSerialized] Vector3 _hipRestPosition;
    [NonSerialized] Quaternion _hipRestRotation = Quaternion.Identity;

    /// <summary>
    /// Made once in the constructor, so that each run hands the same delegate to SetDestination
    /// instead of creating one.
    /// </summary>
    readonly OnArrivedDelegate _onArrivedExit;

    public CThief() => _onArrivedExit = OnArrivedExit;

    protected override void OnCreated()
    {
        base.OnCreated();
        MotionController = GetComponent<CNavmeshBasedMotionController>();
        AnimatorController = GetComponent<CArcadeIdleAIBotPlayerAnimatorController>();
        Ragdoll = GetComponentInChildren<CRagdollBase>(true);
        var hip = Ragdoll?.GetHip();
        if (hip == null) return;
        // Read at creation, before a fall can move the hip, because StandUp restores exactly these
        // values. Without a hip both fields keep their defaults, and StandUp skips them by the
        // same null test.
        _hipRestPosition = hip.Transform.LocalPosition;
        _hipRestRotation = hip.Transform.LocalRotation;
    }

    public override int GetEventType() => (int)EProductSpecificSpecialEventType.Thief;

    /// <summary>
    /// IsStarted goes along by reference because it is the flag the Idle state polls; the run
    /// itself begins in StateMachine, not here.
    /// </summary>
    public override void StartEvent() => SetEventRunning(ref IsStarted, true);

    public override void StopEvent() => SetEventRunning(ref IsStarted, false);

    public override bool GetIsEventDeployable() => true;
    public override bool GetIsCompleted() => IsEscaped || IsCatched;
    public override bool GetIsSuccessed() => IsCatched;
    public override bool GetIsFailed() => IsEscaped;

    public override void Granted() => Owner.SetActive(false);

    public override void End()
    {
        base.End();
        CloseAccessUI();
        CloseFailUI();
        IsArrivedExit = false;
        IsContactWithMainPlayer = false;
        IsCatched = false;
        IsEscaped = false;
        ThiefState = EThiefState.Idle;
        StandUp();
        SetAnimatorEnabled(true);
        CProductSpecificGamePlayUI.ProductSpecificGamePlayUIInstance?.ShowThiefWarningUI(false);
        DropLookTarget();
    }

    public void StartThief()
    {
        IsStarted = true;
        StartTimeRef = EngineTime.Now;
    }

    public void OnArrivedExit(object? args) => IsArrivedExit = true;

    void ITriggerListener.OnTriggerEntered(Collider other)
    {
        // The flag stays up after the contact ends, so a touch shorter than one update is still
        // seen by the Escaping state.
        if (other.Owner.Tag == CProductSpecificItemTags.MainPlayer) IsContactWithMainPlayer = true;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        StateMachine();
        // Speed is read after the state step and comes from the agent, not from the state, so the
        // animation follows real movement. Without an agent it counts as 0 and plays Idle; exactly
        // 0.1 already plays the walk.
        var agent = MotionController?.GetNavMeshAgent();
        float speed = agent == null ? 0f : agent.Velocity.Length();
        AnimatorController?.Play(speed < WalkingSpeedLimit ? EArcadeIdleAIBotAnimatorParams.Idle : EArcadeIdleAIBotAnimatorParams.ThiefWalking);
    }

    /// <summary>
    /// Makes at most one transition per call: after a touch it takes three updates to get from
    /// Escaping through CloseProximity and Slaped to SlapWait.
    /// </summary>
    void StateMachine()
    {
        float now = EngineTime.Now;
        switch (ThiefState)
        {
            case EThiefState.Idle:
                if (!IsStarted) break;
                StartRun();
                ThiefState = EThiefState.Escaping;
                break;
            case EThiefState.Escaping:
                // A touch in the same step as the arrival still counts as a catch.
                if (IsContactWithMainPlayer) ThiefState = EThiefState.CloseProximity;
                else if (IsArrivedExit) ThiefState = EThiefState.Escaped;
                break;
            case EThiefState.CloseProximity:
                CProductSpecificGamePlayUI.ProductSpecificGamePlayUIInstance?.ShowThiefWarningUI(false);
                ThiefState = EThiefState.Slaped;
                break;
            case EThiefState.Slaped:
                Slap(now);
                ThiefState = EThiefState.SlapWait;
                break;
            case EThiefState.SlapWait:
                // The comparison is strict: after a slap at 10.0 an update at 12.0 still waits,
                // and the first one past it stands the thief up.
                if (now - SlapRefTimeSec <= RagdollDurationSec) break;
                StandUp();
                // The animator returns 0.1 s after the pose is restored. IsCatched does not wait
                // for it, but Restore holds the machine until the animator is enabled.
                RunLater(() => SetAnimatorEnabled(true), AnimatorBackDelaySec, unscaled: true);
                DropLookTarget();
                ThiefState = EThiefState.Catched;
                break;
            case EThiefState.Catched:
                IsCatched = true;
                ThiefState = EThiefState.Restore;
                break;
            case EThiefState.Restore:
                if (GetIsAnimatorEnabled()) ThiefState = EThiefState.HostWait;
                break;
            case EThiefState.Escaped:
                IsEscaped = true;
                ThiefState = EThiefState.HostWait;
                break;
            case EThiefState.Stoped:
            case EThiefState.HostWait:
                ThiefState = EThiefState.Idle;
                break;
        }
    }

    void StartRun()
    {
        SpawnPoint = CAccessorPlacement.PickRandom(SpawnPoints);
        ExitPoint = CAccessorPlacement.PickRandom(ExitPoints);
        if (ThiefModel != null)
        {
            ThiefModel.Transform.Rotation = Quaternion.Identity;
            ThiefModel.Transform.LocalPosition = Vector3.Zero;
        }
        var motion = MotionController;
        if (motion != null)
        {
            // Fall switches the agent off and StandUp leaves it off, so it has to be enabled here
            // before the warp and the new destination.
            motion.SetNavMeshAgentEnabled(true);
            if (SpawnPoint != null) motion.GetNavMeshAgent()?.Warp(SpawnPoint.GetPosition());
            if (ExitPoint != null) motion.SetDestination(ExitPoint.GetPosition(), ArrivalThresholdMeter, _onArrivedExit, null);
            motion.SetSpeed(InitialSpeed);
        }
        else if (SpawnPoint != null) Transform.Position = SpawnPoint.GetPosition();
        // The start request is used up here; otherwise the machine would begin another run as soon
        // as HostWait led back to Idle.
        IsStarted = false;
        CProductSpecificGamePlayUI.ProductSpecificGamePlayUIInstance?.ShowThiefWarningUI(true);
    }

    void Slap(float now)
    {
        SlapRefTimeSec = now;
        MotionController?.SetSpeed(0f);
        DropLookTarget();
        var forward = SceneCamera.Main?.Transform.Forward ?? Vector3.UnitZ;
        LookTarget = new SceneObject("Thief look target");
        // The point lies 6 m past the thief along the camera's view: a thief at (2, 0, 3) and a
        // forward of (0, 0, 1) give (2, 0, 9). Without a main camera, +Z stands in for the
        // forward.
        LookTarget.Transform.Position = Transform.Position + LookTargetDistanceMeter * forward;
        var looks = CCamLookManager.Instance;
        if (Exists(looks)) looks!.SetTarget(CGameManagerBase.Instance?.mVirtualCamVirtualCamera, LookTarget.Transform, 0.2f, 1f, 0.2f, null, true);
        RunLater(Fall, SlapDelaySec, unscaled: true);
    }

    void Fall()
    {
        Hand?.OnSlaped(true);
        CGameManagerBase.Instance?.CameraShakeWithProfile(ECameraShakeProfile.Level4);
        // The animator and the agent go off before the ragdoll goes on, since either would
        // otherwise keep driving the body against the physics.
        SetAnimatorEnabled(false);
        MotionController?.SetNavMeshAgentEnabled(false);
        Ragdoll?.ActivateRagdoll(true);
        // With the factor of 120, x falls between -24 and 24, y between 36 and 84, and z is fixed
        // at 120.
        var push = new Vector3(Rng.Range(-0.2f, 0.2f) * PushMeterPerSec, Rng.Range(0.3f, 0.7f) * PushMeterPerSec, PushMeterPerSec);
        Ragdoll?.GetHip()?.AddForce(push, ForceKind.VelocityChange);
    }

    /// <summary>
    /// Stops the hip, ends the ragdoll, then restores the rest pose. End calls this even when no
    /// fall took place, which just writes the same pose again.
    /// </summary>
    void StandUp()
    {
        var hip = Ragdoll?.GetHip();
        if (hip != null)
        {
            hip.Velocity = Vector3.Zero;
            hip.AngularVelocity = Vector3.Zero;
        }
        Ragdoll?.ActivateRagdoll(false);
        if (hip == null) return;
        hip.Transform.LocalPosition = _hipRestPosition;
        hip.Transform.LocalRotation = _hipRestRotation;
    }

    /// <summary>
    /// Does nothing when there is no target, so Slap, SlapWait and End can each call it; Slap does
    /// so to avoid leaving an older target behind.
    /// </summary>
    void DropLookTarget()
    {
        if (LookTarget == null) return;
        SceneObject.Destroy(LookTarget);
        LookTarget = null;
    }

    void SetAnimatorEnabled(bool val)
    {
        var animator = AnimatorController?.mAnimator;
        if (animator != null) animator.Enabled = val;
    }

    /// <summary>
    /// A missing animator counts as enabled, because Restore would otherwise wait forever.
    /// </summary>
    bool GetIsAnimatorEnabled() => AnimatorController?.mAnimator is not { } animator || animator.Enabled;
}
