using Idleworks.Framework.World;

namespace Idleworks.Factory.Customers;

/// <summary>A pile of free items: it tells how many have been taken from it.</summary>
public class CFreeStackProcessor : CEntityProcessorBase
{
    [NonSerialized] public int InitialCandyCount;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        InitialCandyCount = Transform.ChildCount;
    }

    public int GetDecreasedCandyCount() => InitialCandyCount - Transform.ChildCount;
}
