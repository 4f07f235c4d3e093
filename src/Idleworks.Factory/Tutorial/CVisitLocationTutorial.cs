/*
 * Guides the owner to a target and signals completion through CompleteSignalReceived. A getter
 * callback fills the shared TargetArgs record, once in OnStarted for a fixed target or on each
 * update for a moving one. OnUpdate then checks the unlock zone, the price and the distance in
 * that order. Subclasses hold completion back by clearing ExternalConditionSatisfied and setting
 * it once their own goal is met.
 */
using System.Numerics;

namespace Idleworks.Factory.Tutorial;

/// <summary>
/// A step that guides the player to a place and completes once the player is near it (or, with
/// <see cref="DontCheckProximity"/>, anywhere) while <see cref="ExternalConditionSatisfied"/> holds. The guidance shows
/// only while the coin balance covers the target's price; a target whose unlock zone is already open completes the step.
/// </summary>
public class CVisitLocationTutorial : CGenericConditionalTututorialJob
{
    public int CoinNeeded;
    public LocationGetterDelegate? ParamGetterCallback;
    public bool IsTargetFixed = true;
    public Vector3 TargetArrowOffsetVector;
    [NonSerialized] public Vector3 FixedTargetLocation;
    [NonSerialized] public bool HasTarggetInfo;
    [NonSerialized] public object? TargetObject;
    [NonSerialized] public CVisitLocationTutorialArgs TargetArgs = new();
    public float LocationProximityRadius = 1f;
    public bool ExternalConditionSatisfied = true;
    [NonSerialized] public bool InProximity;
    public bool DontCheckProximity;
    public bool IsHideArrowSuppressed;

    public override void InitOnce()
    {
        base.InitOnce();
        if (GenericTutorialManager != null) GenericTutorialManager.PathShowEnabled = true;
    }

    public override void OnStarted()
    {
        base.OnStarted();
        // A fixed target is asked for only here: if the getter finds no place now, HasTarggetInfo
        // stays false and later updates draw no arrow.
        if (ParamGetterCallback == null || !IsTargetFixed) return;
        HasTarggetInfo = ParamGetterCallback(TargetArgs);
        TargetObject = TargetArgs.TargetItem;
        FixedTargetLocation = TargetArgs.TargetLocation;
    }

    public override bool GetIsEligbleToStart() => base.GetIsEligbleToStart() && Balance(TargetArgs.CurrencyId) >= CoinNeeded;

    public override void OnUpdate()
    {
        SetCaption();
        int needed = TargetArgs.CoinNeeded;
        var unlocker = TargetArgs.EntityUnlocker;
        if (unlocker != null)
        {
            if (!unlocker.GetIsLocked())
            {
                CompleteSignalReceived = true;
                return;
            }
            // The zone's current cost replaces the record's price, so guidance follows a cost that
            // changes while the step runs.
            needed = unlocker.CurrentUnlockCost;
        }

        Vector3 target;
        if (IsTargetFixed) target = FixedTargetLocation;
        else
        {
            HasTarggetInfo = ParamGetterCallback != null && ParamGetterCallback(TargetArgs);
            TargetObject = TargetArgs.TargetItem;
            target = HasTarggetInfo ? TargetArgs.TargetLocation : Vector3.Zero;
        }

        var owner = GenericTutorialManager?.GetOwner();
        // Without a TargetObject the price is skipped; otherwise a balance equal to the price is
        // enough.
        if (HasTarggetInfo && owner != null && (TargetObject == null || Balance(TargetArgs.CurrencyId) >= needed))
        {
            var from = owner.Transform.Position;
            var to = target + TargetArrowOffsetVector;
            GenericTutorialManager!.GuideArrow(from, to);
            // Height is ignored and the arrow offset counts: 3 apart in X and 4 in Z gives 5,
            // which is near only if the tolerance is above 5.
            float d = new Vector2(from.X - to.X, from.Z - to.Z).Length();
            InProximity = d < TargetArgs.DistanceTolerance;
            if ((DontCheckProximity || InProximity) && ExternalConditionSatisfied) CompleteSignalReceived = true;
        }
        else if (!IsHideArrowSuppressed) HideArrows();
    }

    public override void OnComplete()
    {
        HideArrows();
        base.OnComplete();
    }
}
