/*
 * Waits for the player to be riding, switches on the forklift's exit button, and polls until the
 * riding state ends. The same GetIsSlave test gates both ends: true lets the step start, false
 * completes it.
 */
using Idleworks.Factory.Player;
using Idleworks.Factory.Vehicles;

namespace Idleworks.Factory.Tutorial;

/// <summary>Shows the forklift's exit button to the riding player and completes once the player has left the forklift.</summary>
public class CGetOutOfForkliftTutorial : CVisitLocationTutorial
{
    [NonSerialized] public CProductSpecificResourceTruck? Forklift;
    [NonSerialized] public CArcadeIdlePlayerBase? ArcadeIdlePlayer;

    public override void InitOnce()
    {
        base.InitOnce();
        // Looked up here rather than in OnStarted because GetIsEligbleToStart needs it before the
        // step starts; a null player keeps the step waiting.
        ArcadeIdlePlayer = CTutorialLookup.FindPlayer();
    }

    public override void OnStarted()
    {
        base.OnStarted();
        Forklift = CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance?.ForkliftEntity?.GetComponent<CProductSpecificResourceTruck>();
        Forklift?.SetExitButtonActive(true);
    }

    public override bool GetIsEligbleToStart() => ArcadeIdlePlayer != null && ArcadeIdlePlayer.GetIsSlave();

    public override void OnUpdate()
    {
        base.OnUpdate();
        HideArrows();
        // A missing player counts as having left, so the step cannot hang on a null reference.
        if (ArcadeIdlePlayer == null || !ArcadeIdlePlayer.GetIsSlave()) CompleteSignalReceived = true;
    }

    public override void OnComplete()
    {
        base.OnComplete();
        var manager = CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance;
        if (manager != null) manager.GetOutOfResourceTruckCompleted = true;
    }
}
