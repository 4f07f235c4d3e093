using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Machines;
using Idleworks.Factory.Player;

namespace Idleworks.Factory.Tutorial;

/// <summary>
/// Points at the candy machine's output while candy waits there and the player has room; completes the moment the
/// player carries a chocolate, wherever the player is.
/// </summary>
public class CGetCandyTutorial : CVisitLocationTutorial
{
    [NonSerialized] public CCandyMachine? CandyMachine;
    [NonSerialized] public CArcadeIdlePlayerBase? ArcadeIdlePlayer;

    protected override void OnCreated()
    {
        base.OnCreated();
        ExternalConditionSatisfied = false;
        DontCheckProximity = true;
    }

    public override void OnStarted()
    {
        base.OnStarted();
        CandyMachine = CTutorialLookup.FirstProcessor<CCandyMachine>(CTutorialLookup.FindEntity(EEntityType.ChocolateMachine));
        ArcadeIdlePlayer = CTutorialLookup.FindPlayer();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (CTutorialLookup.FirstOutputCount(CandyMachine) > 0 && !CTutorialLookup.IsStackFull(ArcadeIdlePlayer)) ShowArrows();
        else HideArrows();
        if ((CTutorialLookup.MainPlayer()?.GetChocolateCount() ?? 0) > 0) ExternalConditionSatisfied = true;
    }
}
