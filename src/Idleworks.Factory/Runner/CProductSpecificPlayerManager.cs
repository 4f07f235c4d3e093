using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Runner;

/// <summary>
/// The runner template's player: speed gates change the runner's forward speed, coins pay out at the earning
/// multiplier (keeping the fraction for the next coin), the width upgrade scales the runner and the finish line goes to
/// the level processor.
/// </summary>
public class CProductSpecificPlayerManager : CPlayerManagerBase
{
    /// <summary>The upgradable kinds the runner reads.</summary>
    public const int WidthUpgradable = (int)EUpgradeItemType.Width;
    public const int EarningUpgradable = (int)EUpgradeItemType.Earning;

    public const float ResizeDurationSec = 0.5f;
    public const float RewardMoveFactor = 7f;

    public CSplineRunner? SplineRunner;
    [NonSerialized] public float EarningMultiplier = 1f;
    [NonSerialized] public float WidthMultiplier = 1f;
    [NonSerialized] public Vector3 InitialScale;
    [NonSerialized] public float CoinValueF;

    [NonSerialized] TweenHandle _resize;

    protected override void OnCreated()
    {
        base.OnCreated();
        InitialScale = Transform.LocalScale;
        UpdateSize();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var upgradables = CUpgradableObjectContainer.Instance;
        if (upgradables != null)
        {
            EarningMultiplier = upgradables.GetUpgradable(EarningUpgradable)?.GetValue() ?? EarningMultiplier;
            WidthMultiplier = upgradables.GetUpgradable(WidthUpgradable)?.GetValue() ?? WidthMultiplier;
        }
        UpdateSize();
    }

    public override void OnUpgradableInit(CUpgradableObjectBase upgradable)
    {
        base.OnUpgradableInit(upgradable);
        TakeUpgrade(upgradable);
    }

    public override void OnUpgradableUpgraded(CUpgradableObjectBase upgradable)
    {
        base.OnUpgradableUpgraded(upgradable);
        TakeUpgrade(upgradable);
    }

    void TakeUpgrade(CUpgradableObjectBase upgradable)
    {
        switch ((EUpgradeItemType)upgradable.GetItemType())
        {
            case EUpgradeItemType.Width:
                WidthMultiplier = upgradable.GetValue();
                UpdateSize();
                break;
            case EUpgradeItemType.Earning:
                EarningMultiplier = upgradable.GetValue();
                break;
        }
    }

    /// <summary>Springs the runner to its width multiplier of its first scale.</summary>
    public void UpdateSize()
    {
        _resize.Kill();
        _resize = Tween.Scale(Transform, InitialScale * WidthMultiplier, ResizeDurationSec).WithEase(EaseType.InOutElastic);
    }

    public override void OnGateCrossed(CGate? gate)
    {
        base.OnGateCrossed(gate);
        if (gate == null)
        {
            Log.Warning("the runner crossed a gate-tagged object without a gate");
            return;
        }
        ProcessGate(gate);
    }

    /// <summary>
    /// A speed gate sets the runner's forward speed. A gate for any other value is passed with its own operation (it is
    /// used up if it works once) and leaves the speed as it is, since this runner carries no other value.
    /// </summary>
    public void ProcessGate(CGate gate)
    {
        if (gate is CProductSpecificGate { GateId: EGateId.Speed } && SplineRunner != null)
        {
            SplineRunner.ForwardSpeedMeterPerSec = gate.ComputeParameterWhenGatePassed(SplineRunner.ForwardSpeedMeterPerSec);
            return;
        }
        gate.ComputeParameterWhenGatePassed(0f);
        if (SplineRunner == null) Log.Warning("the runner's player " + Name + " has no spline runner for gate " + gate.Name);
    }

    public override void OnFinishLineCrossed()
    {
        base.OnFinishLineCrossed();
        CGameManagerBase.Instance?.LevelProcessor?.OnFinishLineCrossed(this);
    }

    /// <summary>Pays the coin's value at the earning multiplier, carrying the fraction over, and returns the coin.</summary>
    public override void OnCoinTouched(CCoin? coin)
    {
        base.OnCoinTouched(coin);
        if (coin == null)
        {
            Log.Warning("the runner touched a coin-tagged object without a coin");
            return;
        }
        CoinValueF += EarningMultiplier * coin.CoinValue;
        int whole = (int)MathF.Truncate(CoinValueF);
        CProductSpecificGameManager.ProductSpecificGameManagerInstance?.CollectReward(coin.Transform.Position, whole, Vector3.Zero, true, RewardMoveFactor);
        CoinValueF -= whole;
        CEngineUtil.Destroy(coin.Owner, CObjectPoolingSystem.Instance);
    }
}
