using Idleworks.Factory.Items;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Farm;

/// <summary>
/// A farm field: the plant spots under it and the stacks whose landings it watches, so that a seed carried off by one
/// of them grows again on its plant.
/// </summary>
public class CPlantFieldEntityProcessor : CEntityProcessorBase
{
    [NonSerialized] public CPlantGrowerBase[] PlantEntries = Array.Empty<CPlantGrowerBase>();
    public List<CObjectStackBase?> Stackers = new();

    public override void OnStarted()
    {
        base.OnStarted();
        PlantEntries = Owner.GetComponentsInChildren<CPlantGrowerBase>(true);
        foreach (var plant in PlantEntries) plant.SetOwnerProcessor(this);
        foreach (var stack in Stackers) stack?.AddOnLoadEndedCallback(OnObjectAddedToStack);
    }

    public virtual void OnObjectAddedToStack(CStackabeObjectBase obj) { }
}
