using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Vehicles;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Tutorial;

/// <summary>
/// "HOVERBOARD": the hoverboard stays hidden until this step starts; then it appears, with its free tickets scattered
/// the first time only, and the camera looks at it.
/// </summary>
public class CHoverboardTutarialJob : CLookLocationTutorial
{
    /// <summary>Whether the hoverboard's free tickets were ever scattered.</summary>
    public const string SpawnedKey = "hoverboardspawn";

    public EEntityType PreconditionEntity;
    public float PostUnlockWaitTimeSec;
    [NonSerialized] public float EntityUnlockTime;
    [NonSerialized] public float LastLockTime;
    [NonSerialized] public CHoverboardEntityProcessor? Hoverboard;
    [NonSerialized] public bool is_spawned;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        CPrefKeyManager.GetKeyVal(SpawnedKey, out is_spawned, false);
    }

    public override void InitOnce()
    {
        base.InitOnce();
        GetParams();
        Hoverboard = CTutorialLookup.FirstProcessor<CHoverboardEntityProcessor>(TargetObject as CEntityBase);
        if (Hoverboard == null)
        {
            Log.Error("Tutorial step " + JobName + " (" + JobId + "): the level has no hoverboard to show");
            return;
        }
        SetHoverboardActive(false);
    }

    // The hoverboard sits under the object that carries its surroundings; that object is what shows or hides.
    void SetHoverboardActive(bool active)
    {
        if (Hoverboard == null) return;
        var root = Hoverboard.Owner.Transform.Parent?.Owner ?? Hoverboard.Owner;
        root.SetActive(active);
    }

    public override void OnStarted()
    {
        base.OnStarted();
        SetHoverboardActive(true);
        if (is_spawned || Hoverboard == null) return;
        Hoverboard.SpawnFreeTickets();
        is_spawned = true;
        CPrefKeyManager.SetKeyVal(SpawnedKey, true);
    }

    public override void OnComplete()
    {
        base.OnComplete();
        if (GetIsPreviouslyCompleted()) SetHoverboardActive(true);
    }
}
