using System.Globalization;
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;

namespace Idleworks.Framework.World;

/// <summary>
/// Drops coins around a point: an amount of money (times the earning upgrade) becomes whole coins of one group value,
/// the fraction that fills no coin is carried into the next drop. Keeps the coins lying in the level and counts the
/// coin objects of each creator.
/// </summary>
public class CCoinFactory : Component, IObserver
{
    static readonly SingletonSlot<CCoinFactory> s_instance = new();
    public static CCoinFactory? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    [NonSerialized] public float CoinFValue;
    [NonSerialized] public int TotalCoin;
    [NonSerialized] public CDictionaryOfListCollection<CCoinCounter> CoinCounterByCreator = new();
    [NonSerialized] public HashSet<CCoin> AllCoins = new();

    protected override void OnCreated() => s_instance.Claim(this);

    protected override void OnDestroyed() => s_instance.Release(this);

    protected override void OnFirstFrame()
    {
        CSOA.Subscribe(CGameSubjects.CoinProduced, this, true);
        CSOA.Subscribe(CGameSubjects.CoinConsumed, this, true);
    }

    public void CreateCoin(SceneObject? coin_template, int count, Vector3 drop_position, float drop_circle_radius_meter, int coin_group_value,
        SceneObject? creator, List<SceneObject>? created_coins) =>
        CreateCoinFromTemplate(coin_template, count, drop_position, drop_circle_radius_meter, coin_group_value, creator, created_coins);

    /// <summary>The same with the effect manager's coin.</summary>
    public void CreateCoin(int count, Vector3 drop_position, float drop_circle_radius_meter, int coin_group_value, SceneObject? creator,
        List<SceneObject>? created_coins) =>
        CreateCoinFromTemplate(CEffectManagerBase.EffectManagerBaseInstance?.Coin, count, drop_position, drop_circle_radius_meter,
            coin_group_value, creator, created_coins);

    /// <summary>
    /// One coin standing for the whole drop: worth the number of groups the money fills, the rest carried. It is not
    /// one of the coins lying in the level that workers pick.
    /// </summary>
    public void CreateCoinPack(int count, Vector3 drop_position, float drop_circle_radius_meter, int coin_group_value, SceneObject? creator)
    {
        float a = EarningValue() * count + CoinFValue;
        int g = coin_group_value > 0 ? (int)(a / coin_group_value) : 0;
        var template = CEffectManagerBase.EffectManagerBaseInstance?.Coin;
        if (template != null) CreateACoin(template, drop_position, drop_circle_radius_meter, creator, g);
        else Log.Error("coin pack: the effect manager has no coin");
        CSOA.Publish(CGameSubjects.CoinProduced, new CCoinObserverArgs { Creator = creator, CoinObjectCount = count, TotalCoinValue = coin_group_value * g });
        CoinFValue = a - coin_group_value * g;
    }

    public void CreateCoinFromTemplate(SceneObject? coin_template, int count, Vector3 drop_position, float drop_circle_radius_meter,
        int coin_group_count, SceneObject? creator, List<SceneObject>? created_coins)
    {
        float a = EarningValue() * count + CoinFValue;
        int n = coin_group_count > 0 ? (int)(a / coin_group_count) : 0;
        int made = 0;
        for (int i = 0; i < n; i++)
        {
            var clone = coin_template == null ? null : CreateACoin(coin_template, drop_position, drop_circle_radius_meter, creator, coin_group_count);
            if (clone == null) continue;
            made++;
            created_coins?.Add(clone);
            var coin = clone.GetComponent<CCoin>();
            if (coin != null) AllCoins.Add(coin);
        }
        if (made < n) Log.Error("coin template " + (coin_template?.Name ?? "(none)") + " made " + made.ToString(CultureInfo.InvariantCulture) + " of "
            + n.ToString(CultureInfo.InvariantCulture) + " coins");
        CSOA.Publish(CGameSubjects.CoinProduced,
            new CCoinObserverArgs { Creator = creator, CoinObjectCount = made, TotalCoinValue = coin_group_count * made });
        // What did not become a coin, a coin that could not be made included, is carried into the next drop.
        CoinFValue = a - coin_group_count * made;
    }

    static float EarningValue()
    {
        var earning = CEarningUpgradableObjectContainer.Instance?.GetEarningUpgradableObject();
        return earning != null && !earning.IsDestroyed ? earning.GetValue() : 1f;
    }

    public SceneObject? CreateACoin(SceneObject coin_object, Vector3 drop_position, float drop_circle_radius_meter, SceneObject? creator, int coin_value)
    {
        var disc = RandomInUnitDisc();
        var clone = CEngineUtil.Clone(coin_object, CObjectPoolingSystem.Instance, true,
            drop_position + new Vector3(disc.X * drop_circle_radius_meter, 0f, disc.Y * drop_circle_radius_meter), Quaternion.Identity);
        var coin = clone?.GetComponent<CCoin>();
        if (coin != null)
        {
            coin.Creator = creator;
            coin.CoinValue = coin_value;
        }
        return clone;
    }

    static Vector2 RandomInUnitDisc()
    {
        float r = MathF.Sqrt(Rng.Value);
        float angle = Rng.Value * MathF.Tau;
        return new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
    }

    public HashSet<CCoin> GetAllCoins() => AllCoins;

    /// <summary>Takes a collected coin out of the level, clears its collector's count and returns the coin to the pool.</summary>
    public void RemoveCoin(CCoin coin, SceneObject? creator)
    {
        AllCoins.Remove(coin);
        var counter = FindCounter(creator);
        if (counter != null) counter.Count = 0;
        CEngineUtil.DestroyRepoolable(coin.Owner);
    }

    public int GetPresentCoinObjectCount(SceneObject? go) => FindCounter(go)?.Count ?? 0;

    CCoinCounter? FindCounter(SceneObject? creator) => creator == null ? null : CoinCounterByCreator.GetItemAt(creator.InstanceId, 0);

    public virtual void UpdateObserver(CObserverArgs args)
    {
        if (args is not CCoinObserverArgs coins) return;
        if (args.Key == CGameSubjects.CoinProduced)
        {
            if (coins.Creator == null) return;
            var counter = FindCounter(coins.Creator);
            if (counter != null) counter.Count += coins.CoinObjectCount;
            else CoinCounterByCreator.Add(coins.Creator.InstanceId, new CCoinCounter { Creator = coins.Creator, Count = coins.CoinObjectCount });
        }
        else if (args.Key == CGameSubjects.CoinConsumed && coins.CoinObject != null)
        {
            AllCoins.Remove(coins.CoinObject);
            var counter = FindCounter(coins.CoinObject.Creator);
            if (counter == null) return;
            Log.Info("coin consumed: " + (counter.Creator?.Name ?? "") + " " + counter.Count.ToString(CultureInfo.InvariantCulture) + " "
                + (counter.Count - coins.CoinObjectCount).ToString(CultureInfo.InvariantCulture));
            counter.Count = 0;
        }
    }
}
