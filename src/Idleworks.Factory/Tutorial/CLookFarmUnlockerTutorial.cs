namespace Idleworks.Factory.Tutorial;

/// <summary>"FRESH MOCHA LINE": shows the farm zone once the look step's own conditions hold.</summary>
public class CLookFarmUnlockerTutorial : CLookUnlockerTutorialBase
{
    protected override SceneObject? Zone => CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance?.FarmUnlocker;

    protected override bool GetIsReadyToCountDown() => GetIsLookEligible();
}
