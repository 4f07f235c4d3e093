using Idleworks.Framework.World;

namespace Idleworks.Factory.Demo;

/// <summary>The demo's delivery van: a route truck with nothing to load, so it sets off again as soon as it is home.</summary>
public sealed class DemoVan : CWaypointNavigatingTruck
{
    public override bool CheckStartDeliveryCondition() => true;
}
