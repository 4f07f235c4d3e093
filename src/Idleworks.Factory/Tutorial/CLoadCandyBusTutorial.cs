/*
 * Combines polling and an event: the bus's unlocked state gates the start and its position feeds
 * the guide arrows on each update, while completion comes only through the observer callback.
 */
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Tutorial;

/// <summary>Leads to the bought candy bus; completes when a bus delivery starts.</summary>
public class CLoadCandyBusTutorial : CVisitLocationTutorial
{
    [NonSerialized] public CProductSpecificObjectStack? ObjectStack;
    [NonSerialized] public CEntityBase? CandyTruck;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        CSOA.Subscribe(CProductSpecificGameSubjects.OnBusDeliveryStarted, this, true);
    }

    public override void UpdateObserver(CObserverArgs obj)
    {
        base.UpdateObserver(obj);
        // The key is checked because the base class may route other subjects here. The step's own
        // state is not checked, so a delivery begun before the start also raises the signal.
        if (obj.Key == CProductSpecificGameSubjects.OnBusDeliveryStarted) CompleteSignalReceived = true;
    }

    public override void InitOnce()
    {
        base.InitOnce();
        CandyTruck = CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance?.CandyBusEntity;
    }

    /// <summary>
    /// A bus that InitOnce did not find keeps the step waiting, as nothing here looks it up again.
    /// </summary>
    public override bool GetIsEligbleToStart() => CandyTruck != null && CandyTruck.GetIsUnlocked();

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (CandyTruck != null) GuideFromOwnerTo(CandyTruck.Transform.Position);
    }
}
