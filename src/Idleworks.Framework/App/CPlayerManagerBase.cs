using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;

namespace Idleworks.Framework.App;

/// <summary>
/// Base of the player character's processor (an entity processor, so its entity's upgrades reach it): sorts the player's trigger contacts by the other object's tag into the
/// finish-line, gate and coin hooks. The engine's physics reports the contacts of the player's colliders.
/// </summary>
public class CPlayerManagerBase : CEntityProcessorBase, ITriggerListener, IKinematicDataGetter
{
    static readonly SingletonSlot<CPlayerManagerBase> s_instance = new();
    public static CPlayerManagerBase? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    public virtual void OnDriverRunning(CNavMeshDriver driver)
    {
    }

    public virtual void OnDriverStoped(CNavMeshDriver driver)
    {
    }

    /// <summary>A vehicle this player drove has put it down at its exit point; the player takes back its own motion.</summary>
    public virtual void ExitTruck(CResourceTruckEntityProcessor truck)
    {
    }

    /// <summary>The player's collider entered another.</summary>
    public virtual void OnTriggerEntered(SceneObject other)
    {
        if (other.CompareTag(CItemTags.Finish)) OnFinishLineCrossed();
        else if (other.CompareTag(CItemTags.Gate)) OnGateCrossed(other.GetComponent<CGate>());
        else if (other.CompareTag(CItemTags.Coin)) OnCoinTouched(other.GetComponent<CCoin>());
    }

    public virtual void OnTriggerStayed(SceneObject other)
    {
    }

    void ITriggerListener.OnTriggerEntered(Collider other) => OnTriggerEntered(other.Owner);

    void ITriggerListener.OnTriggerStayed(Collider other) => OnTriggerStayed(other.Owner);

    public virtual void OnCoinTouched(CCoin? coin)
    {
    }

    public virtual void OnFinishLineCrossed()
    {
    }

    public virtual void OnGateCrossed(CGate? gate)
    {
    }

    public virtual Vector3 GetKinematicVelocity() => Vector3.Zero;
}
