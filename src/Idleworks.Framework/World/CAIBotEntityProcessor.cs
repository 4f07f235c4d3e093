using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;

namespace Idleworks.Framework.World;

/// <summary>
/// A navigation-mesh bot that is an entity processor: it plays its idle, run and carrying poses from its speed, and
/// turns the coins it touches into money, keeping the fraction of a coin's value that is not paid yet for the next
/// coin. Customers, workers, drivers and the thief put their logic in <see cref="StateMachine"/>.
/// </summary>
public class CAIBotEntityProcessor : CEntityProcessorBase, ITriggerListener
{
    /// <summary>Upgradable kind whose value multiplies every coin a bot collects.</summary>
    public const int EarningUpgradeKind = 2;

    public const float StandingSpeedMeterPerSec = 0.1f;

    [NonSerialized] public CArcadeIdleAIBotPlayerAnimatorController? AIBotAnimatorController;
    public bool CanCollectCoin;
    [NonSerialized] public bool IsCarryingCandy;
    [NonSerialized] public CNavmeshBasedMotionController? NavmeshBasedMotionController;
    [NonSerialized] public float TotalCoin;

    protected override void OnCreated()
    {
        base.OnCreated();
        AIBotAnimatorController = GetComponent<CArcadeIdleAIBotPlayerAnimatorController>();
        NavmeshBasedMotionController = GetComponent<CNavmeshBasedMotionController>();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        StateMachine();
        ManageAnimation();
    }

    public virtual Vector3 GetPosition() => Transform.Position;

    public virtual void StateMachine() { }

    public NavAgent? GetNavMeshAgent() => NavmeshBasedMotionController?.GetNavMeshAgent();

    public CNavmeshBasedMotionController? GetNavmeshBasedMotionController() => NavmeshBasedMotionController;

    public void RunAnim() => AIBotAnimatorController?.Play(EArcadeIdleAIBotAnimatorParams.Run);
    public void IdleAnim() => AIBotAnimatorController?.Play(EArcadeIdleAIBotAnimatorParams.Idle);
    public void CarryingMoveAnim() => AIBotAnimatorController?.Play(EArcadeIdleAIBotAnimatorParams.Carrying);
    public void CarryingIdleAnim() => AIBotAnimatorController?.Play(EArcadeIdleAIBotAnimatorParams.StackIdle);

    public void ManageAnimation()
    {
        var agent = GetNavMeshAgent();
        float speed = agent == null ? 0f : agent.Velocity.Length();
        if (speed < StandingSpeedMeterPerSec)
        {
            if (IsCarryingCandy) CarryingIdleAnim();
            else IdleAnim();
        }
        else if (IsCarryingCandy) CarryingMoveAnim();
        else RunAnim();
    }

    void ITriggerListener.OnTriggerEntered(Collider other)
    {
        if (CItemTags.GetIsCoin(other.Owner)) OnCoinTouched(other.Owner.GetComponent<CCoin>());
    }

    /// <summary>Pays the touched coin's value times the earning upgrade; the unpaid fraction carries over.</summary>
    public void OnCoinTouched(CCoin? coin)
    {
        if (!CanCollectCoin || coin == null) return;
        var upgradables = CUpgradableObjectContainer.Instance;
        var earning = Exists(upgradables) ? upgradables!.GetUpgradable(EarningUpgradeKind) : null;
        float multiplier = earning != null ? earning.GetValue() : 1f;
        TotalCoin += multiplier * coin.CoinValue;
        float whole = MathF.Truncate(TotalCoin);
        var round = CGameManagerBase.Instance;
        if (Exists(round)) round!.CollectReward(GetPosition(), (int)whole, Vector3.Zero, true, 7f);
        TotalCoin -= whole;
        var factory = CCoinFactory.Instance;
        if (Exists(factory)) factory!.RemoveCoin(coin, Owner);
    }
}
