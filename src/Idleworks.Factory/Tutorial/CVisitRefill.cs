using Idleworks.Factory.Identifiers;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Tutorial;

/// <summary>
/// Completes once the ingredient dispenser has made an item, wherever the player is; guides to the refill purchaser while
/// nobody stands in it. While it runs the dispenser's items are neither saved nor restored.
/// </summary>
public class CVisitRefill : CVisitLocationTutorial
{
    [NonSerialized] public CEntityBase? Refill;
    [NonSerialized] public CGenericItemGenerator? ItemGenerator;
    [NonSerialized] public CItemPurchaseProcessor? Purchasor;
    [NonSerialized] public int p;

    protected override void OnCreated()
    {
        base.OnCreated();
        ExternalConditionSatisfied = false;
        DontCheckProximity = true;
    }

    public override void OnStarted()
    {
        base.OnStarted();
        Refill = CTutorialLookup.FindEntityOfAnyZone(EEntityType.ChocolateItemGenerator);
        ItemGenerator = CTutorialLookup.FirstProcessor<CGenericItemGenerator>(Refill);
        Refill?.SetIsSaveLoadStackablsEnabled(false);
        Purchasor = CTutorialLookup.FirstProcessor<CItemPurchaseProcessor>(CTutorialLookup.FindEntityOfAnyZone(EEntityType.ChocolateResourceRefiller));
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if ((ItemGenerator?.TotalGeneratedItemCount ?? 0) > 0) ExternalConditionSatisfied = true;
        if (Purchasor != null && Purchasor.GetIsHostEntered()) HideArrows();
        else ShowArrows();
    }

    public override void OnComplete()
    {
        base.OnComplete();
        Refill ??= CTutorialLookup.FindEntityOfAnyZone(EEntityType.ChocolateItemGenerator);
        Refill?.SetIsSaveLoadStackablsEnabled(true);
    }
}
