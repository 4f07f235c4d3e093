/*
 * Waits until the bus is unlocked, then guides to the free candy and watches how much of it has
 * been taken. InitOnce fetches the bus that the eligibility check reads, and OnStarted fetches the
 * stack that the updates read, so both must run first.
 */
using Idleworks.Factory.Customers;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Tutorial;

/// <summary>"TAKE THE CANDY": once the bus is bought, leads to the free candy; completes after more than three are taken.</summary>
public class CTakeStackTutorial : CVisitLocationTutorial
{
    [NonSerialized] public CFreeStackProcessor? FreeStack;
    [NonSerialized] public CEntityBase? CandyBus;

    public override void InitOnce()
    {
        base.InitOnce();
        CandyBus = CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance?.CandyBusEntity;
    }

    /// <summary>
    /// Replaces the inherited check without calling it, so no coin balance is asked.
    /// </summary>
    public override bool GetIsEligbleToStart() => CandyBus != null && CandyBus.GetIsUnlocked();

    static CProductSpecificEntity? FreeCandy() => CTutorialLookup.FindEntity(EEntityType.CandyBusFreeCandy) as CProductSpecificEntity;

    public override void OnStarted()
    {
        base.OnStarted();
        var free = FreeCandy();
        free?.ShowExternalVisuals(true);
        FreeStack = CTutorialLookup.FirstProcessor<CFreeStackProcessor>(free);
    }

    public override void OnUpdate()
    {
        // Three candies taken keep the step running; a fourth completes it before any guidance is
        // drawn.
        if (FreeStack != null && FreeStack.GetDecreasedCandyCount() > 3)
        {
            CompleteSignalReceived = true;
            return;
        }
        base.OnUpdate();
        if (FreeStack != null) GuideFromOwnerTo(FreeStack.Transform.Position);
    }

    public override void OnComplete()
    {
        base.OnComplete();
        FreeCandy()?.ShowExternalVisuals(true);
    }
}
