using Idleworks.Factory.Player;

namespace Idleworks.Factory.Tutorial;

/// <summary>Leads to the dough machine's input while ingredients are carried; completes there once the stack is empty.</summary>
public class CPutIngredientsTutorial : CVisitLocationTutorial
{
    [NonSerialized] public CArcadeIdlePlayerBase? ArcadeIdlePlayer;

    protected override void OnCreated()
    {
        base.OnCreated();
        ExternalConditionSatisfied = false;
    }

    public override void OnStarted()
    {
        base.OnStarted();
        ArcadeIdlePlayer = CTutorialLookup.FindPlayer();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (ArcadeIdlePlayer == null || !ArcadeIdlePlayer.GetIfStackHasIngredients()) HideArrows();
        if (CTutorialLookup.ItemCount(ArcadeIdlePlayer) == 0) ExternalConditionSatisfied = true;
    }
}
