namespace Idleworks.Framework.World;

/// <summary>
/// The input side of a machine as its belt's host: the belt runs while input marker 0 holds an arrived item and output
/// marker 0 has room, takes the last item that has landed (never one still flying onto the marker) and delivers it
/// into the machine. It feeds the machine no more than its next two batches (the one it makes and the one after), so
/// that goods a machine cannot work off yet wait on its input marker, where the marker's limit holds them, rather than
/// heaping up inside it without bound.
/// </summary>
public class CInputCarrierHostImplementor : ISplineObjectCarrierHostIF
{
    public CInputOutputMachineEntityProcessor EntityProcessor;

    // Items handed to the belt and not yet delivered, the ones still sliding onto its start included.
    int _riding;

    public CInputCarrierHostImplementor(CInputOutputMachineEntityProcessor entity_processor) => EntityProcessor = entity_processor;

    /// <summary>Inputs the machine holds or has on its way: those inside it and those on the belt.</summary>
    public int GetPendingInputCount() => EntityProcessor.Input.Count + _riding;

    public bool CanCarrierRun(CSplineObjectCarrier carrier)
    {
        if (GetPendingInputCount() >= 2 * Math.Max(1, EntityProcessor.OutputPerInput)) return false;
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
            _riding++;
            return item.Owner;
        }
        return null;
    }

    public void OnObjectCarried(CSplineObjectCarrier carrier, SceneObject obj)
    {
        if (_riding > 0) _riding--;
        var item = obj.GetComponent<CStackabeObjectBase>();
        if (item != null) EntityProcessor.OnInputReceivedFromCarrier(item);
    }
}
