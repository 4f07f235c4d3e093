using System.Numerics;

namespace Idleworks.Framework.World;

/// <summary>One customer's errand at a shop: where it came from, and whether it is still buying.</summary>
public class CSellTask
{
    public CQueueEntityProcessor? Q;
    public CQueuableEntry? QuableEntry;
    public CSellEntry? Owner;
    public ESellTaskState SellTaskState = ESellTaskState.OnGoing;

    public IQueuable? Customer => QuableEntry?.Queuable;

    public void SetDestination(Vector3 pos, float tolarance, QueuableArrivedDelegate? del, object? caller_args)
    {
        var q = Customer;
        if (q == null) return;
        q.SetNavMeshEnabled(true);
        q.SetNavMeshAgentDestionation(pos, tolarance, del, caller_args);
    }

    public ESellTaskState GetSellTaskState() => SellTaskState;
    public void SetSellTaskState(ESellTaskState val) => SellTaskState = val;
}
