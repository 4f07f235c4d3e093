using System.Collections;
using System.Globalization;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Bus;

/// <summary>
/// The candy bus: once its load has been full for half a second it leaves on its route, hands a candy to the customer
/// at each linked stop, and on its return drops the load's value, three times the shop price, on its money pile.
/// </summary>
public class CCandyBusEntityProcessor : CWaypointNavigatingTruck
{
    const float FullBeforeLeavingSec = 0.5f;
    const float LoaderOffAfterDepartureSec = 5f;
    const float ThrowHeight = 3f;
    const float ThrowSec = 1f;

    public CWaypointLinks[] WaypointLinks = Array.Empty<CWaypointLinks>();
    public NavObstacle? Obstacle;
    public CBusHelper? BusHelper;
    public float PrecalculatedLoopTimeSeconds = 120f;
    public Collider? LoaderCollider;
    public SceneObject? LoadUI;
    public CKeys DeliveryStatKey = new();
    [NonSerialized] public CSellerShopManager? SellerShopManager;
    public int BusSpecificEarningMultiplier = 3;
    [NonSerialized] public int VisitedWaypointCount;
    [NonSerialized] public float EarningMultiplier = 1f;
    [NonSerialized] public float CalculatedRevenueAtTheEndOfDelivery;
    [NonSerialized] public bool isFirstTime = true;
    [NonSerialized] public int DeliveryStartCount;
    [NonSerialized] public int DeliverCompleteCount;
    [NonSerialized] public float StackFullRefTimeSec = -1f;
    public int MoneyCountPerObject;
    public int WaypointNumberToDisposeAll = 11;
    public float WaitTimeBetweenEachMoney = 0.05f;
    [NonSerialized] public float DefaultSpeed;
    [NonSerialized] public float DeliveryStartTime;
    [NonSerialized] public float DeliveryFinishTime;

    // The part of a revenue below one note, paid with the next trip's notes rather than lost.
    [NonSerialized] float _revenueCarry;
    Routine? _loaderOff;

    protected override void OnCreated()
    {
        base.OnCreated();
        SellerShopManager = CArcadeIdleLevelProcessor.ArcadeIdleLevelProcessorInstance?.SellerShopManager;
        CPrefKeyManager.GetKeyVal(CPrefKeys.TruckFirstDelivery, out isFirstTime, true);
        DeliveryStatKey.Load("start", out DeliveryStartCount, 0);
        DeliveryStatKey.Load("end", out DeliverCompleteCount, 0);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // A parked bus re-cuts its hole in the walkers' mesh once everything around it is in place.
        if (Obstacle == null || !Obstacle.Enabled) return;
        Obstacle.Enabled = false;
        RunLater(() => { if (Obstacle != null) Obstacle.Enabled = true; }, 0.3f);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        EntityAccessUIContoller?.Owner.SetActive(true);
    }

    public CBusHelper? GetBusHelper() => BusHelper;

    public float CalculateLoopTime() => PrecalculatedLoopTimeSeconds;

    // ---- departure ----

    public override bool CheckStartDeliveryCondition()
    {
        if (ObjectStack == null || !ObjectStack.GetIsStackFull())
        {
            StackFullRefTimeSec = -1f;
            return false;
        }
        if (StackFullRefTimeSec < 0f) StackFullRefTimeSec = EngineTime.Now;
        if (!(EngineTime.Now - StackFullRefTimeSec > FullBeforeLeavingSec)) return false;
        StackFullRefTimeSec = -1f;
        return true;
    }

    public override void OnDeliveryStarted()
    {
        base.OnDeliveryStarted();
        LoadUI?.SetActive(false);
        VisitedWaypointCount = 0;
        if (BusHelper != null)
        {
            BusHelper.SetCalculatedMoveTime(PrecalculatedLoopTimeSeconds);
            BusHelper.StartCountDown();
        }
        if (Obstacle != null) Obstacle.Enabled = false;
        CalculatedRevenueAtTheEndOfDelivery = CalculateRevenue();
        CSOA.Publish(CProductSpecificGameSubjects.OnBusDeliveryStarted, new CObserverArgs { Key = CProductSpecificGameSubjects.OnBusDeliveryStarted });
        _loaderOff = RunLater(() => { if (LoaderCollider != null) LoaderCollider.Enabled = false; }, LoaderOffAfterDepartureSec);
        if (isFirstTime)
        {
            isFirstTime = false;
            CPrefKeyManager.SetKeyVal(CPrefKeys.TruckFirstDelivery, false);
        }
        DeliveryStartCount++;
        DeliveryStatKey.Save("start", DeliveryStartCount);
        LogCount("start", DeliveryStartCount, "startcnt");
    }

    /// <summary>The load's value: every candy at its shop's price per sale times the bus's factor.</summary>
    float CalculateRevenue()
    {
        float revenue = 0f;
        if (ObjectStack is CCandyBusObjectStack load && SellerShopManager != null)
        {
            var counts = load.GetStackedObjectCounts();
            foreach (var entry in SellerShopManager.GetSellEntries())
            {
                if (entry?.Shop == null) continue;
                foreach (var count in counts)
                    if ((int)count.StackableObjectType == entry.StackableType)
                        revenue += count.ObjectCount * entry.Shop.PricePerSell * BusSpecificEarningMultiplier;
            }
        }
        Log.Info("CalculatedRevenueAtTheEndOfDelivery: " + revenue.ToString(CultureInfo.InvariantCulture));
        return revenue;
    }

    // ---- the route ----

    public override void OnWaypointReached(CNavigationWayPointEntry? entry)
    {
        base.OnWaypointReached(entry);
        VisitedWaypointCount++;
        if (VisitedWaypointCount == WaypointNumberToDisposeAll)
        {
            ObjectStack?.DisposeStackFromEndToBeginging();
            return;
        }
        var customer = LinkedCustomer(entry);
        if (customer == null || ObjectStack == null || ObjectStack.GetIsStackEmpty()) return;
        var candy = ObjectStack.GetObjectAt(ObjectStack.GetObjectCount() - 1);
        ObjectStack.RemoveFromEnd();
        Tween.Jump(candy.Transform, customer.GetAimAtPoint().Position, ThrowHeight, 1, ThrowSec).BindTo(candy.Owner)
            .OnComplete(() => customer.OnPurchasedCandy(candy));
    }

    CBusCustomer? LinkedCustomer(CNavigationWayPointEntry? entry)
    {
        if (entry == null) return null;
        foreach (var link in WaypointLinks)
            if (link != null && ReferenceEquals(link.Entry, entry)) return link.Target;
        return null;
    }

    // ---- return and pay-out ----

    public override void OnReturnedToBase()
    {
        base.OnReturnedToBase();
        // It comes home through the gate facing in; parked as its base faces, its loader is behind it again, where
        // the player loads it, not out in the gate.
        if (TruckBaseTransform != null) MotionController?.LookAt(Transform.Position + TruckBaseTransform.Forward);
        LoadUI?.SetActive(true);
        _loaderOff?.Stop();
        if (LoaderCollider != null) LoaderCollider.Enabled = true;
        StartRoutine(PayOut(NotesFor(CalculatedRevenueAtTheEndOfDelivery)));
        if (Obstacle != null) Obstacle.Enabled = true;
        DeliverCompleteCount++;
        DeliveryStatKey.Save("end", DeliverCompleteCount);
        LogCount("end", DeliverCompleteCount, "endcnt");
    }

    /// <summary>
    /// The notes for a revenue, rounded to the nearest note (halves to even). What the rounding leaves over or takes
    /// ahead is carried into the next pay-out, so that over many trips the pile pays exactly what the loads were worth.
    /// </summary>
    public int NotesFor(float revenue)
    {
        float value = BusHelper?.MoneyStack?.GetValueOfEachMoney() ?? 0f;
        if (value <= 0f) return 0;
        float owed = revenue + _revenueCarry;
        int notes = Math.Max(0, (int)MathF.Round(owed / value));
        _revenueCarry = owed - notes * value;
        return notes;
    }

    IEnumerator PayOut(int notes)
    {
        var pile = BusHelper?.MoneyStack;
        if (pile == null) yield break;
        while (notes > 0)
        {
            pile.AddMoneyToStackWithDropAnim();
            notes--;
            if (notes > 0)
            {
                pile.AddMoneyToStackWithDropAnim();
                notes--;
            }
            yield return Wait.Seconds(WaitTimeBetweenEachMoney);
        }
    }

    // ---- upgrades ----

    public override void OnUpgradableInit(CUpgradableObjectBase upgradable)
    {
        base.OnUpgradableInit(upgradable);
        ApplyUpgrade(upgradable);
    }

    public override void OnUpgradableUpgraded(CUpgradableObjectBase upgradable)
    {
        base.OnUpgradableUpgraded(upgradable);
        ApplyUpgrade(upgradable);
    }

    void ApplyUpgrade(CUpgradableObjectBase upgradable)
    {
        int kind = upgradable.GetItemType();
        if (kind == (int)EUpgradeItemType.Earning) EarningMultiplier = upgradable.GetValue();
        else if (kind == (int)EUpgradeItemType.CandyBus && ObjectStack != null) ObjectStack.MaxStackCount = (int)upgradable.GetValue();
        if (ObjectStack != null) EntityAccessUIContoller?.SetCapacity(ObjectStack.GetObjectCount(), ObjectStack.MaxStackCount);
    }

    void LogCount(string suffix, int count, string param)
    {
        string text = count.ToString(CultureInfo.InvariantCulture);
        CAnalyticsManager.AnalyticsManagerInstance?.LogGeneralDesignEvent(DeliveryStatKey.GetKey() + suffix, count, param, text);
    }
}
