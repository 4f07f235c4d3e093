using Idleworks.Framework.World;

namespace Idleworks.Factory.Demo;

/// <summary>A marker of the demo: it takes any item type (or those listed) while it has room.</summary>
public sealed class DemoMarker : CMarkerBase
{
    public List<int> AllowedComponentTypes = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (int type in AllowedComponentTypes) AllowedTypes.Add(type);
    }

    public override bool CanProcess(int item_type) => GetHasSpace() && (AllowedTypes.Count == 0 || AllowedTypes.Contains(item_type));
}
