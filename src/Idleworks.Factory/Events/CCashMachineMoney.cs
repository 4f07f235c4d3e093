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

    public void Throw() => ThrowTimeSec = EngineTime.Now;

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
