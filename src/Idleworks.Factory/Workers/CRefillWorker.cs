using Idleworks.Framework.World;

namespace Idleworks.Factory.Workers;

/// <summary>Carries a line's ingredients from its generator to its dough machine.</summary>
public class CRefillWorker : CCandyWorker
{
    public override void CreateSessionKey() => SessionKey = "sessioncountrefiller";

    public override void WaypointDeliveryModeSetup() => AddLoadAndUnloadWaypoints();

    public override bool PreCheckDeliveryCondition() => GetIsReadyForTrip();

    public override void OnWaypointReached(CNavigationWayPointEntry? entry) => HandleLoadUnload(entry);
}
