using Idleworks.Framework.World;

namespace Idleworks.Factory.Demo;

/// <summary>A carryable item of the demo whose type id is set in level data.</summary>
public sealed class DemoItem : CStackabeObjectBase
{
    public int ItemType = 1;

    public override int GetStackObjectType() => ItemType;
}
