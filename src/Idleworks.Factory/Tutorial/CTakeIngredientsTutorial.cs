/*
 * Holds back the completion of the inherited visit step: the base guides and measures distance,
 * while this class hides the guidance until something was dispensed and opens the gate by carried
 * count.
 */
using Idleworks.Factory.Identifiers;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Tutorial;

/// <summary>Leads to the ingredient dispenser once it has dispensed; completes there with three or more items carried.</summary>
public class CTakeIngredientsTutorial : CVisitLocationTutorial
{
    [NonSerialized] public CGenericItemGenerator? ChocolateIngredientGenerator;

    protected override void OnCreated()
    {
        base.OnCreated();
        ExternalConditionSatisfied = false;
    }

    public override void OnStarted()
    {
        base.OnStarted();
        ChocolateIngredientGenerator = CTutorialLookup.FirstProcessor<CGenericItemGenerator>(CTutorialLookup.FindEntity(EEntityType.ChocolateItemGenerator));
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if ((ChocolateIngredientGenerator?.TotalGeneratedItemCount ?? 0) <= 0) HideArrows();
        // Three items open the gate; it stays open if the count drops later.
        if (CTutorialLookup.ItemCount(CTutorialLookup.MainPlayer()) > 2) ExternalConditionSatisfied = true;
    }
}
