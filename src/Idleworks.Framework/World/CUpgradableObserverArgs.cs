using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>Payload of <c>UpgradableUpgraded</c>: the upgradable whose value changed.</summary>
public class CUpgradableObserverArgs : CObserverArgs
{
    public CUpgradableObjectBase? Upgradable;
}
