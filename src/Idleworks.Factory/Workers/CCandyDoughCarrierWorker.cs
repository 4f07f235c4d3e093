using Idleworks.Framework.World;

namespace Idleworks.Factory.Workers;

/// <summary>Carries dough buckets from a line's dough machine to its candy machine.</summary>
public class CCandyDoughCarrierWorker : CCandyWorker
{
    public override void CreateSessionKey() => SessionKey = "sessioncountdoughcarrier";

    public override void WaypointDeliveryModeSetup() => AddLoadAndUnloadWaypoints();

    public override bool PreCheckDeliveryCondition() => GetIsReadyForTrip();

    public override void OnWaypointReached(CNavigationWayPointEntry? entry) => HandleLoadUnload(entry);
}
