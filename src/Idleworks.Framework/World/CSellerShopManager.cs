using System.Globalization;
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// Sends customers to shops: at most once per <see cref="SellerCheckIntervalSec"/>, every shop without a customer
/// buying gets the head of a randomly chosen open queue that has customers; the customer walks to the shop's sell
/// point, takes what it buys, walks to its queue's exit and is put back at the end of its queue.
/// </summary>
public class CSellerShopManager : CEntityProcessorBase
{
    public List<CQueueEntityProcessor> MainQ = new();
    public List<CSellEntry> SellEntries = new();
    public float SellerCheckIntervalSec = 1f;
    public int DefaultSellMinItemCount = 1;
    public int DefaultSellMaxItemCount = 4;
    [NonSerialized] public float LastSellerCheckTimeRefSec;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        ReportSharedSaleKeys();
    }

    // Sales are saved per entity type: two shops of one type would count each other's sales.
    void ReportSharedSaleKeys()
    {
        var seen = new Dictionary<int, CShopItemSellEntityProcessor>();
        foreach (var e in SellEntries)
        {
            var shop = e?.Shop;
            if (shop?.OwnerEntity == null) continue;
            int type = shop.OwnerEntity.GetEntityType();
            if (seen.TryGetValue(type, out var other) && other != shop)
                Log.Error("level data: shops " + other.Name + " and " + shop.Name + " are both of entity type "
                    + type.ToString(CultureInfo.InvariantCulture) + " and share their saved sales");
            else seen[type] = shop;
        }
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        float now = EngineTime.Now;
        if (!(now - LastSellerCheckTimeRefSec > SellerCheckIntervalSec)) return;
        LastSellerCheckTimeRefSec = now;
        CheckSeller();
    }

    public void CheckSeller()
    {
        foreach (var entry in SellEntries)
        {
            if (entry?.Shop == null || entry.GetOnGoingTaskCount() > 0) continue;
            var q = FindMatchInQ();
            var qEntry = q?.RemoveFromQueueBegining(false);
            if (q == null || qEntry == null) continue;
            var task = _freeTasks.Count > 0 ? _freeTasks.Pop() : new CSellTask();
            task.Q = q;
            task.QuableEntry = qEntry;
            task.SellTaskState = ESellTaskState.OnGoing;
            entry.AddSellTask(task);
            var sellPoint = entry.Shop.GetSellPoint()?.Position ?? entry.Shop.Transform.Position;
            task.SetDestination(sellPoint, 0.1f, null, null);
            if (qEntry.Queuable is Component c && c.GetComponent<CObjectStackBase>() is { } stack)
            {
                stack.MaxStackCount = GetItemBuyCount();
                stack.ResetAllowedObjectList();
                stack.AddAllowedObjectId(entry.StackableType);
            }
        }
    }

    /// <summary>
    /// A random open queue with customers, drawn as <see cref="CEngineUtil.PickRandomObjectInList{T}(List{T}, CEngineUtil.PickListQueryer{T}?)"/>
    /// draws it, but counted in place: a manager whose queues are all closed asks every second, and that must not allocate.
    /// </summary>
    public CQueueEntityProcessor? FindMatchInQ()
    {
        int count = 0;
        foreach (var q in MainQ)
            if (QFinderQuery(q)) count++;
        if (count == 0) return null;
        int pick = Rng.Range(0, count);
        foreach (var q in MainQ)
            if (QFinderQuery(q) && pick-- == 0) return q;
        return null;
    }

    static bool QFinderQuery(CQueueEntityProcessor q) =>
        q != null && !q.IsDestroyed && q.OwnerEntity != null && q.OwnerEntity.GetIsUnlocked() && q.GetQCount() > 0;

    public virtual int GetItemBuyCount() => CEngineUtil.GetRandomRange(DefaultSellMinItemCount, DefaultSellMaxItemCount);

    public CSellTask? FindSellTask(IQueuable quable)
    {
        foreach (var e in SellEntries)
            if (e?.FindTask(quable) is { } task) return task;
        return null;
    }

    public void OnItemBought(CShopItemSellEntityProcessor processor, SceneObject buyer_obj)
    {
        var buyer = buyer_obj.GetComponent<IQueuable>();
        var task = buyer == null ? null : FindSellTask(buyer);
        if (task == null) return;
        var exit = task.Q?.ExitQueueLine;
        var exitStart = exit != null && exit.IsInitialized ? exit.PositionAtDistanceFast(0f) : task.Q?.Transform.Position ?? Vector3.Zero;
        task.SetDestination(exitStart, 0.1f, _onReachedExit ??= OnReachedExit, task);
        task.SetSellTaskState(ESellTaskState.Complete);
        processor.OnItemSold();
        if (Log.Writes(LogLevel.Info)) Log.Info("Seller  OnItemBought entry: " + task.Owner?.Name + "quable: " + buyer!.GetName());
    }

    public void OnItemTaken(IQueuable quable) => quable.OnTakeItem();

    QueuableArrivedDelegate? _onReachedExit;

    public void OnReachedExit(object? task_arg)
    {
        if (task_arg is not CSellTask task || task.QuableEntry == null) return;
        task.Customer!.SetNavMeshEnabled(false);
        task.Q?.ReturnToQueue(task.QuableEntry);
        task.Owner?.Remove(task);
        if (Log.Writes(LogLevel.Info)) Log.Info("Seller  OnReachedExit entry: " + task.Owner?.Name + " quable: " + task.Customer.GetName());
        // The errand is over and no shop holds it any more: the next customer's errand reuses it.
        task.Q = null;
        task.QuableEntry = null;
        task.Owner = null;
        _freeTasks.Push(task);
    }

    readonly Stack<CSellTask> _freeTasks = new();

    /// <summary>The price of the first shop selling that item kind; -1 when none does.</summary>
    public int GetSellCost(int object_type)
    {
        foreach (var e in SellEntries)
            if (e?.Shop != null && e.StackableType == object_type) return e.Shop.PricePerSell;
        return -1;
    }

    public List<CSellEntry> GetSellEntries() => SellEntries;
}
