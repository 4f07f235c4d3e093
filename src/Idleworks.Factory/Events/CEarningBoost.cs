/*
 * Doubles earnings for a limited time, using the steps inherited from CAccessorSpecialEvent.
 * Granted announces the boost and stamps GrantRefTime; the base OnUpdate then enters its working
 * step, where OnWorking counts down. When the time is up, FinishBySelf calls End, which takes the
 * multiplier back to 1.
 */
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;

namespace Idleworks.Factory.Events;

/// <summary>The earning boost event: once granted, every earning counts double for the entry's time after the grant.</summary>
public class CEarningBoost : CAccessorSpecialEvent
{
    public enum EEarningBoostMachineState
    {
        Idle = 0,
        Started = 1,
        FindDeployLocation = 2,
        DeployAccessor = 3,
        WaitAccess = 4,
        MachineWorking = 5,
        HostWait = 6,
    }

    public const float BoostedMultiplier = 2f;

    static readonly SingletonSlot<CEarningBoost> s_instance = new();
    public static CEarningBoost? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    [NonSerialized] public bool IsTouched;
    [NonSerialized] public float LastSpawnTime;
    [NonSerialized] public float GrantRefTime;
    [NonSerialized] public CTimerUIController? TimerUIController;

    /// <summary>
    /// A typed view of the inherited AccessorStep, so the enumeration's numbers must match the base
    /// step constants: WaitAccess is 4, as is WaitAccessStep.
    /// </summary>
    public EEarningBoostMachineState EarningBoostState { get => (EEarningBoostMachineState)AccessorStep; set => AccessorStep = (int)value; }

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
        CEngineUtil.SetActive(Accessor, false);
    }

    protected override void OnDestroyed()
    {
        s_instance.Release(this);
        base.OnDestroyed();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        TimerUIController = CProductSpecificGamePlayUI.ProductSpecificGamePlayUIInstance?.GetEarningBoostTimer();
    }

    public override int GetEventType() => (int)EProductSpecificSpecialEventType.EarningBoost;

    public override void Granted()
    {
        CEngineUtil.SetActive(TimerUIController?.Owner, true);
        CBoostPublisher.PublishEarningMultiplier(BoostedMultiplier);
        // Follows the multiplier, so that processors re-read their value after the new multiplier
        // has been announced.
        CBoostPublisher.RefreshUpgradable(EUpgradeItemType.Earning);
        IsGranted = true;
        GrantRefTime = EngineTime.Now;
        CEngineUtil.SetActive(Accessor, false);
    }

    public override void End()
    {
        base.End();
        IsTouched = false;
        CEngineUtil.SetActive(Accessor, false);
        // The base End leaves the step alone; without this, an End called from outside would leave
        // the event in its working step.
        AccessorStep = IdleStep;
        CEngineUtil.SetActive(TimerUIController?.Owner, false);
        CBoostPublisher.PublishEarningMultiplier(1f);
        CBoostPublisher.RefreshUpgradable(EUpgradeItemType.Earning);
    }

    protected override void OnWorking()
    {
        // Without an EventInfo the duration counts as zero, so the boost ends on the first working
        // update later than the grant.
        if (CBoostPublisher.CountDown(this, TimerUIController, GrantRefTime)) FinishBySelf();
    }
}
