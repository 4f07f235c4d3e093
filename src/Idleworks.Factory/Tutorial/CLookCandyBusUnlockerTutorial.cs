namespace Idleworks.Factory.Tutorial;

/// <summary>"CANDY BUS": shows the bus zone once the Jelibon line is open.</summary>
public class CLookCandyBusUnlockerTutorial : CLookUnlockerTutorialBase
{
    static CArcadeIdleTutorialManager? Manager => CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance;

    protected override SceneObject? Zone => Manager?.CandyBusUnlocker;

    protected override bool GetIsReadyToCountDown() => CTutorialLookup.IsInactive(Manager?.JelibonBlockedArea);

    public override void OnStarted()
    {
        if (GenericTutorialManager != null) GenericTutorialManager.PathShowEnabled = true;
        base.OnStarted();
    }
}
