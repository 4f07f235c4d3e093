namespace Idleworks.Factory.Tutorial;

/// <summary>
/// A look at an unlock zone that first pops it into view. It may start only 10 s (<see cref="WaitTimeToStartLooking"/>)
/// after its own condition first held while it held the start signal; then it waits for the coins, looks, and points
/// from the player to the zone.
/// </summary>
public abstract class CLookUnlockerTutorialBase : CLookLocationTutorial
{
    public float WaitTimeToStartLooking = 10f;
    [NonSerialized] public bool TimerFinished;
    [NonSerialized] public Routine? InitialWaitTimeRoutine;

    /// <summary>The zone this step shows.</summary>
    protected abstract SceneObject? Zone { get; }

    /// <summary>Whether the step may begin counting down to start.</summary>
    protected abstract bool GetIsReadyToCountDown();

    public override bool GetIsEligbleToStart() => GetIsReadyToCountDown() && StartTimer();

    /// <summary>The look step's own eligibility: preconditions complete and the coins held.</summary>
    protected bool GetIsLookEligible() => base.GetIsEligbleToStart();

    /// <summary>Starts the countdown on the first call; true once it has run out.</summary>
    public bool StartTimer()
    {
        InitialWaitTimeRoutine ??= StartRoutine(WaitToStartLooking());
        return TimerFinished;
    }

    System.Collections.IEnumerator WaitToStartLooking()
    {
        yield return Wait.Seconds(WaitTimeToStartLooking);
        TimerFinished = true;
    }

    public override void OnStarted()
    {
        CTutorialLookup.PopInUnlocker(Zone);
        base.OnStarted();
        CTutorialLookup.EnableUnlocker(Zone);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        var zone = Zone;
        if (zone != null) GuideFromOwnerTo(zone.Transform.Position);
    }

    public override void OnComplete()
    {
        base.OnComplete();
        CTutorialLookup.EnableUnlocker(Zone);
    }
}
