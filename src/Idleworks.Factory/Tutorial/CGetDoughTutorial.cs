/*
 * Finds the dough machine and the player when the step starts, then chooses on each update between
 * guiding and reporting success. Carried chocolate dough decides which: none keeps the guidance
 * going, any amount raises the inherited ExternalConditionSatisfied.
 */
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Machines;
using Idleworks.Factory.Player;

namespace Idleworks.Factory.Tutorial;

/// <summary>
/// Leads to the dough machine's output once dough waits there and the player has room; completes there with chocolate
/// dough carried.
/// </summary>
public class CGetDoughTutorial : CVisitLocationTutorial
{
    [NonSerialized] public CDoughMachine? DoughMachine;
    [NonSerialized] public CArcadeIdlePlayerBase? ArcadeIdlePlayer;

    protected override void OnCreated()
    {
        base.OnCreated();
        ExternalConditionSatisfied = false;
    }

    public override void OnStarted()
    {
        base.OnStarted();
        DoughMachine = CTutorialLookup.FirstProcessor<CDoughMachine>(CTutorialLookup.FindEntity(EEntityType.ChocklateDoughMachine));
        ArcadeIdlePlayer = CTutorialLookup.FindPlayer();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        var main = CTutorialLookup.MainPlayer();
        if (CTutorialLookup.Count(main, EStackableObjectType.ChocolateDough) == 0)
        {
            // Three units waiting and room in the stack show the arrows; an empty output or a full
            // stack hides them, as nothing could be picked up.
            if (CTutorialLookup.FirstOutputCount(DoughMachine) == 0 || CTutorialLookup.IsStackFull(ArcadeIdlePlayer)) HideArrows();
            else ShowArrows();
            return;
        }
        HideArrows();
        // Nothing here lowers the flag again, even if the dough is put down later.
        ExternalConditionSatisfied = true;
    }
}
