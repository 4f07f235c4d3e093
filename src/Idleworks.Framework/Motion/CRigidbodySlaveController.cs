/*
 * Copies a physics body's pose onto a separate visual object every late frame, until a lifetime
 * counted from the first frame runs out. The body is looked up on creation, so velocity and
 * position set before then are dropped.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Makes a visual object follow an invisible physics body for <see cref="LifeTimeSec"/> seconds from its first frame,
/// then returns the body's object through the object pool.
/// </summary>
public class CRigidbodySlaveController : Component
{
    public SceneObject? SlaveObject;
    public float LifeTimeSec = 2f;
    public bool ReturnToPool;

    [NonSerialized] public RigidBody? mRigidbody;
    [NonSerialized] public Collider? mCollider;
    [NonSerialized] public float TimeRefSec;
    [NonSerialized] public Vector3 ObjectInitialScale;
    [NonSerialized] public bool IsInit;

    protected override void OnCreated()
    {
        mRigidbody = GetComponent<RigidBody>();
        mCollider = GetComponent<Collider>();
    }

    protected override void OnFirstFrame()
    {
        TimeRefSec = EngineTime.Now;
        // Shrinks this object, not SlaveObject, to nothing, so only the follower is seen.
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnLateFrame()
    {
        if (!IsInit)
        {
            IsInit = true;
            if (SlaveObject != null) ObjectInitialScale = SlaveObject.Transform.LocalScale;
        }
        // Either side may be destroyed before the lifetime ends; the follower then gets no new
        // pose, but the countdown below still runs.
        if (SceneObject.Exists(SlaveObject) && Component.Exists(mRigidbody))
            SlaveObject!.Transform.SetPositionAndRotation(mRigidbody!.Position, mRigidbody.Rotation);
        // Started at 10 s with a lifetime of 2, this first holds at 12 s: (12 - 10) / 2 = 1. Only
        // Owner is passed on, not SlaveObject.
        if ((EngineTime.Now - TimeRefSec) / LifeTimeSec >= 1f)
            CEngineUtil.Destroy(Owner, CObjectPoolingSystem.Instance, ReturnToPool);
    }

    public void SetVelocity(Vector3 vel)
    {
        if (mRigidbody != null) mRigidbody.Velocity = vel;
    }

    public void SetPosition(Vector3 pos)
    {
        if (mRigidbody != null) mRigidbody.Transform.Position = pos;
    }
}
