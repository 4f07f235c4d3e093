using Idleworks.Framework.World;

namespace Idleworks.Factory.Workers;

/// <summary>
/// One stop of an item-load bot: the purchase station that buys a line's ingredients (none for a stop that only
/// follows up a purchase), the generator it feeds and the line machine whose output must have room.
/// </summary>
public class CItemLoadTaskEntry
{
    public CEntityBase? ItemPurchase;
    public CEntityBase? Generator;
    public CEntityBase? LineOutputMachine;

    int TaskOrder;
    bool TaskOk;

    public void SetTaskOrder(int val) => TaskOrder = val;
    public int GetTaskOrder() => TaskOrder;
    public void SetTaskOk(bool val) => TaskOk = val;
    public bool GetTaskOk() => TaskOk;
}
