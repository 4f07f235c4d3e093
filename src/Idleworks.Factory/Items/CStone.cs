using Idleworks.Factory.Template;

namespace Idleworks.Factory.Items;

/// <summary>A stone of a stone field; it knows the field that scattered it.</summary>
public class CStone : CProductSpecificStackableObject
{
    [NonSerialized] public CStoneGeneratorProcessor? StoneGenerator;

    public CStoneGeneratorProcessor? GetStoneGenerator() => StoneGenerator;

    public void SetStoneGenerator(CStoneGeneratorProcessor? generator) => StoneGenerator = generator;
}
