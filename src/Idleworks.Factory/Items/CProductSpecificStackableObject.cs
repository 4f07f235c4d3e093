using Idleworks.Factory.Identifiers;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Items;

/// <summary>A carryable item of the factory; its type is set in the level data.</summary>
public class CProductSpecificStackableObject : CStackabeObjectBase
{
    public EStackableObjectType StackableObjectType;

    public override int GetStackObjectType() => (int)StackableObjectType;

    /// <summary>Back in the pool an item also takes back its start size (loading and shaking scale it).</summary>
    public override void OnRepooled(object obj)
    {
        base.OnRepooled(obj);
        Transform.LocalScale = StartScale;
    }
}
