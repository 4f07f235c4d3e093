/*
 * Keeps one shop's errands in lists keyed by the customer's instance id. The shop manager adds a
 * task when it sends a customer out, looks it up by customer at the sale, and removes it when the
 * customer reaches its queue's exit.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>One shop of a seller-shop manager: the counter, the one item kind it sells, and its customers' errands.</summary>
[Serializable]
public class CSellEntry
{
    public string Name = "";
    public CShopItemSellEntityProcessor? Shop;
    public int StackableType;
    [NonSerialized] public CDictionaryOfListCollection<CSellTask> SellTasks = new();

    /// <summary>
    /// A null customer, or one that is not a Component, gets key 0, so such customers share one
    /// list.
    /// </summary>
    static int KeyOf(IQueuable? q) => q is Component c ? c.Owner.InstanceId : 0;

    public void AddSellTask(CSellTask task)
    {
        task.Owner = this;
        SellTasks.Add(KeyOf(task.Customer), task);
        if (Log.Writes(LogLevel.Info)) Log.Info("Seller  sell task added entry: " + Name + " quable: " + task.Customer?.GetName());
    }

    public int GetAssignedQuableCount() => SellTasks.GetTotalItemsCount();

    public CSellTask? FindTask(IQueuable quable) => SellTasks.GetItemAt(KeyOf(quable), 0);

    /// <summary>
    /// Call this while the task still has its QuableEntry: Customer is read through it, and without
    /// it the key would be 0 instead of the one used in AddSellTask.
    /// </summary>
    public void Remove(CSellTask task)
    {
        SellTasks.RemoveItem(KeyOf(task.Customer), task);
        if (Log.Writes(LogLevel.Info)) Log.Info("Seller  sell task removed entry: " + Name + " quable: " + task.Customer?.GetName());
    }

    public int GetOnGoingTaskCount()
    {
        int n = 0;
        foreach (var list in SellTasks.Dict.Values)
            foreach (var t in list)
                if (t.SellTaskState == ESellTaskState.OnGoing) n++;
        return n;
    }
}
