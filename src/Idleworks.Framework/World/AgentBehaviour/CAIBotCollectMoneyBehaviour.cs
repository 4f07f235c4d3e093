using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World.AgentBehaviour;

/// <summary>Steps of walking to a coin.</summary>
public enum ECollectMoneyStateId
{
    Idle = 0,
    SelectCoin = 1,
    TryReach = 2,
    CollectCoin = 3,
}

/// <summary>
/// Walks the bot to coins lying in the level, one at a time, while its entity is unlocked: a coin drawn among the
/// first ten of the coin factory's set, given up after 10 s or when no path leads there. The bot's processor collects
/// the coins it touches.
/// </summary>
public class CAIBotCollectMoneyBehaviour : CAIBotBehaviourBase
{
    public const int CoinChoiceWindow = 10;
    public const float GiveUpSec = 10f;

    public float DistanceReachTolerance = 0.5f;
    [NonSerialized] public ECollectMoneyStateId CollectMoneyState = ECollectMoneyStateId.Idle;
    [NonSerialized] public SceneObject? SelectedCoin;
    [NonSerialized] public float CollectRefTimeSec;

    public override void Compute()
    {
        base.Compute();
        var bot = AIBotResourceProcessor;
        if (bot == null || (bot.OwnerEntity != null && bot.OwnerEntity.GetIsLocked())) return;
        switch (CollectMoneyState)
        {
            case ECollectMoneyStateId.Idle:
                CollectMoneyState = ECollectMoneyStateId.SelectCoin;
                break;
            case ECollectMoneyStateId.SelectCoin:
                SelectedCoin = ChooseCoin();
                if (SelectedCoin != null)
                {
                    bot.GetNavmeshBasedMotionController()?.SetDestination(SelectedCoin.Transform.Position, 0.1f, null, null);
                    CollectRefTimeSec = EngineTime.Now;
                    CollectMoneyState = ECollectMoneyStateId.TryReach;
                }
                break;
            case ECollectMoneyStateId.TryReach:
                var d = bot.GetPosition() - SelectedCoin!.Transform.Position;
                var agent = bot.GetNavMeshAgent();
                if (new Vector2(d.X, d.Z).Length() <= DistanceReachTolerance) CollectMoneyState = ECollectMoneyStateId.CollectCoin;
                else if (EngineTime.Now - CollectRefTimeSec >= GiveUpSec || agent == null || !agent.HasPath) CollectMoneyState = ECollectMoneyStateId.SelectCoin;
                break;
            case ECollectMoneyStateId.CollectCoin:
                CollectMoneyState = ECollectMoneyStateId.Idle;
                break;
            default:
                throw new NotImplementedException("collect money state " + (int)CollectMoneyState);
        }
    }

    static SceneObject? ChooseCoin()
    {
        var factory = CCoinFactory.Instance;
        if (!Exists(factory)) return null;
        var coins = factory!.GetAllCoins();
        int n = Math.Min(coins.Count, CoinChoiceWindow);
        if (n == 0) return null;
        int k = CEngineUtil.GetRandomRange(0, n - 1);
        foreach (var coin in coins)
        {
            if (k-- == 0) return coin.Owner;
        }
        return null;
    }
}
