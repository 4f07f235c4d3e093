namespace Idleworks.Framework.World;

/// <summary>
/// The input side of a machine as its belt's host: the belt runs while input marker 0 holds an arrived item and output
/// marker 0 has room, takes the last item that has landed (never one still flying onto the marker) and delivers it
/// into the machine.
/// </summary>
public class CInputCarrierHostImplementor : ISplineObjectCarrierHostIF
{
    public CInputOutputMachineEntityProcessor EntityProcessor;

    public CInputCarrierHostImplementor(CInputOutputMachineEntityProcessor entity_processor) => EntityProcessor = entity_processor;

    public bool CanCarrierRun(CSplineObjectCarrier carrier)
    {
        var entity = EntityProcessor.OwnerEntity;
        var input = entity?.GetInputMarker(0)?.GetObjectPlacer();
        var output = entity?.GetOutputMarker(0);
        return input != null && input.GetReachedObjectCount() > 0 && output != null && output.GetHasSpace();
    }

    public SceneObject? GetObjectFromHostToCarrier(CSplineObjectCarrier carrier)
    {
        var placer = EntityProcessor.OwnerEntity?.GetInputMarker(0)?.GetObjectPlacer();
        if (placer == null) return null;
        var items = placer.GetPlacedObjects();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.StackState == EStackableObjectState.Unstacking) continue;
            placer.RemoveObject(item);
            return item.Owner;
        }
        return null;
    }

    public void OnObjectCarried(CSplineObjectCarrier carrier, SceneObject obj)
    {
        var item = obj.GetComponent<CStackabeObjectBase>();
        if (item != null) EntityProcessor.OnInputReceivedFromCarrier(item);
    }
}
