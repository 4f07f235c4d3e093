/*
 * Runs a courier's repeating round as a state machine stepped by OnUpdate, while the truck base
 * class does the driving. The two sides talk through fields: the truck's callbacks record arrival
 * at the base and the last waypoint key, and the machine raises IsDeliveryStarted, which the
 * departure check returns. PickList and the stack's limits are written together for each order;
 * the limits decide when it is complete, the list is there for pricing it. Subclasses supply the
 * makers, the preconditions, the prices and which kinds may be ordered.
 */
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Courier;

/// <summary>
/// A courier vehicle: once its precondition entities are unlocked it drives to its stop, asks for two to four kinds of
/// goods made by unlocked entities, waits until they are loaded, pays onto its money pile, drives off to the waypoint
/// where the goods vanish, pauses and comes back with the next order.
/// </summary>
public class CMobileSpecializedItemCourierBase : CWaypointNavigatingTruck
{
    public const string FirstUsageKey = "mobilecourierfirstusage";
    public const string UsageKey = "mobilecourier";
    const float LeaveAfterPaySec = 2f;
    const int MinOrderKinds = 2, MaxOrderKinds = 4;

    public bool ForceStartDelivery;
    public CRangedFloatParam OperationDuration = new();
    public CRequestBubbleMultipleRowController? RequestBubbleMultipleRowController;
    public int DestroyWaypointKey;
    public CMoneyStack? MoneyStack;
    public float SellPriceMultiplier = 1f;
    public bool LookAtCamWhenReached = true;
    [NonSerialized] public EMobileCourierState MobileCourierState = EMobileCourierState.Idle;
    [NonSerialized] public float OperationStartTimeSec;
    /// <summary>
    /// Raised once the order is paid and lowered only in Start, so it stays true through the
    /// outward trip and the unloading pause.
    /// </summary>
    [NonSerialized] public bool IsDeliveryStarted;
    [NonSerialized] public bool IsBaseReached;
    [NonSerialized] public List<CPickList> PickList = new();
    [NonSerialized] public List<CEntityBase?> RawEntitiesToBeUnlockedAsPrecondition = new();
    /// <summary>
    /// Maps a goods kind to the entities that make it; AssignEntityItemPair is the hook for filling
    /// it, on the first frame outside edit mode.
    /// </summary>
    [NonSerialized] public CDictionaryOfCollectionKeyed<int, CEntityBase> KeyedEntities = new();
    [NonSerialized] public int ReachedWaypointKey;
    [NonSerialized] public float ResumeAfterUnloadTime;
    [NonSerialized] public float PayMoneyTimeRef;
    [NonSerialized] public int RawLoadedDataId;
    [NonSerialized] public bool IsFirst = true;

    protected override void OnCreated()
    {
        base.OnCreated();
        CPrefKeyManager.GetKeyVal(FirstUsageKey, out IsFirst, true);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (CEngineUtil.IsEditMode()) return;
        AssignEntityItemPair();
    }

    public override void InitOnce()
    {
        base.InitOnce();
        // Each loaded item shrinks to a hundredth of the scale it has at that moment.
        ObjectStack?.AddOnLoadEndedCallback(item => item.Transform.LocalScale *= 0.01f);
        StopMotion();
        // Nothing may be stacked until an order exists; WaitBase turns stacking on and WaitLoad
        // turns it off again after payment.
        if (ObjectStack != null) ObjectStack.IsStackingEnabled = false;
    }

    public override bool CheckStartDeliveryCondition() => IsDeliveryStarted;

    public override void OnReturnedToBase()
    {
        base.OnReturnedToBase();
        IsBaseReached = true;
    }

    public override void OnWaypointReached(CNavigationWayPointEntry? entry)
    {
        base.OnWaypointReached(entry);
        if (entry != null) ReachedWaypointKey = entry.Key;
    }

    // ---- hooks of the game ----

    public virtual void AssignEntityItemPair() { }

    /// <summary>How many of each ordered kind, by the player's total play time.</summary>
    public virtual int GetItemBuyCount()
    {
        // Without play-time statistics the time counts as 0, which lands in the first band. A band
        // includes its lower bound only, so exactly 300 seconds belongs to the second.
        float t = CPlayTimeStatistics.Instance?.TotalPlayTimeSec ?? 0f;
        if (CMath.CheckRangeLowerInclusiveUpperExclusive(t, 0f, 300f)) return CEngineUtil.GetRandomRange(6, 8);
        if (CMath.CheckRangeLowerInclusiveUpperExclusive(t, 300f, 600f)) return CEngineUtil.GetRandomRange(7, 8);
        if (CMath.CheckRangeLowerInclusiveUpperExclusive(t, 600f, 900f)) return 8;
        if (CMath.CheckRangeLowerInclusiveUpperExclusive(t, 900f, 1200f)) return CEngineUtil.GetRandomRange(8, 9);
        if (CMath.CheckRangeLowerInclusiveUpperExclusive(t, 1200f, 1800f)) return CEngineUtil.GetRandomRange(8, 10);
        if (CMath.CheckRangeLowerInclusiveUpperExclusive(t, 1800f, float.MaxValue)) return CEngineUtil.GetRandomRange(8, 12);
        // Reached only by a time outside every band, such as a negative one.
        return CEngineUtil.GetRandomRange(5, 8);
    }

    public virtual float CalculateMoneyAmout() => 0f;

    /// <summary>Whether the courier may ask for a kind; the game leaves out kinds that nobody sells.</summary>
    public virtual bool IsOrderable(int item_type) => true;

    public virtual void PayMoney()
    {
        // Halves round to the even number, so 12.5 pays 12 and 13.5 pays 14. The amount must be
        // worked out while PickList still holds the finished order.
        int amount = (int)MathF.Round(CalculateMoneyAmout());
        MoneyStack?.AddMoneyToStackByMoneyAmount(amount);
    }

    // ---- the courier's round ----

    public override void OnUpdate()
    {
        base.OnUpdate();
        // The switch tests the field while the branches write only this local, so a state chosen
        // now first runs on the next update.
        var next = MobileCourierState;
        float now = EngineTime.Now;
        switch (MobileCourierState)
        {
            case EMobileCourierState.Idle:
                // With no preconditions listed the courier leaves Idle on its first update.
                if (ForceStartDelivery || !AnyPreconditionLocked())
                {
                    StopMotion();
                    next = EMobileCourierState.Init;
                }
                break;
            case EMobileCourierState.Init:
                if (IsFirst)
                {
                    // The very first courier skips the random delay; the flag is saved at once, so
                    // later sessions take the other branch.
                    OperationStartTimeSec = now;
                    IsFirst = false;
                    CPrefKeyManager.SetKeyVal(FirstUsageKey, false);
                }
                else
                {
                    OperationStartTimeSec = now + OperationDuration.GetRandom();
                    CPrefKeyManager.SetKeyVal(UsageKey, false);
                }
                next = EMobileCourierState.WaitStartTime;
                break;
            case EMobileCourierState.WaitStartTime:
                if (now > OperationStartTimeSec) next = EMobileCourierState.Start;
                break;
            case EMobileCourierState.Start:
                // Entered after the initial wait and again after each unloading pause. The
                // departure flag has to drop here, or the truck would be told to leave again as
                // soon as it is back.
                IsDeliveryStarted = false;
                ResumeMotion();
                next = EMobileCourierState.WaitBase;
                break;
            case EMobileCourierState.WaitBase:
                // At the stop with nothing to ask for, it waits there: an empty order would count as complete at once.
                if (IsBaseReached && GenerateOrder())
                {
                    LockMotion();
                    if (TruckBaseTransform != null) MotionController?.LookAt(Transform.Position + TruckBaseTransform.Forward);
                    RequestBubbleMultipleRowController?.SetPickList(PickList);
                    if (ObjectStack != null) ObjectStack.IsStackingEnabled = true;
                    if (LookAtCamWhenReached) LookAtCourier();
                    next = EMobileCourierState.WaitLoad;
                }
                break;
            case EMobileCourierState.WaitLoad:
                if (GetIsOrderComplete())
                {
                    PayMoney();
                    PayMoneyTimeRef = now;
                    // Closed in the same update as the payment, so goods brought during the two
                    // seconds before departure are not taken without pay.
                    if (ObjectStack != null) ObjectStack.IsStackingEnabled = false;
                    CDataRegistryManager.Instance?.NotifyDataIncrement(RawLoadedDataId, 1);
                    next = EMobileCourierState.PayMoneyStart;
                }
                break;
            case EMobileCourierState.PayMoneyStart:
                if (now - PayMoneyTimeRef > LeaveAfterPaySec)
                {
                    RequestBubbleMultipleRowController?.Owner.SetActive(false);
                    IsDeliveryStarted = true;
                    // The old arrival must be forgotten before the trip, otherwise WaitBase would
                    // pass while the courier is still on the road.
                    IsBaseReached = false;
                    next = EMobileCourierState.WaitDestroyWaypoint;
                }
                break;
            case EMobileCourierState.WaitDestroyWaypoint:
                if (ReachedWaypointKey == DestroyWaypointKey)
                {
                    // Cleared so that the next round waits for a fresh arrival instead of matching
                    // this one.
                    ReachedWaypointKey = -1;
                    next = EMobileCourierState.DisposeStack;
                }
                break;
            case EMobileCourierState.DisposeStack:
                ObjectStack?.DisposeStackFromEndToBeginging();
                // The pause is drawn from the same range as the initial delay. It leads back to
                // Start, not Init, so no second delay is added.
                ResumeAfterUnloadTime = now + OperationDuration.GetRandom();
                StopMotion();
                next = EMobileCourierState.WaitUnload;
                break;
            case EMobileCourierState.WaitUnload:
                if (now > ResumeAfterUnloadTime)
                {
                    ResumeMotion();
                    next = EMobileCourierState.Start;
                }
                break;
        }
        MobileCourierState = next;
    }

    bool AnyPreconditionLocked()
    {
        // Null entries, left by lookups that found no entity, do not hold the courier back.
        foreach (var entity in RawEntitiesToBeUnlockedAsPrecondition)
            if (entity != null && entity.GetIsLocked()) return true;
        return false;
    }

    void LookAtCourier()
    {
        var looks = CCamLookManager.Instance;
        if (looks == null) return;
        var round = CGameManagerBase.Instance;
        // The look still happens without a game manager, only with no virtual camera passed.
        looks.SetTarget(Exists(round) ? round!.mVirtualCamVirtualCamera : null, Transform, 1f, 1f, 1f, null, true);
    }

    /// <summary>The kinds made by unlocked entities, in key order.</summary>
    public List<int> GetCandidateTypes()
    {
        var keys = KeyedEntities.GetKeys();
        keys.Sort();
        var candidates = new List<int>(keys.Count);
        foreach (int type in keys)
        {
            // Only the first maker registered for a kind is asked; unlocking a second one does not
            // make the kind orderable.
            var maker = KeyedEntities.GetItemAt(type, 0);
            if (maker != null && maker.GetIsUnlocked() && IsOrderable(type)) candidates.Add(type);
        }
        return candidates;
    }

    /// <summary>A new order of two to four of the candidate kinds; false, with no order, when there is no candidate.</summary>
    public bool GenerateOrder()
    {
        var candidates = GetCandidateTypes();
        // Returns before anything is cleared, so the previous list and limits stay untouched.
        if (candidates.Count == 0) return false;
        int kinds = CEngineUtil.GetRandomRange(MinOrderKinds, Math.Min(candidates.Count, MaxOrderKinds));
        // One or two candidates are all taken and the drawn number is ignored, so a single
        // candidate gives an order of one kind. With three candidates the draw is bounded by 2 and
        // 3, with five by 2 and 4.
        var picked = candidates.Count <= MinOrderKinds ? candidates : CEngineUtil.PickRandomObjectInList(candidates, kinds);
        PickList.Clear();
        ObjectStack?.ZeroizeStackLimits();
        foreach (int type in picked)
        {
            // Drawn once per kind and used for both the list and the limit; if the two differed,
            // the courier would pay for another quantity than it waits for.
            int count = GetItemBuyCount();
            PickList.Add(new CPickList { ObjectType = type, Count = count });
            ObjectStack?.SetItemStackLimit(type, count);
        }
        return true;
    }

    /// <summary>Every ordered kind has reached its count on the stack.</summary>
    public bool GetIsOrderComplete()
    {
        // An empty list is never complete, and neither is an order with a kind that has no limit
        // entry on the stack.
        if (PickList.Count == 0 || ObjectStack == null) return false;
        foreach (var entry in PickList)
        {
            var limit = ObjectStack.GetStacableLimitInfo(entry.ObjectType);
            if (limit == null || !limit.GetIsReachedLimit()) return false;
        }
        return true;
    }
}
