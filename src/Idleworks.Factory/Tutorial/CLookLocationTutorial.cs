using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Motion;

namespace Idleworks.Factory.Tutorial;

public enum ELookState
{
    Idle = 0,
    CheckCost = 1,
    Started = 2,
    LookWait = 3,
    End = 4,
}

/// <summary>
/// A step that swings the camera to a target once the player can afford what is there, and completes when the camera
/// has come back: a quarter of <see cref="CLookLocationTutorialArgs.LookDurationSec"/> to switch, half to hold, a
/// quarter to return. With <see cref="IsLookSkip"/> the camera stays; a target whose unlock zone is open completes the
/// step without a look.
/// </summary>
public class CLookLocationTutorial : CGenericConditionalTututorialJob
{
    public LookLocationGetterDelegate? ParamGetterCallback;
    public bool IsTargetFixed = true;
    [NonSerialized] public Vector3 FixedTargetLocation;
    [NonSerialized] public bool HasLocation;
    [NonSerialized] public object? TargetObject;
    [NonSerialized] public CLookLocationTutorialArgs TargetArgs = new();
    [NonSerialized] public ELookState LookState = ELookState.Idle;
    public bool IsLookSkip;
    [NonSerialized] public bool LookComplete;

    OnCompleteCamLook? _onLookComplete;

    public override void InitOnce()
    {
        base.InitOnce();
        if (GenericTutorialManager != null) GenericTutorialManager.PathShowEnabled = true;
    }

    public virtual void GetParams()
    {
        HasLocation = ParamGetterCallback != null && ParamGetterCallback(TargetArgs);
        TargetObject = TargetArgs.TargetItem;
        if (TargetArgs.TargetLocation != null) FixedTargetLocation = TargetArgs.TargetLocation.Position;
    }

    public override void OnStarted()
    {
        base.OnStarted();
        if (IsTargetFixed) GetParams();
    }

    public override bool GetIsEligbleToStart() => base.GetIsEligbleToStart() && Balance(TargetArgs.CurrencyId) >= TargetArgs.CoinNeeded;

    public bool CheckCost()
    {
        int needed = TargetArgs.CoinNeeded;
        var unlocker = TargetArgs.EntityUnlocker;
        if (unlocker != null)
        {
            if (!unlocker.GetIsLocked())
            {
                CompleteSignalReceived = true;
                return true;
            }
            needed = unlocker.CurrentUnlockCost;
        }
        return TargetObject == null || Balance(TargetArgs.CurrencyId) >= needed;
    }

    public override void OnUpdate()
    {
        SetCaption();
        switch (LookState)
        {
            case ELookState.Idle:
                LookState = ELookState.CheckCost;
                break;
            case ELookState.CheckCost:
                if (CheckCost()) LookState = ELookState.Started;
                if (IsLookSkip)
                {
                    LookComplete = true;
                    LookState = ELookState.LookWait;
                }
                break;
            case ELookState.Started:
                StartLook();
                LookState = ELookState.LookWait;
                break;
            case ELookState.LookWait:
                if (LookComplete) LookState = ELookState.End;
                break;
            case ELookState.End:
                HideArrows();
                CompleteSignalReceived = true;
                break;
        }
    }

    void StartLook()
    {
        var target = TargetArgs.TargetLocation;
        var looks = CCamLookManager.Instance;
        // Without a target or a look queue there is nothing to show: the step goes on as if the look had played.
        if (target == null || looks == null)
        {
            Log.Warning("Tutorial step " + JobName + " (" + JobId + ") skips its camera look: " + (target == null ? "no look target" : "no camera look manager"));
            LookComplete = true;
            return;
        }
        ShowToArrowOnly();
        float d = TargetArgs.LookDurationSec;
        _onLookComplete ??= OnLookCompleteCamLook;
        looks.SetTarget(CGameManagerBase.Instance?.mVirtualCamVirtualCamera, target, 0.25f * d, 0.5f * d, 0.25f * d, _onLookComplete, true);
        var manager = GenericTutorialManager;
        if (manager == null) return;
        manager.GuideArrow(Vector3.Zero, target.Position);
        manager.ShowFromArrow(false);
    }

    void ShowToArrowOnly() => GenericTutorialManager?.ShowToArrow(true);

    public void OnLookCompleteCamLook(VirtualCamera? cam) => LookComplete = true;

    public override void OnComplete()
    {
        HideArrows();
        base.OnComplete();
    }
}
