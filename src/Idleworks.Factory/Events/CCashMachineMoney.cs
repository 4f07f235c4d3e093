using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Factory.Events;

/// <summary>
/// A thrown cash piece. It can be collected once it has been in the air for a while and only by one collector; a piece
/// back in the pool waits for its next throw.
/// </summary>
public class CCashMachineMoney : Component
{
    public RigidBody? mRigidbody;
    public Collider? CollisionCollider;
    public Collider? TriggerCollider;
    public float PlayerCollisionSuppressDuration = 2f;
    [NonSerialized] public float ThrowTimeSec = float.MaxValue;
    [NonSerialized] public bool IsCollectStarted;
    // What this piece pays; the machine's last piece of a reward pays only what is left of it.
    [NonSerialized] public int CashValue;

    /// <summary>How far a piece that came down where nobody can walk is moved to the nearest walkable floor.</summary>
    public float MaxReachFixMeters = 6f;
    bool _reachChecked;

    public void Throw()
    {
        ThrowTimeSec = EngineTime.Now;
        _reachChecked = false;
    }

    // A piece may fly over a blocker into an area that is not open yet; once it may be collected it is moved to the
    // walkable floor nearest to it, so that the reward it carries can always be picked up.
    protected override void OnFrame()
    {
        if (_reachChecked || IsCollectStarted || EngineTime.Now - ThrowTimeSec < PlayerCollisionSuppressDuration) return;
        _reachChecked = true;
        var navigation = EngineRuntime.Current.GetSystem<NavigationWorld>();
        var at = Transform.Position;
        if (navigation.SamplePosition(at, 0.3f, NavigationWorld.AllAreas, out _)) return;
        if (!navigation.SamplePosition(at, MaxReachFixMeters, NavigationWorld.AllAreas, out var floor)) return;
        floor.Y = at.Y;
        Transform.Position = floor;
        if (mRigidbody != null) mRigidbody.Velocity = Vector3.Zero;
    }

    public bool GetIsCollectable() => !IsCollectStarted && EngineTime.Now - ThrowTimeSec >= PlayerCollisionSuppressDuration;

    public void SetIsCollectStarted(bool val)
    {
        IsCollectStarted = val;
        if (!val) return;
        if (CollisionCollider != null) CollisionCollider.Enabled = false;
        if (mRigidbody != null) mRigidbody.IsKinematic = true;
    }

    public bool GetIsCollectStarted() => IsCollectStarted;

    public int GetCashValue() => CashValue;

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ThrowTimeSec = float.MaxValue;
        IsCollectStarted = false;
        if (CollisionCollider != null) CollisionCollider.Enabled = true;
        if (mRigidbody != null) mRigidbody.IsKinematic = false;
    }
}
