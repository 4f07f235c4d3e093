/*
 * Publishes unlock messages by hand and checks which of them make the looker queue a camera
 * request. The rig supplies the look manager and the camera, and the zones are bare scene objects.
 * One looker instance goes through all three cases in turn, so the request list must stay empty
 * until the last one.
 */
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;

namespace Idleworks.Tests.Motion;

/// <summary>The unlock looker shows the next zone when its own zone has been paid off, and nothing else.</summary>
public sealed class UnlockTargetLookerTests : IDisposable
{
    readonly MotionRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// No coins change hands; the message alone stands for a paid-off zone, and the zone it carries
    /// is what tells one sender from another.
    /// </summary>
    static void Unlocked(CEntityUnlocker zone) =>
        CSOA.Publish(CGameSubjects.UnlockableEntityUnlocked, new CUnlockableResourceUnlockedObserverArgs { UnlockableResourceManager = zone });

    [Fact]
    public void Its_zone_paid_off_queues_a_look_at_the_next_zone_and_other_zones_or_a_last_zone_queue_nothing()
    {
        var looks = _rig.MakeLookManager();
        _rig.Round.mVirtualCamVirtualCamera = _rig.Camera;
        var zone = new SceneObject("Zone");
        // The zone stays switched off while its components are added and set, so they become
        // active with their final values.
        zone.SetActive(false);
        var unlocker = zone.AddComponent<CEntityUnlocker>();
        unlocker.Locked = true;
        zone.AddComponent<CUnlockTargetLooker>().LookDurationSec = 3f;
        var next = new SceneObject("Next Zone").AddComponent<CEntityUnlocker>();
        var other = new SceneObject("Other Zone").AddComponent<CEntityUnlocker>();
        zone.SetActive(true);
        _rig.Frames(3);

        Unlocked(unlocker);
        Assert.False(looks.HasLookTask());

        // The next zone is added after the looker has started, so it has to read the list when the
        // message arrives. With a target now present, the other zone's message shows that the
        // sender is checked.
        unlocker.Childeren.Add(next);
        Unlocked(other);
        Assert.False(looks.HasLookTask());

        Unlocked(unlocker);
        var request = Assert.Single(looks.RequestList);
        Assert.Equal((next.Transform, _rig.Camera), (request.Target, request.Cam));
        // The 3 comes from LookDurationSec set above; the half-second moves there and back and the
        // return to the original target are the looker's own values.
        Assert.Equal((0.5f, 3f, 0.5f, true), (request.DurationToSwitchTargetSec, request.LookTargetDuration, request.RestoreToOrigianalTargetDurationDec, request.RestoreToOriginalTarget));
    }
}
