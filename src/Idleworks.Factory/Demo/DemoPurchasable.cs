using Idleworks.Framework.World;

namespace Idleworks.Factory.Demo;

/// <summary>A shop item of the demo, with its item type set in the level data.</summary>
public sealed class DemoPurchasable : CPurchasableObjectBase
{
    public int Kind;

    public override void AssignTypes()
    {
        ItemType = Kind;
        ItemName = Name;
    }
}
