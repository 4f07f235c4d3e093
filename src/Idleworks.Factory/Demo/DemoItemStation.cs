using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Demo;

/// <summary>
/// A stand-in machine for the demo and the world tests: a carrier standing on one of its input markers unloads into
/// it, and a carrier standing on one of its output markers takes one item per stay event from the top of that marker.
/// It can keep its output markers stocked from a template and send arrived inputs back to the pool, so that a
/// carrier walking between two stations runs for ever.
/// </summary>
public sealed class DemoItemStation : CEntityProcessorBase, IStackObjectUnloadImplementor
{
    /// <summary>Items each output marker is kept stocked to; 0 stocks nothing.</summary>
    public int StockOutputTo;
    public SceneObject? StockTemplate;
    public float StockIntervalSec = 0.25f;

    /// <summary>Arrived inputs go back to the pool, one per interval.</summary>
    public bool RecycleInputs;
    public float RecycleIntervalSec = 0.25f;

    public bool HasRoom = true;

    [NonSerialized] public int ReceivedCount;
    float _lastStock;
    float _lastRecycle;

    public override void OnUpdate()
    {
        base.OnUpdate();
        var entity = OwnerEntity;
        if (entity == null) return;
        float now = EngineTime.Now;
        if (StockOutputTo > 0 && StockTemplate != null && now - _lastStock >= StockIntervalSec)
        {
            _lastStock = now;
            foreach (var marker in entity.OutputMarkers) Stock(marker);
        }
        if (RecycleInputs && now - _lastRecycle >= RecycleIntervalSec)
        {
            _lastRecycle = now;
            foreach (var marker in entity.InputMarkers) Recycle(marker);
        }
    }

    void Stock(CMarkerBase marker)
    {
        var placer = marker.GetObjectPlacer();
        if (placer == null || placer.GetObjectCount() >= StockOutputTo) return;
        var item = CEngineUtil.CloneFromPool(StockTemplate, true)?.GetComponent<CStackabeObjectBase>();
        if (item == null) return;
        item.Transform.Position = placer.GetPlacement(item);
        placer.AddObjectExternal(item);
    }

    static void Recycle(CMarkerBase marker)
    {
        var placer = marker.GetObjectPlacer();
        if (placer == null || placer.GetReachedObjectCount() == 0) return;
        var item = placer.GetObjectFromBegining();
        if (item == null || !item.IsObjectReadyForStacking) return;
        placer.RemoveFromBegining();
        CEngineUtil.DestroyRepoolable(item.Owner);
    }

    // ---- carriers on the markers ----

    public override void ProcessInputMarkerEnter(CMarkerBase marker, SceneObject visitor)
    {
        base.ProcessInputMarkerEnter(marker, visitor);
        visitor.GetComponent<CObjectStackBase>()?.OnEnterStackUnloadMarker(this, marker);
    }

    public override void ProcessInputMarkerExit(CMarkerBase marker, SceneObject visitor)
    {
        base.ProcessInputMarkerExit(marker, visitor);
        visitor.GetComponent<CObjectStackBase>()?.OnExitStackUnloadMarker(this);
    }

    public override void ProcessOutputMarkerStay(CMarkerBase marker, SceneObject visitor)
    {
        base.ProcessOutputMarkerStay(marker, visitor);
        var stack = visitor.GetComponent<CObjectStackBase>();
        var candidate = marker.GetObjectFromEnd();
        if (stack == null || candidate == null || !candidate.GetIsStackable(stack)) return;
        if (stack.AddDirectStack(candidate)) marker.RemoveObjectFromEnd();
    }

    // ---- unload receiver ----

    public bool HasRoomForNewObject() => HasRoom;

    public bool CanProcessObject(int obj_type, CMarkerBase? marker) => marker != null && marker.CanProcess(obj_type);

    public Vector3 GetObjectDestination(CStackabeObjectBase obj, CMarkerBase? marker)
    {
        var placer = marker?.GetObjectPlacer();
        if (placer == null) return marker?.GetMarkerOrigin()?.Position ?? Vector3.Zero;
        var position = placer.GetPlacement(obj);
        placer.AddObject(obj);
        // Until it lands the item is the flight's: nobody may take it off the marker.
        obj.IsObjectReadyForStacking = false;
        return position;
    }

    public void OnObjectUnloadedFromStack(CStackabeObjectBase stackable_object)
    {
        stackable_object.IsObjectReadyForStacking = true;
        stackable_object.OwnerMarker?.GetObjectPlacer()?.OnReachedDestination(stackable_object);
        ReceivedCount++;
    }

    public CEntityProcessorBase? GetEntityProcessor() => this;
}
