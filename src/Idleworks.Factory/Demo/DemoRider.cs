using Idleworks.Framework.App;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Demo;

/// <summary>
/// The demo's player as a rider: standing (no faster than a vehicle's access limit) in a drivable vehicle's trigger
/// it asks to be seated; walking out of the trigger before that gives the attempt up. Seated, its own agent and
/// joystick driver rest while the vehicle's driver moves it; put down, it walks again.
/// </summary>
public sealed class DemoRider : CPlayerManagerBase, ITriggerListener
{
    [NonSerialized] public CResourceTruckEntityProcessor? CurrentTruck;
    [NonSerialized] public bool IsRiding;

    NavAgent? _agent;
    CNavMeshDriver? _driver;
    OnPlayerEnteredTruck _onSeated = null!;

    protected override void OnCreated()
    {
        base.OnCreated();
        _agent = GetComponent<NavAgent>();
        _driver = GetComponent<CNavMeshDriver>();
        _onSeated = OnSeated;
    }

    public override void OnTriggerStayed(SceneObject other)
    {
        base.OnTriggerStayed(other);
        if (CurrentTruck != null) return;
        var truck = other.GetComponentInParent<CResourceTruckEntityProcessor>();
        if (truck == null || !truck.GetIsDrivable() || truck.GetIfDriverIsActive()) return;
        float speed = _agent == null ? 0f : _agent.Velocity.Length();
        if (speed > truck.GetMaxPlayerAccessSpeedLimitMetersPerSec()) return;
        CurrentTruck = truck;
        truck.EnterPlayer(this, _onSeated);
    }

    void ITriggerListener.OnTriggerExited(Collider other)
    {
        if (IsRiding || CurrentTruck == null) return;
        if (other.Owner.GetComponentInParent<CResourceTruckEntityProcessor>() != CurrentTruck) return;
        CurrentTruck.SetPlayerMovedAwayFromTruck(true);
        CurrentTruck = null;
    }

    void OnSeated(CResourceTruckEntityProcessor truck, bool entered)
    {
        if (!entered)
        {
            CurrentTruck = null;
            return;
        }
        IsRiding = true;
        SetOwnMotion(false);
    }

    public override void ExitTruck(CResourceTruckEntityProcessor truck)
    {
        IsRiding = false;
        CurrentTruck = null;
        SetOwnMotion(true);
    }

    void SetOwnMotion(bool on)
    {
        if (_agent != null) _agent.Enabled = on;
        if (_driver != null) _driver.Enabled = on;
    }

    public override System.Numerics.Vector3 GetKinematicVelocity() =>
        IsRiding && CurrentTruck?.GetNavmeshBasedMotionController() is { } c ? c.GetVelocity() : _agent?.Velocity ?? default;
}
