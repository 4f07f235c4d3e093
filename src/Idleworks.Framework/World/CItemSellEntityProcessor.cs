using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// A selling counter with its own queue: carriers unload goods onto its input marker, the head of the queue standing on
/// its output marker takes one item, pays (coins dropped at the counter), leaves the line and rejoins it at the end.
/// </summary>
public class CItemSellEntityProcessor : CStreamedEntityProcessor
{
    public CQueueEntityProcessor? QueueEntityProcessor;
    public Transform? MoneyDropRegion;
    public Transform? SellPoint;
    public int PricePerSell = 10;
    public int DataRegistryId = -1;
    public SceneObject? MoneyTemplate;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        QueueEntityProcessor?.SetQueueUpdateDelegate(QueueUpdateCallback);
    }

    public void QueueUpdateCallback(List<CQueuableEntry> q)
    {
        AutoStackLoadFromOutput = true;
        foreach (var entry in q)
            if (entry.Queuable is Component c && c.GetComponent<CEntityProcessorBase>() is { } processor)
                AddToAllowedAutoStackLoadFromOutput(processor);
    }

    public Transform? GetSellPoint() => SellPoint;

    /// <summary>The counter takes any number of items.</summary>
    public override bool HasRoomForNewObject() => true;

    /// <summary>A landed item is moved on to the output marker, where customers take it.</summary>
    public override void OnObjectUnloadedFromStack(CStackabeObjectBase stackable_object)
    {
        base.OnObjectUnloadedFromStack(stackable_object);
        Input.Remove(stackable_object);
        AddOutput(stackable_object.Owner);
        OwnerEntity?.GetOutputMarker(0)?.GetObjectPlacer()?.AddObjectExternal(stackable_object);
    }

    public override void OnAutoStackLoadFromOutput(SceneObject obj, CObjectStackBase loaded_stack)
    {
        try
        {
            var customer = loaded_stack.Owner.GetComponent<IQueuable>();
            if (customer == null || !customer.GetIsInQ()) return;
            AutoStackLoadFromOutput = false;
            QueueEntityProcessor?.RemoveFromQueue(customer, true);
            CreateMoney(1);
            var placer = OwnerEntity?.GetInputMarker(0)?.GetObjectPlacer();
            if (placer != null && placer.GetObjectCount() > 0) placer.RemoveFromEnd();
            UpdateData();
        }
        catch (Exception e)
        {
            Log.Error("seller: a sale at " + Name + " failed: " + e);
        }
    }

    public virtual void UpdateData() => CDataRegistryManager.Instance?.NotifyDataIncrement(DataRegistryId, 1);

    /// <summary>One coin drop of the price per count, growing in from nothing.</summary>
    public virtual void CreateMoney(int count)
    {
        var factory = CCoinFactory.Instance;
        if (factory == null)
        {
            Log.Error("seller: no coin factory for the money of " + Name);
            return;
        }
        var drop = (MoneyDropRegion?.Position ?? Transform.Position) + new Vector3(0f, 0.1f, 0f);
        var created = new List<SceneObject>();
        for (int i = 0; i < count; i++) factory.CreateCoin(MoneyTemplate, PricePerSell, drop, 1f, PricePerSell, Owner, created);
        foreach (var coin in created)
        {
            var scale = coin.Transform.LocalScale;
            coin.Transform.LocalScale = Vector3.Zero;
            Tween.Scale(coin.Transform, scale, 1f).WithEase(EaseType.OutElastic, 1.5f).BindTo(coin);
        }
    }
}
