using Idleworks.Factory.Identifiers;

namespace Idleworks.Factory.Tutorial;

/// <summary>A look at the mobile courier, eligible only some seconds after its precondition entity was last seen locked.</summary>
public class CLookMobileCourierJob : CLookLocationTutorial
{
    public EEntityType PreconditionEntity;
    public float PostUnlockWaitTimeSec;
    [NonSerialized] public float LastLockTime;
    [NonSerialized] public float EntityUnlockTime;

    public override bool GetIsEligbleToStart()
    {
        var entity = CTutorialLookup.FindEntity(PreconditionEntity);
        if (entity == null) return false;
        if (entity.GetIsLocked())
        {
            LastLockTime = EngineTime.Now;
            return false;
        }
        return EngineTime.Now - LastLockTime > PostUnlockWaitTimeSec && base.GetIsEligbleToStart();
    }
}
