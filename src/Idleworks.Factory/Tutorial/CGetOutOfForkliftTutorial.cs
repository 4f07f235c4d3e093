using Idleworks.Factory.Player;

namespace Idleworks.Factory.Tutorial;

/// <summary>Waits for the riding player to leave the forklift; afterwards the forklift lets its driver leave freely.</summary>
public class CGetOutOfForkliftTutorial : CVisitLocationTutorial
{
    [NonSerialized] public CArcadeIdlePlayerBase? ArcadeIdlePlayer;

    public override void InitOnce()
    {
        base.InitOnce();
        ArcadeIdlePlayer = CTutorialLookup.FindPlayer();
    }

    public override bool GetIsEligbleToStart() => ArcadeIdlePlayer != null && ArcadeIdlePlayer.GetIsSlave();

    public override void OnUpdate()
    {
        base.OnUpdate();
        HideArrows();
        if (ArcadeIdlePlayer == null || !ArcadeIdlePlayer.GetIsSlave()) CompleteSignalReceived = true;
    }

    public override void OnComplete()
    {
        base.OnComplete();
        var manager = CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance;
        if (manager != null) manager.GetOutOfResourceTruckCompleted = true;
    }
}
