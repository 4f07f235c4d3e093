using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;

namespace Idleworks.Factory.Tutorial;

/// <summary>
/// "UNLOCK NEW MACHINE": once the player holds the coins the getter asks, reveals the next line's area with the
/// line-opening sequence and completes. It draws no arrows. Replayed from an earlier session, it hides that area instead.
/// </summary>
public class CLookNewLineTutorial : CGenericConditionalTututorialJob
{
    public LookLocationGetterDelegate? ParamGetterCallback;
    public bool IsTargetFixed = true;
    [NonSerialized] public Vector3 FixedTargetLocation;
    [NonSerialized] public bool HasLocation;
    [NonSerialized] public object? TargetObject;
    [NonSerialized] public CLookLocationTutorialArgs TargetArgs = new();
    [NonSerialized] public bool FirstTime;

    public override void OnStarted()
    {
        base.OnStarted();
        if (!IsTargetFixed || ParamGetterCallback == null) return;
        HasLocation = ParamGetterCallback(TargetArgs);
        TargetObject = TargetArgs.TargetItem;
        if (TargetArgs.TargetLocation != null) FixedTargetLocation = TargetArgs.TargetLocation.Position;
    }

    public bool CheckCost() => TargetObject == null || Balance(TargetArgs.CurrencyId) >= TargetArgs.CoinNeeded;

    public override void OnUpdate()
    {
        if (!CheckCost()) return;
        FirstTime = true;
        var area = CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance?.WalkabAreaForBonibonFillArea;
        CArcadeIdleLevelProcessor.ArcadeIdleLevelProcessorInstance?.ShowWalkableArea(area, EStackableObjectType.Bonibon, null, 1f);
        CompleteSignalReceived = true;
    }

    public override void OnComplete()
    {
        if (!FirstTime) CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance?.WalkabAreaForBonibonFillArea?.SetActive(false);
        HideArrows();
        base.OnComplete();
    }
}
