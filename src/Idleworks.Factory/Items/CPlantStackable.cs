using Idleworks.Factory.Farm;

namespace Idleworks.Factory.Items;

/// <summary>
/// A plant of a farm field, or a seed growing on one: it knows the plant spot and the seed grower that made it, so
/// that carrying it off grows the next one. A plant model also gives its wobbling part and its seed spawn points.
/// </summary>
public class CPlantStackable : CProductSpecificStackableObject
{
    public Transform? PlantModelTransform;
    public Transform?[] SeedSpawnTransforms = Array.Empty<Transform?>();
    [NonSerialized] CPlantGrowerBase? _plantGrower;
    [NonSerialized] CSeedGrower? _seedGrower;

    public CPlantGrowerBase? PlantGrower { get => _plantGrower; set => _plantGrower = value; }
    public CSeedGrower? SeedGrower { get => _seedGrower; set => _seedGrower = value; }
}
