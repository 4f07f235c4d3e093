using Idleworks.Factory.Identifiers;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Events;

/// <summary>The machine booster event: once granted, every machine works at its highest speed for the entry's time after the grant.</summary>
public class CMachineBooster : CAccessorSpecialEvent
{
    public enum EBoosterState
    {
        Idle = 0,
        Started = 1,
        FindDeployLocation = 2,
        DeployAccessor = 3,
        WaitAccess = 4,
        MachineWorking = 5,
        HostWait = 6,
    }

    static readonly SingletonSlot<CMachineBooster> s_instance = new();
    public static CMachineBooster? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    [NonSerialized] public bool IsTouched;
    [NonSerialized] public float GrantRefTime;
    [NonSerialized] public CTimerUIController? TimerUIController;

    public EBoosterState BoosterState { get => (EBoosterState)AccessorStep; set => AccessorStep = (int)value; }

    protected override bool ClearsContactOnLeave => true;

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
        CEngineUtil.SetActive(Machine, false);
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
        TimerUIController = CProductSpecificGamePlayUI.ProductSpecificGamePlayUIInstance?.GetMachineBoostTimer();
    }

    public override int GetEventType() => (int)EProductSpecificSpecialEventType.MachineBooster;

    /// <summary>Whether a machine boost is granted and running now.</summary>
    public static bool GetIsBoosting() => Instance is { IsGranted: true };

    /// <summary>The machine-speed value a machine runs at: the highest one while a machine boost is granted.</summary>
    public static float GetMachineSpeed(CUpgradableObjectBase upgradable) =>
        GetIsBoosting() ? upgradable.GetMaxValue() : upgradable.GetValue();

    /// <summary>
    /// Plays a machine's boosted effect while a boost runs and stops it otherwise; the machines call this whenever
    /// their machine-speed value is refreshed, which the boost's grant and end both do.
    /// </summary>
    public static void ShowBoostedEffect(ParticleSystem? effect)
    {
        if (effect == null) return;
        bool boosting = GetIsBoosting();
        if (boosting && !effect.IsPlaying) effect.Play();
        else if (!boosting && effect.IsPlaying) effect.Stop();
    }

    public override void Granted()
    {
        CEngineUtil.SetActive(Accessor, false);
        CEngineUtil.SetActive(Machine, true);
        IsGranted = true;
        CBoostPublisher.RefreshUpgradable(EUpgradeItemType.MachineSpeed);
    }

    public override void End()
    {
        base.End();
        IsTouched = false;
        CEngineUtil.SetActive(Machine, false);
        CEngineUtil.SetActive(Accessor, false);
        AccessorStep = IdleStep;
        CBoostPublisher.RefreshUpgradable(EUpgradeItemType.MachineSpeed);
        CEngineUtil.SetActive(TimerUIController?.Owner, false);
    }

    protected override void OnStartWorking()
    {
        CEngineUtil.SetActive(TimerUIController?.Owner, true);
        GrantRefTime = EngineTime.Now;
    }

    protected override void OnWorking()
    {
        if (CBoostPublisher.CountDown(this, TimerUIController, GrantRefTime)) FinishBySelf();
    }
}
