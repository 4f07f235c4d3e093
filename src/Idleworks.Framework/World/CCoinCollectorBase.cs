using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// The player's coin magnet: a trigger sphere sized by the magnet upgrade (item type 3) that pulls the collectable coins
/// entering it.
/// </summary>
public class CCoinCollectorBase : Component, IObserver, ITriggerListener
{
    /// <summary>The upgrade kind of the magnet's reach.</summary>
    public const int MagnetItemType = 3;

    [NonSerialized] public Vector3 InitialScale;
    public SphereCollider? Collider;

    protected override void OnFirstFrame()
    {
        InitialScale = Transform.LocalScale;
        CSOA.Subscribe(CGameSubjects.UpgradableUpgraded, this, true);
        Rescale(CUpgradableObjectContainer.Instance?.GetUpgradable(MagnetItemType));
    }

    public virtual void UpdateObserver(CObserverArgs obj)
    {
        if (obj.Key == CGameSubjects.UpgradableUpgraded && obj is CUpgradableObserverArgs { Upgradable: { } u } && u.GetItemType() == MagnetItemType)
            Rescale(u);
    }

    // Always from the first scale, so each level sets the size rather than adding to it.
    void Rescale(CUpgradableObjectBase? magnet)
    {
        if (magnet != null) Transform.LocalScale = InitialScale * magnet.GetValue();
    }

    public void OnTriggerEntered(Collider other) => other.Owner.GetComponent<CCollectableCoinBase>()?.ApplyForceTowards(Transform);
}
