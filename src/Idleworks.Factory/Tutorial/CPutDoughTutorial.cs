using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Player;

namespace Idleworks.Factory.Tutorial;

/// <summary>Leads to the candy machine's input while chocolate dough is carried; completes there once none is left.</summary>
public class CPutDoughTutorial : CVisitLocationTutorial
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
        if (CTutorialLookup.Count(ArcadeIdlePlayer, EStackableObjectType.ChocolateDough) > 0)
        {
            ShowArrows();
            return;
        }
        HideArrows();
        ExternalConditionSatisfied = true;
    }
}
