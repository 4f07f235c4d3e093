using Idleworks.Factory.Player;

namespace Idleworks.Factory.Tutorial;

/// <summary>Leads to the counter while candy is carried; completes on arriving there.</summary>
public class CSellCandyTutorial : CVisitLocationTutorial
{
    [NonSerialized] public CArcadeIdlePlayerBase? ArcadeIdlePlayer;

    public override void OnStarted()
    {
        base.OnStarted();
        ArcadeIdlePlayer = CTutorialLookup.FindPlayer();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (ArcadeIdlePlayer == null || !ArcadeIdlePlayer.GetStackHasEndProduct()) HideArrows();
    }
}
