using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Placed on an unlock zone: when that zone has been paid off, the camera glides to the first zone it opens next,
/// holds it for <see cref="LookDurationSec"/> and glides back.
/// </summary>
public class CUnlockTargetLooker : CJobBase
{
    public float LookDurationSec = 2f;

    /// <summary>The unlock zone on this object (the engine's <c>Owner</c> is the scene object).</summary>
    [NonSerialized] public CEntityUnlocker? OwnerUnlocker;

    public override void InitOnce()
    {
        OwnerUnlocker = GetComponent<CEntityUnlocker>();
        CSOA.Subscribe(CGameSubjects.UnlockableEntityUnlocked, this, true);
    }

    public override void UpdateObserver(CObserverArgs obj)
    {
        base.UpdateObserver(obj);
        if (obj.Key != CGameSubjects.UnlockableEntityUnlocked) return;
        if (obj is not CUnlockableResourceUnlockedObserverArgs args || OwnerUnlocker == null || args.UnlockableResourceManager != OwnerUnlocker) return;
        var next = OwnerUnlocker.Childeren;
        if (next.Count < 1 || next[0] == null) return;
        var looks = CCamLookManager.Instance;
        var round = CGameManagerBase.Instance;
        if (!Exists(looks) || !Exists(round)) return;
        looks!.SetTarget(round!.mVirtualCamVirtualCamera, next[0].Transform, 0.5f, LookDurationSec, 0.5f, null, true);
    }
}
