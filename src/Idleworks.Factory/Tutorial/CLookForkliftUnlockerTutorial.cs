namespace Idleworks.Factory.Tutorial;

/// <summary>"FORKLIFT": shows the forklift zone once the stick-candy line is open.</summary>
public class CLookForkliftUnlockerTutorial : CLookUnlockerTutorialBase
{
    static CArcadeIdleTutorialManager? Manager => CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance;

    protected override SceneObject? Zone => Manager?.ForkliftUnlocker;

    protected override bool GetIsReadyToCountDown() => CTutorialLookup.IsInactive(Manager?.StickCandyBlockerArea);
}
