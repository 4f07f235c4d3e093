namespace Idleworks.Framework.World;

/// <summary>The output side of a machine as its belt's host: the belt takes the newest output while there is room.</summary>
public class COutputCarrierHostImplementor : ISplineObjectCarrierHostIF
{
    public CInputOutputMachineEntityProcessor EntityProcessor;

    public COutputCarrierHostImplementor(CInputOutputMachineEntityProcessor entity_processor) => EntityProcessor = entity_processor;

    public bool CanCarrierRun(CSplineObjectCarrier carrier)
    {
        var output = EntityProcessor.OwnerEntity?.GetOutputMarker(0);
        return EntityProcessor.GetHasProcessableOutput() && output != null && output.GetHasSpace();
    }

    public SceneObject? GetObjectFromHostToCarrier(CSplineObjectCarrier carrier) =>
        EntityProcessor.CanCarryOutput() ? EntityProcessor.RemoveOutputFromEnd() : null;

    public void OnObjectCarried(CSplineObjectCarrier carrier, SceneObject obj)
    {
        var item = obj.GetComponent<CStackabeObjectBase>();
        if (item != null) EntityProcessor.OnOutputCarried(item);
    }
}
