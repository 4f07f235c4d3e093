using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Farm;

/// <summary>A field of the factory's farm, yielding items of one type (coffee seeds, corn).</summary>
public class CProductSpecificPlantFieldEntityProcessor : CPlantFieldEntityProcessor
{
    public EStackableObjectType StackableObjectType;

    public override void OnObjectAddedToStack(CStackabeObjectBase obj)
    {
        base.OnObjectAddedToStack(obj);
        if (obj == null)
        {
            Log.Error("OnObjectAddedToStack obj is null");
            return;
        }
        // Stacks carry items of every kind and from every field; only this field's own seeds grow again here.
        if (obj.GetStackObjectType() != (int)StackableObjectType || obj is not CPlantStackable plant) return;
        var grower = plant.PlantGrower;
        if (grower == null || !ReferenceEquals(grower.GetOwnerProcessor(), this)) return;
        grower.OnSeedRemoved(plant);
    }
}

/// <summary>The coffee field.</summary>
public class CCoffeFieldEntityProcessor : CProductSpecificPlantFieldEntityProcessor
{
}
